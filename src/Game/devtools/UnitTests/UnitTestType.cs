namespace HVCore.UnitTest;

/// <summary>Whether a marked test runs in the edit-mode pass or needs a playing game.</summary>
public enum UnitTestType
{
    EDIT_MODE = 0,
    PLAY_MODE = 1,
}
