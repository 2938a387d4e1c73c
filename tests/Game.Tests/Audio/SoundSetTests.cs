/*
 * Checks the game's sounds both as wiring and as waveforms. The wiring tests build a HeadlessHost
 * and look at the sound list, the registered resources and a booted audio interface. The waveform
 * tests read samples straight from GameSounds.Clips, using Peak and RmsDb for levels. Membership
 * of GameSounds.LoopingClips decides how a clip's ends are judged: across the wrap for a loop,
 * against silence for the others.
 */
using HVAudio;
using HVCore;
using Searchlight.Content;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Audio;

public sealed class SoundSetTests
{
    /// <summary>
    /// Largest absolute sample on a linear scale where 1 is full level; callers turn it into
    /// decibels. A silent clip gives 0.
    /// </summary>
    private static float Peak(AudioClip clip)
    {
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }

    /// <summary>
    /// Root mean square level in decibels. The sum is a double because a long clip adds up very
    /// many small squares: MusicMain alone has 705,600. The clip must hold at least one sample, or
    /// the division gives NaN.
    /// </summary>
    private static float RmsDb(AudioClip clip)
    {
        double sum = 0.0;
        foreach (float s in clip.Samples)
        {
            sum += s * s;
        }
        return Decibels.FromLinear((float)Math.Sqrt(sum / clip.Samples.Length));
    }

    /// <summary>
    /// Taken from the clip table itself, so a newly added clip is tested without a change here.
    /// </summary>
    public static TheoryData<string> ClipNames => new(GameSounds.Clips.Keys);

