/*
 * Checks the group tree of AudioMixer and the snapshots that set its gains. TransitionTo with a
 * time of zero applies a snapshot at once; otherwise the host's frames, 1/60 s each, move the
 * gains from their present values to the snapshot's. Volume is a group's own gain, and
 * EffectiveVolume also multiplies in the gains of the groups above it.
 */
namespace Searchlight.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void The_standard_mixer_lists_master_music_and_effects_in_that_order()
    {
        var mixer = AudioMixer.CreateStandard();
        Assert.Equal(["Master", "Music", "SFX"], mixer.FindMatchingGroups("").Select(g => g.Name));
        // Part of a path is enough to match, and the group found reports its full path.
        Assert.Equal(["Master/Music"], mixer.FindMatchingGroups("Master/Mu").Select(g => g.Path));
        Assert.Null(mixer.Master.Parent);
        Assert.Same(mixer.Master, mixer.FindGroup("SFX")!.Parent);
    }

    [Fact]
    public void A_snapshot_with_no_transition_time_sets_the_group_gains_at_once()
    {
        var host = new HeadlessHost();
        var mixer = AudioMixer.CreateStandard();
        var music = mixer.FindGroup("Music")!;
        var sfx = mixer.FindGroup("SFX")!;
        Assert.Equal(1f, music.Volume);

        var musicOnly = mixer.AddSnapshot("Music").SetVolume(sfx, 0f);
        musicOnly.TransitionTo(0f);
        // The snapshot mentions only SFX, so Music stays at 1.
        Assert.Equal(1f, music.Volume);
        Assert.Equal(0f, sfx.Volume);
        Assert.Same(musicOnly, mixer.CurrentSnapshot);

        mixer.AddSnapshot("Quiet").SetVolume("Master", 0.5f).SetVolume("Music", 0.5f).TransitionTo(0f);
        Assert.Equal(1f, sfx.Volume); // a group the snapshot does not set goes back to gain 1
        // Music's own 0.5 times Master's 0.5.
        Assert.Equal(0.25f, music.EffectiveVolume);
        // A frame after an instant change must not move the gains again.
        host.Step();
        Assert.Equal(0.25f, music.EffectiveVolume);
    }

    [Fact]
    public void A_transition_moves_the_gains_linearly_over_real_time_even_with_the_game_frozen()
    {
        var host = new HeadlessHost();
        var mixer = AudioMixer.CreateStandard();
        var music = mixer.FindGroup("Music")!;
        var none = mixer.AddSnapshot("None").SetVolume(music, 0f);
        // Freezes game time; the transition below must still advance.
        Time.TimeScale = 0f;
        none.TransitionTo(1f);
        Assert.True(mixer.IsTransitioning);
        Assert.Equal(1f, music.Volume);
        // 30 frames are 0.5 s of a 1 s move from 1 to 0, hence 0.5. The next 30 finish it, and the
        // end value must be 0 without tolerance.
        host.StepFrames(30);
        Assert.Equal(0.5f, music.Volume, 3);
        Assert.True(mixer.IsTransitioning);
        host.StepFrames(30);
        Assert.Equal(0f, music.Volume);
        Assert.False(mixer.IsTransitioning);

        // A transition started midway starts from the gain in effect, not from the old snapshot.
        var all = mixer.AddSnapshot("All");
        all.TransitionTo(2f);
        // 1 s of a 2 s move from 0 to 1 gives 0.5.
        host.StepFrames(60);
        Assert.Equal(0.5f, music.Volume, 3);
        none.TransitionTo(1f);
        Assert.Equal(0.5f, music.Volume, 3);
        // Half of the new 1 s move from 0.5 to 0 leaves 0.25. Starting from the full gain of "All"
        // would leave 0.5 instead.
        host.StepFrames(30);
        Assert.Equal(0.25f, music.Volume, 3);
    }

    [Fact]
    public void Bad_snapshot_values_are_refused()
    {
        var mixer = AudioMixer.CreateStandard();
        var snapshot = mixer.AddSnapshot("S");
        Assert.Throws<ArgumentOutOfRangeException>(() => snapshot.SetVolume("Music", -0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => snapshot.SetVolume("Music", float.NaN));
        Assert.Throws<ArgumentException>(() => snapshot.SetVolume("Voice", 1f));
        // The group comes from another mixer. It is refused even though this mixer has a "Master"
        // of its own, so groups are matched by identity and not by name.
        Assert.Throws<ArgumentException>(() => snapshot.SetVolume(AudioMixer.CreateStandard().Master, 1f));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
    }
}
