using Searchlight.Engine;

/// <summary>
/// Whether this run records the player's flights as ghosts, and where: set by the host before the game starts.
/// <see cref="TakeStarted"/> hears the recording number each new flight will be saved under.
/// </summary>
public sealed class GhostRecording
{
    /// <summary>Folder the recordings go under ("Resources/GhostData/" inside it); null records nothing.</summary>
    public string? DataFolder { get; set; }

    public Action<int>? TakeStarted { get; set; }

    public static GhostRecording Of(World world) => world.State<GhostRecording>();
}
