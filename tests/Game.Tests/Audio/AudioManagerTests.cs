/*
 * Checks the audio manager from boot to shutdown: channels, plays, one-shots, fades, pauses,
 * switches and stored settings. Each test boots a new rig, makes calls through the static facade,
 * the running instance or the manager, advances the host's time, and then reads the audio sources
 * or the level heard. Two volumes matter throughout: a channel's base volume, which a play
 * multiplies by the clip's own, and the source's current volume, which fades change. Clips have
 * constant samples, so the measured level reveals the gain directly.
 */
using HVAudio;
using HVCore;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Audio;

public sealed class AudioManagerTests
{
    [Fact]
    public void Boot_makes_one_persistent_channel_per_mixer_group_in_the_mixers_order_and_hands_the_mixer_to_the_host()
    {
        var rig = new AudioRig();

        Assert.Equal(3, rig.Audio.ChannelCount);
        string[] names = ["Master Channel (0)", "Music Channel (1)", "SFX Channel (2)"];
        for (int i = 0; i < 3; i++)
        {
            var channel = rig.Audio.GetChannel(i);
            Assert.Equal(names[i], channel.SceneObject.Name);
            // A channel's index is also its group's index in the mixer, so the order of the groups
            // decides which channel carries music and which carries effects.
            Assert.Same(rig.Mixer.Groups[i], channel.GetAudioMixerGroup());
            Assert.Same(rig.Mixer.Groups[i], channel.GetAudioSource().OutputAudioMixerGroup);
            Assert.Same(rig.World.Scenes.Persistent, channel.SceneObject.Scene);
        }
        Assert.Same(rig.Mixer, rig.Audio.Mixer);
        Assert.Equal([rig.Mixer], AudioOutputs.For(rig.World).Mixers);
        Assert.Same(rig.Sounds, Canopy.Instance.Audio!.AudioSoundList);
    }

    [Fact]
    public void Without_an_interface_there_are_no_channels_both_switches_stay_on_and_plays_fall_back_to_the_origin()
    {
        var rig = new AudioRig(withInterface: false);

        Assert.Equal(0, rig.Audio.ChannelCount);
        Assert.True(rig.Audio.MusicEnabled);
        Assert.True(rig.Audio.SFXEnabled);
        Halvern.PlayMusic(AudioRig.Constant("Music", 1f));
        // With no channel to use, the play made a source of its own, the only one in the world.
        Assert.Single(rig.World.FindObjectsOfType<AudioSource>());
        // Stopping without channels must pass quietly, whereas asking for a channel throws.
        Halvern.StopSFX();
        Assert.Throws<ArgumentOutOfRangeException>(() => Halvern.GetChannel(AudioManager.CHANNEL_MUSIC));
    }

    [Fact]
    public void A_play_sets_clip_pitch_loop_and_volume_from_clip_volume_times_base_volume_and_starts_after_its_delay()
    {
        var rig = new AudioRig();
        var channel = rig.Audio.GetChannel(AudioManager.CHANNEL_MUSIC);
        channel.SetVolume(0.8f);
        var music = AudioRig.Constant("Music", 2f, volume: 0.5f);

        // The delay counts samples: 22050 is half a second at 44100 per second. The play is
        // therefore silent at first and audible after 0.6 seconds, at 0.5 × 0.8 = 0.4.
        Halvern.PlayMusic(music, delay: 22050, pitch: 1.25f);

        var source = channel.GetAudioSource();
        Assert.Same(music.audioClip, source.Clip);
        Assert.Equal(1.25f, source.Pitch);
        Assert.True(source.Loop);
        Assert.Equal(0.4f, source.Volume, 5);
        Assert.Equal(0f, rig.Heard());
        rig.Host.RunFor(0.6f);
        Assert.Equal(0.4f, rig.HeardGain(), 4);
    }

    [Fact]
    public void Without_force_a_busy_channel_drops_the_play_and_its_callback_and_with_force_restarts_with_the_new_clip()
    {
        var rig = new AudioRig();
        var first = AudioRig.Constant("First", 1f);
        var second = AudioRig.Constant("Second", 1f);
        var source = rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX);
        int dropped = 0;
        int kept = 0;

        Halvern.PlaySFX(first, callback: () => kept++);
        rig.Host.RunFor(0.2f);
        // The first clip has run for 0.2 of its 1 second, so the channel is busy. The clip and its
        // position must both survive this call.
        Halvern.PlaySFX(second, force: false, callback: () => dropped++);
        Assert.Same(first.audioClip, source.Clip);
        Assert.True(source.Time > 0.15f);

