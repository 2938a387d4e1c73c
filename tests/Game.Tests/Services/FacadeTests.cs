/*
 * Drives the static Halvern calls and the Canopy singleton against services booted on a headless
 * host. BootServices puts the save-data interface, an optional input interface and a Bootstrap on
 * one scene object; the tests then ask their questions through the statics, so a boot has to come
 * first. Where time matters, the host is stepped by hand and PointerReader notes what a component
 * sees in its update. The last test boots twice over one settings folder to show which values
 * carry over from one run to the next.
 */
using HVCore;
using HVCore.Interface;
using HVCore.SaveData;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Services;

/// <summary>The facade over a booted service layer; pop-up events are static, so this runs apart.</summary>
public class FacadeTests
{
    /// <summary>
    /// Empty on purpose: only the type counts. BootServices lists it in m_popUpsToStopInput and
    /// leaves OtherPopUp out, which gives the pointer test one pop-up that stops input and one that
    /// doesn't.
    /// </summary>
    private sealed class BlockingPopUp
    {
    }

    private sealed class OtherPopUp
    {
    }

    /// <summary>
    /// The save-data and input components are added before the Bootstrap because its callback hands
    /// them over by reference. With withInput false, m_inputSettings stays null. The clock is
    /// fixed, so no result depends on the time of the run.
    /// </summary>
    private static HeadlessHost BootServices(bool withInput = true)
    {
        var host = new HeadlessHost();
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        var input = withInput ? boot.AddComponent<CoreInputInterface>(i => i.m_popUpsToStopInput = [typeof(BlockingPopUp)]) : null;
        boot.AddComponent<Bootstrap>(b =>
        {
            b.m_saveDataInterface = buckets;
            b.m_inputSettings = input;
            b.m_clock = () => 1_700_000_000_000;
        });
        return host;
    }

    [Fact]
    public void Reward_ads_are_granted_at_once_and_never_fail()
    {
        BootServices();
        int success = 0;
        int fail = 0;

        Halvern.ShowRewardAd("shop", () => success++, () => fail++);
        // A null success callback has to be tolerated; the count of 1 below comes from the first
        // call alone.
        Halvern.ShowRewardAd("shop", null, () => fail++);
        AdsAccess.Result? result = null;
        Canopy.Instance.Ads!.ShowRewardAd("x", r => result = r);

        Assert.Equal(1, success);
        Assert.Equal(0, fail);
        Assert.Equal(AdsAccess.Result.Finished, result);
        Assert.False(Canopy.Instance.Ads.CanShowRewardAd());
        Assert.False(Canopy.Instance.GDPR!.HasGivenConsent());
    }

    [Fact]
    public void Increment_and_set_stores_without_saving()
    {
        var host = BootServices();

        Assert.Equal(1, Halvern.IncrementAndSetInt(BucketUseStats.KEY_INTERSTITIALS_WATCHED));
        // The key now holds 1, so the step of 10 gives 11; the default of 0 plays no part once a
        // value is stored.
        Assert.Equal(11, Halvern.IncrementAndSetInt(BucketUseStats.KEY_INTERSTITIALS_WATCHED, 0, null, 10));

        Assert.Equal(11, Halvern.GetInt(BucketUseStats.KEY_INTERSTITIALS_WATCHED, 0));
        // The 11 read above comes from the bucket in memory. Without a save, the settings beneath
        // have no entry for that bucket yet.
        Assert.False(host.World.Settings.HasKey(BucketUseStats.BUCKET_KEY));
    }

    [Fact]
    public void Play_is_allowed_in_airplane_mode_too()
    {
        BootServices();
        // Swapped after the boot, so the answer has to be worked out at the time of the query and
        // not remembered from start-up.
        DeviceServices.Current.Reachability = new FakeReachability(NetworkReachability.NotReachable);
        bool closed = false;

        Assert.True(Halvern.IsInAirplaneMode());
        Assert.True(Halvern.CheckCanPlay(() => closed = true));
        Assert.False(closed);
        DeviceServices.Current.Reachability = new FakeReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.False(Halvern.IsInAirplaneMode());
    }

    [Fact]
    public void Pointer_queries_are_gated_by_input_stopping_pop_ups_only()
    {
        var host = BootServices();
        var core = Canopy.Instance.Core!;
        host.Step();
        var downs = new List<bool>();
        new SceneObject("reader").AddComponent<PointerReader>(r => r.Seen = downs);
        host.Step();

        // One full click: a frame with the button down, then one with it up, so that the next call
        // starts from a released button and produces a new press. The shared list is cleared
        // first, or a press seen earlier would count again.
        bool PressSeen()
        {
            downs.Clear();
            host.Press(new System.Numerics.Vector2(10, 10));
            host.Step();
            host.Release();
            host.Step();
            return downs.Contains(true);
        }

        bool free = PressSeen();
        var blocking = new BlockingPopUp();
        CoreEvents.SendPopUpShown(blocking);
        bool blocked = PressSeen();
        // The same instance is sent as closed that was sent as shown. OtherPopUp is then left open
        // during the third press, which must still be seen.
        CoreEvents.SendPopUpClosed(blocking);
        CoreEvents.SendPopUpShown(new OtherPopUp());
        bool other = PressSeen();

        Assert.Equal((true, false, true), (free, blocked, other));
        Assert.False(core.GetMouseButtonDown(1));
    }

    [Fact]
    public void Without_input_settings_there_is_no_controller_and_queries_answer_false()
    {
        var host = BootServices(withInput: false);
        host.Press(new System.Numerics.Vector2(10, 10));
        host.Step();

        Assert.Null(Canopy.Instance.Core!.InputController);
        Assert.False(Canopy.Instance.Core.GetMouseButtonDown(0));
        Assert.False(Canopy.Instance.Core.GetMouseButton(0));
    }

    [Fact]
    public void The_boot_counts_boots_keeps_the_install_time_and_counts_plays()
    {
        var dir = Path.Combine(Path.GetTempPath(), "searchlight-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Pass 1 runs with the clock at 1000 and pass 2 at 2000. The install time must stay
            // 1000, while the boot and play counts reach 2, which is possible only if pass 2 reads
            // what pass 1 left in the folder.
            for (int boot = 1; boot <= 2; boot++)
            {
                var host = new HeadlessHost(settings: new SettingsStore(dir, new EngineLog()));
                var obj = new SceneObject("Boot");
                var buckets = obj.AddComponent<ProjectSaveDataInterface>();
                var bootstrap = obj.AddComponent<Bootstrap>(b =>
                {
                    b.m_saveDataInterface = buckets;
                    b.m_clock = () => 1_000 * boot;
                });
                Halvern.RecordNewPlay();

                Assert.Equal(boot, bootstrap.UseStats!.BootCount);
                Assert.Equal(1_000, bootstrap.UseStats.InstallTime);
                Assert.Equal(boot, Halvern.GetInt(BucketUseStats.KEY_TOTAL_NUMBER_OF_PLAYS, 0));
                // The loop makes no save call of its own, so the world has to quit before the next
                // pass opens a new store on the same folder.
                host.World.Quit();
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class PointerReader : Component
    {
        public List<bool> Seen { get; set; } = new();

        // Read in update, after the controller has sampled; it clears its per-frame flags in late update.
        protected override void Update() => Seen.Add(Canopy.Instance.Core!.GetMouseButtonDown(0));
    }
}
