/*
 * Shows the full-screen fade pop-up, requests a fade twice and presses back meanwhile, then checks
 * that each callback ran once and no pop-up stays active.
 */
using HVCore.UI;
using HVGameplay;
using Searchlight.Game.Tests.UI;

namespace Searchlight.Game.Tests.Economy;

/// <summary>The full-screen fade pop-up of the game's templates.</summary>
[Collection("Static events")]
public sealed class FadePopUpTests : IDisposable
{
    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_second_fade_request_while_fading_runs_nothing_and_the_back_button_cannot_stop_it()
    {
        var fade = PopUpBase.ShowPopup<PopUpFullScreenFade>(PopUpFullScreenFade.PREFAB_NAME, null)!;
        int covered = 0;
        int finished = 0;

        fade.DoFade(() => covered++, () => finished++);
        // Both requests raise the same counters, so an accepted second request would leave them at
        // 2 instead of 1.
        fade.DoFade(() => covered++, () => finished++);
        m_rig.Host.Step();
        m_rig.World.Input.PushBack();
        m_rig.Host.Step();
        Assert.True(fade.IsFading);
        Assert.Equal(0, covered);
        m_rig.RunRealSeconds(2f);

        Assert.Equal(1, covered);
        Assert.Equal(1, finished);
        Assert.Equal(0, PopUpBase.PopupsActive);
    }
}