        Halvern.PlaySFX(second, force: true, callback: () => kept += 10);
        Assert.Same(second.audioClip, source.Clip);
        Assert.Equal(0f, source.Time);
        rig.Host.RunFor(1.5f);

        // The total is 20 rather than 11, because the forced play replaced the first callback: the
        // wait that began with the first play also adds 10.
        Assert.Equal(0, dropped);
        // Both waits (the first play's and the forced one's) invoke the callback the channel holds when they end.
        Assert.Equal(20, kept);
    }

    [Fact]
    public void The_clip_end_callback_comes_after_the_clips_length_in_scaled_game_time()
    {
        var rig = new AudioRig();
        rig.World.Clock.TimeScale = 0.5f;
        int calls = 0;

        // At half speed the 1-second clip ends after 2 real seconds, so the callback falls between
        // the checks at 1.9 and 2.1. Looping doesn't repeat it: three more seconds add no call.
        Halvern.PlaySFX(AudioRig.Constant("Long", 1f), looping: true, callback: () => calls++);

        rig.Host.RunFor(1.9f);
        Assert.Equal(0, calls);
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, calls);
        rig.Host.RunFor(3f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The rig has channels 0 to 2, so 3 is the first index past the end and 40 lies far beyond it.
    /// </summary>
    [Theory]
    [InlineData(AudioManager.CHANNEL_ONESHOT)]
    [InlineData(3)]
    [InlineData(40)]
    public void A_channel_outside_the_list_plays_once_at_the_origin_through_the_effects_group_ignoring_pitch_loop_and_callback(int channel)
    {
        var rig = new AudioRig();
        int calls = 0;
        var clip = AudioRig.Constant("Blip", 0.25f, volume: 0.6f);

        Halvern.PlaySFX(clip, looping: true, callback: () => calls++, channel: channel, pitch: 2f);

        // Channel sources share their object with an AudioChannel, so the one source without it is
        // the temporary one.
        var temporary = rig.World.FindObjectsOfType<AudioSource>().Single(s => s.SceneObject.GetComponent<AudioChannel>() == null);
        Assert.Equal(System.Numerics.Vector3.Zero, temporary.Transform.Position);
        Assert.Equal(1f, temporary.Pitch);
        Assert.False(temporary.Loop);
        Assert.Same(rig.Mixer.FindGroup(AudioMixer.EffectsName), temporary.OutputAudioMixerGroup);
        Assert.Equal(0.6f, rig.HeardGain(), 4);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(rig.Audio.GetAudioSourceForChannel(i).IsPlaying));

        // The temporary source plays through the effects group, so switching the effects off
        // silences it too.
        rig.Audio.SFXEnabled = false;
        Assert.Equal(0f, rig.Heard());
        rig.Host.RunFor(1f);
        Assert.Equal(0, calls);
        // The quarter-second clip is long over, and its source must have been removed with it.
        Assert.True(temporary.IsDestroyed);
    }

    [Fact]
    public void Empty_references_and_empty_clips_play_nothing()
    {
        var rig = new AudioRig();
        int before = rig.World.FindObjectsOfType<AudioSource>().Count;

        Halvern.PlaySFX(null);
        Halvern.PlaySFX(new AudioClipReference());
        // A channel outside the list would normally create a temporary source, so the count below
        // also proves that an empty clip stops that path early.
        Halvern.PlayOneShotSFX(new AudioClipReference(), channel: AudioManager.CHANNEL_ONESHOT);
        Halvern.PlayOneShotSFX(new AudioClipReference());
        Halvern.PlayMusic(new AudioClipReference(), channel: AudioManager.CHANNEL_ONESHOT);

        Assert.Equal(before, rig.World.FindObjectsOfType<AudioSource>().Count);
        Assert.Equal(0, rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).VoiceCount);
        Assert.Equal(0f, rig.Heard());
    }

    [Fact]
    public void A_one_shot_overlaps_at_clip_volume_times_volume_without_the_base_volume_and_sets_the_pitch_after()
    {
        var rig = new AudioRig();
        var channel = rig.Audio.GetChannel(AudioManager.CHANNEL_SFX);
        // The base volume is set before the looped play starts, so that play takes it over as the
        // source's volume.
        channel.SetVolume(0.25f);
        Halvern.PlaySFX(AudioRig.Constant("Loop", 2f));

        Halvern.PlayOneShotSFX(AudioRig.Constant("Shot", 1f, volume: 0.5f), volume: 0.8f, pitch: 0.9f);

        Assert.Equal(2, channel.GetAudioSource().VoiceCount);
        Assert.Equal(0.9f, channel.GetAudioSource().Pitch);
        // The main voice at 0.25 (its base volume) and the one-shot at 0.5 × 0.8, both under the source's volume.
        Assert.Equal(0.25f + 0.25f * 0.4f, rig.HeardGain(), 4);
    }

    /// <summary>
    /// Columns are the music switch, the effects switch, the expected snapshot, and the gain of the
    /// music and effects groups.
    /// </summary>
    public static TheoryData<bool, bool, string, float, float> SwitchCases => new()
    {
        { true, true, GameSounds.AllSnapshot, 1f, 1f },
        { true, false, GameSounds.MusicSnapshot, 1f, 0f },
        { false, true, GameSounds.SfxSnapshot, 0f, 1f },
        { false, false, GameSounds.NoneSnapshot, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void The_two_switches_choose_the_snapshot_at_once_and_an_advertisement_silences_everything_until_it_ends(
        bool music, bool sfx, string snapshot, float musicGain, float sfxGain)
    {
        var rig = new AudioRig();
        Halvern.PlayMusic(AudioRig.Constant("Music", 2f));
        // Half volume tells the two groups apart in the sum: both on gives 1.5, music alone 1,
        // effects alone 0.5 and neither 0.
        Halvern.PlaySFX(AudioRig.Constant("Effect", 2f, volume: 0.5f));

        Canopy.Instance.Audio!.MusicEnabled = music;
        Canopy.Instance.Audio.SFXEnabled = sfx;

        Assert.Equal(snapshot, rig.Mixer.CurrentSnapshot?.Name);
        Assert.Equal(musicGain + 0.5f * sfxGain, rig.HeardGain(), 4);
        rig.Audio.HandleAdStartedShow();
        Assert.Equal(GameSounds.NoneSnapshot, rig.Mixer.CurrentSnapshot?.Name);
        Assert.Equal(0f, rig.Heard());
        // A shown advertisement and a failed one must both bring back the snapshot the switches
        // ask for, not simply turn everything on.
        rig.Audio.HandleAdShown("rewarded");
        Assert.Equal(snapshot, rig.Mixer.CurrentSnapshot?.Name);
        rig.Audio.MuteForAds();
        rig.Audio.HandleAdFailedShow();
        Assert.Equal(snapshot, rig.Mixer.CurrentSnapshot?.Name);
        // Play never looks at the switches: a channel plays even when its group is silent.
        Assert.True(rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC).IsPlaying);
    }

    [Fact]
    public void The_switches_are_stored_at_once_under_their_keys_and_read_back_at_the_next_boot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "searchlight-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new AudioRig(dir);
            Assert.True(first.Audio.MusicEnabled && first.Audio.SFXEnabled);
            Assert.Equal(GameSounds.AllSnapshot, first.Mixer.CurrentSnapshot?.Name);

            Canopy.Instance.Audio!.MusicEnabled = false;

            // Each default is the opposite of the expected value, so a missing key would fail the
            // test. The effects key must exist as well, although only the music switch was
            // changed.
            Assert.False(Canopy.Instance.Core!.GetBool("MUSIC_ENABLED", true));
            Assert.True(Canopy.Instance.Core.GetBool("SFX_ENABLED", false));
            Assert.NotNull(Canopy.Instance.Core.Store!.GetBucketForKey("MUSIC_ENABLED"));
            Halvern.Save();
            // The second boot reads the same directory, so it must not start before the pending
            // write has finished.
            first.Host.World.Settings.WaitForWrites(); // the first run ends: its last write has landed

            var second = new AudioRig(dir);
            Assert.False(second.Audio.MusicEnabled);
            Assert.True(second.Audio.SFXEnabled);
            Assert.Equal(GameSounds.SfxSnapshot, second.Mixer.CurrentSnapshot?.Name);
        }
        finally
        {
            // The world owns the settings kept in this directory, so it is disposed before the
            // directory is deleted. It may be null if the first boot failed.
            World.CurrentOrNull?.Dispose();
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void A_volume_fade_is_linear_in_scaled_time_changes_only_the_source_and_the_next_play_sets_the_volume_again()
    {
        var rig = new AudioRig();
        var music = AudioRig.Constant("Music", 5f, volume: 0.9f);
        Halvern.PlayMusic(music);
        var source = rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC);
        rig.World.Clock.TimeScale = 0.5f;

        // One second of game time at half speed is two real seconds. Halfway from 0.9 to 0.1 the
        // volume is 0.5, compared to one decimal because frames don't land exactly on the middle.
        Halvern.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.1f, 1f);
        rig.Host.RunFor(1f);
        Assert.Equal(0.5f, source.Volume, 1);
        rig.Host.RunFor(1.1f);
        Assert.Equal(0.1f, source.Volume);
        // The fade left the base volume at 1, which is why the next play returns to 0.9 × 1 and
        // not to the faded level.
        Assert.Equal(1f, rig.Audio.GetChannel(AudioManager.CHANNEL_MUSIC).GetVolume());

        Halvern.SetChannelVolume(AudioManager.CHANNEL_MUSIC, 0.2f);
        Assert.Equal(0.2f, source.Volume);
        Halvern.PlayMusic(music);
        Assert.Equal(0.9f, source.Volume);
    }

    [Fact]
    public void Pause_fades_to_silence_over_its_time_then_pauses_and_unpause_resumes_at_once_and_fades_up_to_the_base_volume()
    {
        var rig = new AudioRig();
        Halvern.PlayMusic(AudioRig.Constant("Music", 10f));
        var channel = rig.Audio.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = channel.GetAudioSource();
        channel.SetVolume(0.8f);
        // Set together with the base volume, so that the fade down starts from 0.8 and passes
        // about 0.4 halfway.
        source.Volume = 0.8f;

        rig.Audio.PauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        // The channel reports the pause from the moment it is requested, while the source keeps
        // running until the fade has reached zero.
        Assert.True(channel.GetChannelPaused());
        rig.Host.RunFor(0.5f);
        Assert.InRange(source.Volume, 0.36f, 0.44f);
        Assert.False(source.IsPaused);
        rig.Host.RunFor(0.55f);
        Assert.True(source.IsPaused);
        Assert.Equal(0f, source.Volume);

        rig.Audio.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        Assert.False(channel.GetChannelPaused());
        // Resuming happens before the fade up, so the sound is already running while its volume
        // climbs from 0 to the base volume.
        Assert.False(source.IsPaused);
        rig.Host.RunFor(0.5f);
        Assert.InRange(source.Volume, 0.36f, 0.44f);
        rig.Host.RunFor(0.55f);
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void A_pause_of_about_no_time_acts_at_once_without_touching_the_volume_and_stops_a_fade_that_would_undo_it()
    {
        var rig = new AudioRig();
        Halvern.PlayMusic(AudioRig.Constant("Music", 10f));
        var channel = rig.Audio.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = channel.GetAudioSource();

        channel.Pause(0f);
        Assert.True(source.IsPaused);
        Assert.Equal(1f, source.Volume);
        channel.Unpause(0.5f);
        Assert.False(source.IsPaused);

        channel.Pause(1f);
        rig.Host.RunFor(0.3f);
        // The fade to silence still has 0.7 seconds to go. If this call left it running, it would
        // pause the source again within the 1.5 seconds that follow.
        channel.Unpause(1e-9f);
        rig.Host.RunFor(1.5f);
        Assert.False(source.IsPaused);
        Assert.False(channel.GetChannelPaused());
    }

    [Fact]
    public void Index_operations_reject_a_channel_outside_the_list_while_stop_ignores_it()
    {
        var rig = new AudioRig();
        var audio = Canopy.Instance.Audio!;
        // The calls are wrapped so that each one throws inside its own assertion. With three
        // channels, -1 and 3 are the nearest invalid indices on either side.
        Action[] calls =
        [
            () => audio.SetChannelVolumeInTime(3, 0.5f, 1f),
            () => audio.SetChannelVolume(-1, 0.5f),
            () => rig.Audio.PauseChannel(3, 1f),
            () => rig.Audio.UnpauseChannel(-1, 1f),
            () => rig.Audio.SetLooping(5, true),
            () => audio.GetChannel(3),
            () => rig.Audio.GetAudioSourceForChannel(-1),
        ];
        foreach (var call in calls)
        {
            Assert.Throws<ArgumentOutOfRangeException>(call);
        }
        Halvern.StopSFX(-1);
        Halvern.StopSFX(3);
        rig.Audio.SetLooping(AudioManager.CHANNEL_SFX, true);
        Assert.True(rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).Loop);
    }

    [Theory]
    [InlineData(SceneObject.DefaultTag, true, 1)]
    [InlineData(AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG, true, 0)]
    [InlineData(SceneObject.DefaultTag, false, 0)]
    public void A_pressed_control_clicks_on_the_effects_channel_unless_tagged_or_the_effects_are_off(string tag, bool sfx, int voices)
    {
        var rig = new AudioRig();
        rig.AddButton(tag);
        // Unlike a direct play, the automatic click does look at the switch: with effects off no
        // voice is started at all, rather than a silent one.
        rig.Audio.SFXEnabled = sfx;

        rig.PressMiddle();

        Assert.Equal(voices, rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).VoiceCount);
        rig.Host.Step();
        // A further frame must neither add a second click for the same press nor start a late one.
        Assert.Equal(voices, rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).VoiceCount);
    }

    [Fact]
    public void Random_one_shots_draw_the_clip_volume_and_pitch_from_their_ranges_and_fail_on_an_empty_list()
    {
        var rig = new AudioRig();
        var source = rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX);
        var only = AudioRig.Constant("Only", 1f);

        // Equal ends turn a random range into a fixed value, which can be compared exactly.
        Halvern.PlayRandomOneShotSFX([only], volumeMin: 0.3f, volumeMax: 0.3f, pitchMin: 0.7f, pitchMax: 0.7f);
        Assert.Equal(0.3f, rig.HeardGain(), 5);
        Assert.Equal(0.7f, source.Pitch);
        // Clears the previous voice, since overlapping one-shots would add up in the measured
        // level.
        source.Stop();
        Halvern.PlayRandomOneShotSFX([only], 0.4f);
        Assert.Equal(0.4f, rig.HeardGain(), 5);
        // Left out, the fixed volume is 1, the ranges' ends 0.5 and 1.
        source.Stop();
        Halvern.PlayRandomOneShotSFX([only], pitch: 0.8f);
        Assert.Equal((1f, 0.8f), (MathF.Round(rig.HeardGain(), 5), source.Pitch));
        for (int i = 0; i < 20; i++)
        {
            source.Stop();
            Halvern.PlayRandomOneShotSFX([only], volumeMin: 0.9f);
            Assert.InRange(rig.HeardGain(), 0.9f, 1f);
            Assert.InRange(source.Pitch, 0.5f, 1f);
        }

        // Clips told apart by their level: the one heard is the one chosen.
        AudioClipReference[] clips = [AtLevel("A", 0.1f), AtLevel("B", 0.2f), AtLevel("C", 0.3f)];
        var picked = new HashSet<float>();
        var volumes = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            source.Stop();
            // Two numbers after the list are the ends of the volume range, while a single one is a
            // fixed volume. Both ends are 1 here, so only the clip's own level varies.
            Halvern.PlayRandomOneShotSFX(clips, 1f, 1f, pitchMin: 0.9f, pitchMax: 1.1f);
            Assert.InRange(source.Pitch, 0.9f, 1.1f);
            picked.Add(MathF.Round(rig.Heard(), 4));
            source.Stop();
            Halvern.PlayRandomOneShotSFX([only], 0.5f, 1f);
            Assert.InRange(rig.HeardGain(), 0.5f, 1f);
            volumes.Add(rig.HeardGain());
        }
        // If the three clips are equally likely, missing one in 60 draws has a chance of less than
        // one in a billion.
        Assert.Equal([0.1f, 0.2f, 0.3f], picked.Order());
        Assert.True(volumes.Count > 10);
        Assert.Throws<ArgumentOutOfRangeException>(() => Halvern.PlayRandomOneShotSFX([]));
        // A component that was given no clips has an empty list and must fail in the same way.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("Player").AddComponent<PlayOneShotAudio>().PlayRandom());
    }

    [Fact]
    public void The_one_shot_component_plays_its_clip_on_the_effects_channel()
    {
        var rig = new AudioRig();
        var player = new SceneObject("Player").AddComponent<PlayOneShotAudio>(p => p.m_audio = AudioRig.Constant("Ding", 0.5f, volume: 0.7f));

        player.Play();

        Assert.Equal(1, rig.Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).VoiceCount);
        Assert.Equal(0.7f, rig.HeardGain(), 4);
    }

    /// <summary>
    /// Makes a tenth of a second of mono sound in which each sample equals the level, so the raw
    /// output identifies the clip. The level must differ between clips after rounding to four
    /// decimals.
    /// </summary>
    private static AudioClipReference AtLevel(string name, float level) =>
        new(AudioClip.Create(name, Enumerable.Repeat(level, 4410).ToArray(), 1, 44100));
}
