using Searchlight.Engine;

namespace Searchlight.Content.Pursuit;

/// <summary>What a player is told to look for to find this car: its paint and model, for example "ORANGE SEDAN".</summary>
public sealed class SuspectDescription : Component
{
    public string m_text = "";

    /// <summary>The car's paint, for a swatch beside the text.</summary>
    public Color m_paint = Color.White;

    public string Text => m_text;
}