    [Fact]
    public void The_sound_list_fills_every_entry_with_its_own_clip_and_the_pursuit_clips_are_registered_as_data()
    {
        var list = GameSounds.CreateSoundList();
        foreach (var (name, clip) in list.Entries())
        {
            Assert.NotNull(clip?.audioClip);
            // The clip's name has to match the entry's name, which catches an entry filled with
            // another entry's clip.
            Assert.Equal(name, clip!.audioClip!.Name);
            Assert.Equal(1f, clip.volume);
        }
        Assert.Equal(15, list.Entries().Count());

        var world = new HeadlessHost().World;
        GameContent.Register(world);
        foreach (var (path, name) in new[]
                 {
                     (GameSounds.RotorHumPath, "RotorHum"), (GameSounds.SirenPath, "Siren"),
                     (GameSounds.ShotPath, "Shot"), (GameSounds.CrashPath, "Crash"),
                 })
        {
            // The registered reference must hold the very clip object from the table, not an equal
            // copy.
            Assert.Same(GameSounds.Clips[name], world.Resources.Load<AudioClipReference>(path)!.audioClip);
        }
        Assert.NotNull(world.Resources.Load<AudioSoundList>(GameSounds.SoundListPath));
        Assert.Equal(["Master", "Music", "SFX"], world.Resources.Load<AudioMixer>(GameSounds.MixerPath)!.Groups.Select(g => g.Name));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_normalised_and_free_of_clicks_at_its_ends_or_its_loop_point(string name)
    {
        var clip = GameSounds.Clips[name];
        var s = clip.Samples;

        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.True(RmsDb(clip) > -35f, $"{name} is nearly silent ({RmsDb(clip):0.0} dBFS RMS)");
        // In linear terms the peak lies between about 0.25 and 0.72 of full level; the bounds
        // leave 0.1 dB around -12 and -3.
        Assert.InRange(Decibels.FromLinear(Peak(clip)), -12.1f, -2.9f);
        if (GameSounds.LoopingClips.Contains(name))
        {
            // Across the loop point the wave bends no more sharply than anywhere inside the clip.
            float inside = 0f;
            // The second difference measures how sharply the wave bends at a sample. Values 0.1,
            // 0.2, 0.3 give 0, while 0.1, 0.2, 0.5 give 0.2. The largest bend inside the clip
            // becomes the limit for the two triples that span the wrap, where s[0] follows s[^1].
            for (int i = 1; i < s.Length - 1; i++)
            {
                inside = MathF.Max(inside, MathF.Abs(s[i + 1] - 2f * s[i] + s[i - 1]));
            }
            Assert.True(MathF.Abs(s[0] - 2f * s[^1] + s[^2]) <= inside, $"{name} has a seam at its end");
            Assert.True(MathF.Abs(s[1] - 2f * s[0] + s[^1]) <= inside, $"{name} has a seam at its start");
        }
        else
        {
            Assert.Equal(0f, s[0]);
            Assert.Equal(0f, s[^1]);
            // Besides the exact zeros, the first and last 20 samples, about 0.45 ms at each end,
            // must stay small, so the clip cannot jump to full level at once.
            for (int i = 0; i < 20; i++)
            {
                Assert.True(MathF.Abs(s[i]) < 0.05f && MathF.Abs(s[^(i + 1)]) < 0.05f, $"{name} starts or ends abruptly");
            }
            Assert.InRange(clip.Length, 0.05f, 2f);
        }
    }

    [Fact]
    public void Effects_peak_at_minus_3_dBFS_and_the_music_sits_below_them()
    {
        var effects = GameSounds.Clips.Where(c => !GameSounds.LoopingClips.Contains(c.Key)).ToArray();
        Assert.All(effects, c => Assert.Equal(-3f, Decibels.FromLinear(Peak(c.Value)), 1));
        float loudestMusic = MathF.Max(Peak(GameSounds.Clips["MusicMain"]), Peak(GameSounds.Clips["MusicMenu"]));
        // The louder music peak must be at most -7 dBFS, 4 dB under the peak shared by the
        // effects.
        Assert.True(Decibels.FromLinear(loudestMusic) <= -3f - 4f);
        Assert.True(RmsDb(GameSounds.Clips["MusicMain"]) < effects.Average(c => RmsDb(c.Value)));
    }

    [Fact]
    public void The_music_loops_last_whole_bars_on_whole_samples()
    {
        // 705,600 and 940,800 frames, compared exactly, since a sample more or less would put each
        // repeat slightly off the beat.
        Assert.Equal(16 * 44100, GameSounds.Clips["MusicMain"].SampleFrames);
        Assert.Equal(8 * 4 * 29400, GameSounds.Clips["MusicMenu"].SampleFrames);
    }

    [Fact]
    public void The_content_audio_interface_boots_the_game_mixer_with_its_snapshots_and_plays_the_menu_music()
    {
        var host = new HeadlessHost();
        var boot = new SceneObject("Boot");
        var audioInterface = GameSounds.AddAudioInterface(boot);
        boot.AddComponent<Bootstrap>();
        host.Step();

        var audio = Canopy.Instance.Audio!;
        Assert.Equal(3, audio.Manager.ChannelCount);
        Assert.Equal(GameSounds.AllSnapshot, audioInterface.m_audioMixer!.CurrentSnapshot?.Name);
        Assert.NotNull(boot.GetComponent<AudioAutoButton>());
        // With effects off and music still on, the interface has to move the mixer from the
        // snapshot for both to the music one.
        audio.SFXEnabled = false;
        Assert.Equal(GameSounds.MusicSnapshot, audioInterface.m_audioMixer.CurrentSnapshot?.Name);

        Halvern.PlayMusic(audio.AudioSoundList!.MusicMenu);
        // Runs half a second first, so the music has started and risen before the mixer is asked
        // for output.
        host.RunFor(0.5f);
        // The buffer has room for 1024 frames of two interleaved channels. One sample above 1e-3
        // is enough to show that the output is not silence.
        var frames = new float[2 * 1024];
        audioInterface.m_audioMixer.MixInto(frames, 1024, 44100);
        Assert.Contains(frames, f => MathF.Abs(f) > 1e-3f);
    }
}
