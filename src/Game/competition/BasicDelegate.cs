namespace HVGameplay;

/// <summary>A parameterless event handler of the competition modules.</summary>
public delegate void BasicDelegate();
