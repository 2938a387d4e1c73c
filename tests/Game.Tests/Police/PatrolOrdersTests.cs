/*
 * Flies the helicopter's orders against patrol cars, a suspect and their sounds in one simulated
 * world. The constructor builds the audio rig first and gives its host to the police fixture, so
 * cars, animation and voices all advance on the same steps. Tests send cars, let them close in for
 * some seconds, give an order, and then step frame by frame while watching animator states, crash
 * and stop flags or voice counts. SecondsUntil returns -1 when its limit passes, so the range and
 * greater-than-zero checks double as timeout checks.
 */
using System.Numerics;
using HVAudio;
using Searchlight.Content.Sounds;
using Searchlight.Engine;
using Searchlight.Game.Tests.Audio;

namespace Searchlight.Game.Tests.Police;

/// <summary>
/// The helicopter's orders carried out by the shipped patrol cars, their sounds through the audio manager and their
/// light bars; raises the static bus, so runs apart.
/// </summary>
public sealed class PatrolOrdersTests : IDisposable
{
    /// <summary>
    /// Initialised as a field so that its world and host exist before the constructor body
    /// registers the sounds and builds the fixture on them.
    /// </summary>
    private readonly AudioRig m_audio = new();
    private readonly PoliceFixture m_f;
    private readonly Helicopter m_heli;
    private readonly ScannableCar m_suspect;

    public PatrolOrdersTests()
    {
        GameSounds.Register(m_audio.World);
        m_f = new PoliceFixture(m_audio.Host);
        var stage = new SceneObject("Stage");
        var obj = new SceneObject("Helicopter", stage.Transform);
        obj.Transform.Position = new Vector3(0f, 20f, 60f);
        var controller = obj.AddComponent<SplineController>();
        m_heli = obj.AddComponent<Helicopter>(h => h.m_splineController = controller);
        m_suspect = m_f.Suspect(100f);
        m_heli.SetTargetCar(m_suspect);
        m_f.Host.Step();
    }

    public void Dispose() => m_f.Dispose();

    private static string State(PoliceCar car) => car.m_animator!.GetCurrentStateName(0);

