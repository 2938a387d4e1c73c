/*
 * Covers the scan meter of the searchlight: picking a car, filling over two seconds, resetting,
 * and the colours it shows. The tests place the light and the cars directly, then let the host's
 * physics steps produce the contacts that drive the meter. Results are read from the light itself,
 * from its materials and from the event lists kept by the fixture. Moving a car by its transform
 * counts as leaving or entering only once the host has stepped again.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Gameplay;

public sealed class SearchlightScanTests : IDisposable
{
    private static readonly Vector3 Ground = new(0f, 0.05f, 0f);
    /// <summary>
    /// Fifty units away is well outside the disc's radius of 3, even with the size of the car
    /// added.
    /// </summary>
    private static readonly Vector3 FarAway = new(50f, 0.05f, 0f);

    private readonly PursuitFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 4f)]
    public void A_car_held_in_the_light_is_scanned_after_the_fill_duration_of_game_time(float timeScale, float realSeconds)
    {
        var light = m_f.Light(Ground);
        var car = m_f.Car(Ground);
        m_f.Host.Step();
        // The fill takes 2 s of game time while SecondsUntil counts real frame time, so at half
        // speed the same scan needs 4 s.
        Time.TimeScale = timeScale;

        float seconds = m_f.SecondsUntil(() => m_f.Scanned.Count > 0, 10f);

        // The first contact only picks the car; progress starts with the next physics step.
        Assert.InRange(seconds, realSeconds - 0.005f, realSeconds + 0.06f);
        Assert.Same(car, Assert.Single(m_f.Scanned));
        Assert.True(light.IsScanned);
        // The last progress reported has to be exactly 1, so a listener sees a full meter and not
        // the value of the frame before.
        Assert.Equal(1f, m_f.Scanning[^1]);
        Assert.True(car.GetComponent<HVGameplay.MeshOutline>()!.Enabled);
        Assert.Equal(m_f.Config.scannedCarOutline, car.GetComponent<HVGameplay.MeshOutline>()!.OutlineColor);
    }

    [Fact]
    public void Leaving_the_light_before_the_meter_is_full_loses_all_progress()
    {
        var light = m_f.Light(Ground);
        var car = m_f.Car(Ground);
        var fill = light.m_fillSprite!.SharedMaterial!;
        // Stops just short of the 2 s needed: 1.9 / 2 gives a fill of about 0.95.
        m_f.Host.RunFor(1.9f);
        Assert.InRange(light.ReticuleFillTime, 1.8f, 1.95f);
        Assert.True(fill.GetFloat("_fillAmount") > 0.9f);

        car.Transform.Position = FarAway;
        m_f.Host.StepFrames(3);

        Assert.Empty(m_f.Scanned);
        Assert.Equal(0f, m_f.Scanning[^1]);
        Assert.Null(light.ScannedCar);
        Assert.Equal(0f, fill.GetFloat("_fillAmount"));
        Assert.Equal(m_f.Config.spotlightIdleColour, fill.GetColor("_mainColor"));
        Assert.Equal(m_f.Config.spotlightRimIdleColour, fill.GetColor("_rimColor"));

        // Coming back starts the count from zero.
        car.Transform.Position = Ground;
        // Had the earlier 1.9 s been kept, the scan would finish after about 0.1 s, far below this
        // range.
        Assert.InRange(m_f.SecondsUntil(() => m_f.Scanned.Count > 0, 5f), 1.98f, 2.1f);
    }

    [Fact]
    public void With_two_cars_in_the_light_only_the_first_fills_the_meter_and_one_scan_is_reported()
    {
        var light = m_f.Light(Ground);
        var first = m_f.Car(Ground, name: "First");
        // One unit aside still lies within the radius of 3, so both cars touch the light from the
        // start.
        var second = m_f.Car(Ground + new Vector3(1f, 0f, 0f), name: "Second");

        m_f.Host.RunFor(2.2f);

        Assert.Same(first, Assert.Single(m_f.Scanned));
        Assert.Same(first, light.ScannedCar);

        // After the scan, exits and new contacts change nothing.
        first.Transform.Position = FarAway;
        second.Transform.Position = FarAway;
        m_f.Host.StepFrames(3);
        second.Transform.Position = Ground;
        // Longer than a whole scan, so a light that accepted the second car would have reported it
        // by now.
        m_f.Host.RunFor(2.5f);
        Assert.Single(m_f.Scanned);
        Assert.Same(first, light.ScannedCar);
    }

    [Fact]
    public void When_the_first_car_leaves_the_second_one_in_the_light_is_picked_up()
    {
        var light = m_f.Light(Ground);
        var first = m_f.Car(Ground, name: "First");
        var second = m_f.Car(Ground + new Vector3(1f, 0f, 0f), name: "Second");
        m_f.Host.RunFor(1f);

        first.Transform.Position = FarAway;

        // The second car was in the light all along and makes no new entry, so it has to be picked
        // from a contact that continues. It needs the full 2 s, because nothing of the first car's
        // second is passed on.
        Assert.InRange(m_f.SecondsUntil(() => m_f.Scanned.Count > 0, 5f), 1.98f, 2.15f);
        Assert.Same(second, Assert.Single(m_f.Scanned));
    }

    [Fact]
    public void A_car_destroyed_mid_scan_does_not_block_the_light()
    {
        var light = m_f.Light(Ground);
        var doomed = m_f.Car(Ground, name: "Doomed");
        m_f.Host.RunFor(1f);

        SceneObject.Destroy(doomed.SceneObject);
        // Lets the destruction take effect before the next car arrives in the same place.
        m_f.Host.Step();
        var next = m_f.Car(Ground, name: "Next");

        // SecondsUntil returns −1 on a timeout, so a positive result means that the scan finished
        // within 3 s.
        Assert.True(m_f.SecondsUntil(() => m_f.Scanned.Count > 0, 3f) > 0f);
        Assert.Same(next, Assert.Single(m_f.Scanned));
    }

    [Fact]
    public void The_meter_blends_fill_rim_and_beam_towards_the_selected_colour()
    {
        var light = m_f.Light(Ground);
        m_f.Host.Step();
        var fill = light.m_fillSprite!.SharedMaterial!;
        var beam = light.m_spotlightBeamMesh!.SharedMaterial!;

        light.UpdateRadialFill(0.25f);

        // Idle (1, 1, 1, 0.2) towards selected (0, 1, 0, 0.8): the fill's alpha first rises by 2t, then all blends by t.
        AssertColor(new Color(0.75f, 1f, 0.75f, 0.575f), fill.GetColor("_mainColor"));
        AssertColor(new Color(0.75f, 1f, 0.75f, 0.9f), fill.GetColor("_rimColor"));
        AssertColor(new Color(0.75f, 1f, 0.75f, 0.2f), beam.GetColor("_BaseColor"));
        Assert.Equal(0.25f, fill.GetFloat("_fillAmount"));

        // Just past half, the alpha rise is skipped: the alpha blends from the one the fill holds now.
        light.ClearRadialFill();
        light.UpdateRadialFill(0.51f);
        Assert.Equal(0.2f + 0.6f * 0.51f, fill.GetColor("_mainColor").A, 4);
        light.ClearRadialFill();
        light.UpdateRadialFill(0.5f);
        Assert.Equal(0.8f, fill.GetColor("_mainColor").A, 4);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Channels are compared to four decimals, since blended floats seldom match exactly.
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
