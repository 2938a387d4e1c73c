using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// The enabled virtual cameras and brains of one world. Kept beside the world rather than in it so that
/// cameras need nothing from the core; the table lets a discarded world take its registry with it.
/// </summary>
internal sealed class CameraRegistry
{
    private static readonly ConditionalWeakTable<World, CameraRegistry> s_registries = new();

    private long m_nextStamp;

    public List<VirtualCamera> Cameras { get; } = new();
    public List<CameraBrain> Brains { get; } = new();

    public static CameraRegistry For(World world) => s_registries.GetValue(world, static _ => new CameraRegistry());

    /// <summary>A number larger than every earlier one: orders "most recently enabled or raised".</summary>
    public long NextStamp() => ++m_nextStamp;

    /// <summary>
    /// The camera that should be live: highest priority among the enabled ones; on a tie, the one most
    /// recently enabled or raised.
    /// </summary>
    public VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        foreach (var cam in Cameras)
        {
            if (!cam.IsActiveAndEnabled)
            {
                continue;
            }
            if (best == null || cam.Priority > best.Priority || (cam.Priority == best.Priority && cam.Stamp > best.Stamp))
            {
                best = cam;
            }
        }
        return best;
    }
}
