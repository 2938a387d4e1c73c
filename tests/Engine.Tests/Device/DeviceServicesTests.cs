/*
 * Checks the device information and haptics that belong to a world: parsing the memory size, the
 * real machine's answers, and fakes set in their place. Creating a HeadlessHost makes its world
 * the current one, so DeviceServices.Current changes with each new host, while DeviceServices.For
 * still reaches an earlier world.
 */
namespace Searchlight.Engine.Tests.Device;

public class DeviceServicesTests
{
    /// <summary>
    /// Kilobytes are divided by 1024 and rounded down: 16303780 / 1024 is about 15921.7 and gives
    /// 15921. The total may stand on any line, and a missing or unreadable one gives null, not 0.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16303780 kB\nMemFree:  1 kB\n", 15921)]
    [InlineData("MemFree:  1 kB\nMemTotal: 1048576 kB", 1024)]
    [InlineData("MemTotal: 1048575 kB", 1023)] // just under a gigabyte rounds down
    [InlineData("MemTotal: lots kB", null)]
    [InlineData("MemTotal: 1024 MB", null)]    // a unit we do not know is not guessed at
    [InlineData("", null)]
    public void Memory_size_reads_the_total_line_in_megabytes(string text, int? expected) =>
        Assert.Equal(expected, SystemMemory.ParseMemInfoMb(text));

    [Fact]
    public void The_real_machine_reports_memory_a_stable_id_and_no_haptics()
    {
        _ = new HeadlessHost();
        var device = DeviceServices.Current;
        Assert.True(device.SystemMemorySize > 0);
        Assert.Matches("^[0-9a-f]{32}$", device.DeviceId);
        // A second world has its own services but must report the same id, so the id cannot be
        // made up per world.
        _ = new HeadlessHost();
        Assert.Equal(device.DeviceId, DeviceServices.Current.DeviceId);
        Assert.False(device.Haptics.IsSupported);
        // The actual value depends on the machine running the test, so any defined one will do.
        Assert.True(Enum.IsDefined(device.InternetReachability));
    }

    [Fact]
    public void Fakes_set_on_one_world_answer_only_there()
    {
        var first = new HeadlessHost();
        var haptics = new FakeHaptics(supported: false);
        var reach = new FakeReachability(NetworkReachability.NotReachable);
        DeviceServices.Current.Haptics = haptics;
        DeviceServices.Current.Reachability = reach;
        DeviceServices.Current.SystemMemorySize = 1023;

        var device = DeviceServices.For(first.World);
        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        // Changing the fake after it was set shows that reachability is asked for on each read,
        // not stored.
        reach.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, device.InternetReachability);
        Assert.Equal(1023, device.SystemMemorySize);
        // Performing on unsupported haptics is allowed and simply counts nothing.
        device.Haptics.Perform();
        Assert.Equal(0, haptics.PerformCount);
        haptics.IsSupported = true;
        device.Haptics.Perform();
        Assert.Equal(1, haptics.PerformCount);

        // The new world must start with the desktop defaults, untouched by the fakes set on the
        // first.
        _ = new HeadlessHost();
        Assert.NotSame(device, DeviceServices.Current);
        Assert.IsType<DesktopHaptics>(DeviceServices.Current.Haptics);
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceServices.Current.SystemMemorySize = -1);
    }
}