    /// <summary>
    /// Looked up on each read; tests compare VoiceCount before and after an action, so a baseline
    /// has to be taken first.
    /// </summary>
    private AudioSource Effects => m_audio.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX);

    /// <summary>
    /// Times are measured from the order: the first car shoots within 0.05 s, the second 0.1 s
    /// later, and the suspect flips at 0.75 s. The flip is counted from the order, not from either
    /// car's first shot.
    /// </summary>
    [Fact]
    public void Shot_tyres_flip_the_suspect_after_three_quarters_of_a_second_and_the_cars_shoot_in_turn_then_skid()
    {
        m_heli.SendPatrolCar();
        m_heli.SendPatrolCar();
        var cars = m_heli.PoliceCars;
        m_f.Host.RunFor(6f);

        m_heli.ShootTargetTires();
        float first = m_f.SecondsUntil(() => State(cars[0]) == PoliceCar.ANIM_POLICECAR_SHOOTINGTIRES, 1f);
        // SecondsUntil starts from zero on each call, so the earlier time is added to keep both
        // figures relative to the order. A timeout adds -1 and fails the spacing check below.
        float second = first + m_f.SecondsUntil(() => State(cars[1]) == PoliceCar.ANIM_POLICECAR_SHOOTINGTIRES, 1f);
        Assert.InRange(first, 0f, 0.05f);
        Assert.InRange(second - first, 0.1f - 0.02f, 0.1f + 0.02f);
        Assert.False(m_suspect.IsCrashed);

        float toFlip = second + m_f.SecondsUntil(() => m_suspect.IsCrashed, 2f);
        Assert.InRange(toFlip, 0.75f - 0.03f, 0.75f + 0.03f);
        Assert.Equal(1, m_f.Slowdowns);

        Assert.True(m_f.SecondsUntil(() => cars.All(c => c.IsStopped), 3f) > 0f, "not every car stopped");
        // The stop flag is seen first; one more frame lets the animator report the skid state.
        m_f.Host.Step();
        Assert.All(cars, c => Assert.Equal(PoliceCar.ANIM_POLICECAR_SKID, State(c)));
        Assert.Equal(1, m_f.Slowdowns);
    }

    /// <summary>
    /// The ram is staggered: one frame after the order only the first car is ramming. The slowdown
    /// count must still be 1 at the end, however many cars reach the suspect.
    /// </summary>
    [Fact]
    public void A_ram_order_sends_every_car_into_the_suspect_which_crashes_once()
    {
        m_heli.SendPatrolCar();
        m_heli.SendPatrolCar();
        m_heli.SendPatrolCar();
        m_f.Host.RunFor(6f);

        m_heli.SendPatrolCarRam();
        m_f.Host.Step();
        Assert.Equal(new[] { true, false, false }, m_heli.PoliceCars.Select(c => c.IsRamming));

        Assert.True(m_f.SecondsUntil(() => m_heli.PoliceCars.All(c => c.IsStopped), 6f) > 0f, "not every car stopped");
        Assert.True(m_suspect.IsCrashed);
        Assert.Equal(1, m_f.Slowdowns);
    }

    [Fact]
    public void The_siren_loops_on_the_effects_group_while_the_car_is_under_way_and_the_crash_is_heard_on_the_hit()
    {
        m_heli.SendPatrolCar();
        var patrol = m_heli.PoliceCars[0];
        var siren = patrol.Siren;

        Assert.NotNull(siren);
        Assert.True(siren.IsPlaying);
        Assert.True(siren.Loop);
        Assert.Equal("Siren", siren.Clip!.Name);
        Assert.Same(m_audio.Audio.GetChannel(AudioManager.CHANNEL_SFX).GetAudioMixerGroup(), siren.OutputAudioMixerGroup);

        m_f.Host.RunFor(4f);
        // Baseline taken just before the ram, so that the crash shows as a rise in the count.
        int voices = Effects.VoiceCount;
        patrol.StartRam();
        Assert.True(m_f.SecondsUntil(() => m_suspect.IsCrashed, 5f) > 0f);

        Assert.True(Effects.VoiceCount > voices, "no crash on the effects channel");
        Assert.True(m_f.SecondsUntil(() => patrol.IsStopped, 1f) > 0f);
        Assert.False(siren.IsPlaying);
    }

    [Fact]
    public void The_officers_shots_are_heard_while_the_tyres_are_shot()
    {
        m_heli.SendPatrolCar();
        var patrol = m_heli.PoliceCars[0];
        m_f.Host.RunFor(4f);
        int voices = Effects.VoiceCount;
        int started = 0;

        patrol.ShootTires();
        for (int i = 0; i < 80; i++)
        {
            m_f.Host.Step();
            // Adds only rises in the voice count, so a voice that ends does not cancel an earlier
            // start. Counts of 0, 1, 0, 1 give two starts.
            started += Math.Max(0, Effects.VoiceCount - voices);
            voices = Effects.VoiceCount;
        }

        Assert.Equal(4, started);
    }

    [Fact]
    public void The_light_bar_alternates_blue_and_red_and_never_lights_both()
    {
        m_heli.SendPatrolCar();
        var bar = m_heli.PoliceCars[0].GetComponentInChildren<PoliceLightBar>()!;
        var blueLamp = bar.m_blueLamp!.Material;
        int blue = 0, red = 0;

        for (int i = 0; i < 72; i++)
        {
            m_f.Host.Step();
            Assert.False(bar.IsBlueLit && bar.IsRedLit);
            blue += bar.IsBlueLit ? 1 : 0;
            red += bar.IsRedLit ? 1 : 0;
            if (bar.IsBlueLit)
            {
                Assert.Equal(Color.FromHex("#2F6BFF"), blueLamp.Color);
                Assert.True(blueLamp.Emission.B > 1f && blueLamp.Emission.B > 2f * blueLamp.Emission.R, $"blue glow {blueLamp.Emission}");
            }
        }

        // Over 72 frames each lamp must be lit for 20 to 40. As they never overlap, this proves
        // that both take turns, and it leaves room for dark frames between flashes.
        Assert.InRange(blue, 20, 40);
        Assert.InRange(red, 20, 40);
        Assert.Equal(Color.FromHex("#FF3B3B"), bar.m_redLamp!.Material.Color);
    }
}
