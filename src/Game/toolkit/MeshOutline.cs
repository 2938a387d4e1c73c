namespace HVGameplay;

/// <summary>
/// Draws an outline around the meshes of its object (and its children) in <see cref="OutlineColor"/> while the
/// component is enabled, and nothing while it is disabled.
/// </summary>
public sealed class MeshOutline : Searchlight.Engine.Component
{
    public enum Mode
    {
        OutlineAll,
        OutlineVisible,
        OutlineHidden,
        OutlineAndSilhouette,
        SilhouetteOnly,
    }

    public Searchlight.Engine.Color OutlineColor { get; set; } = Searchlight.Engine.Color.White;

    /// <summary>Width in pixels of a 1080-pixel-wide reference screen.</summary>
    public float OutlineWidth { get; set; } = 6f;

    public Mode OutlineMode { get; set; } = Mode.OutlineAll;
}
