using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Searchlight.Engine;

/// <summary>
/// What the game may ask of the device: internet reachability, memory size, vibration and an id. One set per
/// world, reached as <see cref="Current"/>; each part can be replaced (tests put fakes in). The defaults are
/// the real machine's, read when first asked for.
/// </summary>
public sealed class DeviceServices
{
    private static readonly ConditionalWeakTable<World, DeviceServices> s_services = new();

    private int? m_memoryMb;
    private string? m_deviceId;

    /// <summary>The services of the world current on this thread.</summary>
    public static DeviceServices Current => For(World.Current);

    public static DeviceServices For(World world) => s_services.GetValue(world, static _ => new DeviceServices());

    public IReachability Reachability { get; set; } = new SystemReachability();

    public IHapticFeedback Haptics { get; set; } = new DesktopHaptics();

    public NetworkReachability InternetReachability => Reachability.InternetReachability;

    /// <summary>Dots per inch of the screen; a desktop monitor's 96 unless the host knows better.</summary>
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>The machine's memory in MB (see <see cref="SystemMemory.ReadSizeMb"/>); settable for tests.</summary>
    public int SystemMemorySize
    {
        get => m_memoryMb ??= SystemMemory.ReadSizeMb();
        set => m_memoryMb = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A memory size is 0 MB or more.");
    }

    /// <summary>
    /// An id that stays the same for this machine and user: a hash of the system's machine id (or, lacking
    /// one, the machine and user names), so the raw id never leaves the machine. Settable for tests.
    /// </summary>
    public string DeviceId
    {
        get => m_deviceId ??= ReadDeviceId();
        set => m_deviceId = !string.IsNullOrWhiteSpace(value) ? value : throw new ArgumentException("A device id is not empty.", nameof(value));
    }

    private static string ReadDeviceId()
    {
        string seed = $"{Environment.MachineName}/{Environment.UserName}";
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } id)
                {
                    seed = $"{id}/{Environment.UserName}";
                    break;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("searchlight-device/" + seed)))[..32];
    }
}
