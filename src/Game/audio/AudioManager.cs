using System.Collections;
using System.Numerics;
using HVCore;
using HVCore.Utils;
using Searchlight.Engine;

namespace HVAudio;

/// <summary>
/// Music and sound effects on channels that match the mixer's groups one to one (so the mixer lists master,
/// music and effects in that order), the player's two sound switches applied as mixer snapshots, silence during
/// advertisements, and volume fades. Made once by the service layer's boot and reached through
/// <c>Canopy.Audio</c> and the <c>Halvern</c> audio calls. Main thread only.
/// <para>
/// Timing: snapshot changes are immediate; clip-end callbacks, volume fades and pause fades run as frame tasks
/// in scaled game time, while the sound itself plays on real time.
/// </para>
/// </summary>
public sealed class AudioManager
{
    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    public const string KEY_MUSIC_ENABLED = "MUSIC_ENABLED";
    public const string KEY_SFX_ENABLED = "SFX_ENABLED";

    /// <summary>The game's side: mixer, snapshots and sound list.</summary>
    public interface IDelegate
    {
        AudioMixer? GetAudioMixer();
        AudioMixerSnapshot? GetAllSnapshot();
        AudioMixerSnapshot? GetNoneSnapshot();
        AudioMixerSnapshot? GetMusicSnapshot();
        AudioMixerSnapshot? GetSFXSnapshot();
        AudioSoundList? GetAudioSoundList();
    }

    private IDelegate? m_delegate;
    private List<AudioChannel> m_channels = new();
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;

    /// <summary>
    /// Keeps the delegate and, when there is one, makes a channel per mixer group, reads both switches from the
    /// store and applies them. The mixer is also added to the world's <see cref="AudioOutputs"/> so the host hears it.
    /// </summary>
    public void Initialise(IDelegate? audioDelegate)
    {
        m_delegate = audioDelegate;
        if (m_delegate == null)
        {
            return;
        }
        PopulateChannels();
        var core = Canopy.Instance.Core;
        m_musicEnabled = core?.GetBool(KEY_MUSIC_ENABLED, true) ?? true;
        m_sfxEnabled = core?.GetBool(KEY_SFX_ENABLED, true) ?? true;
        UpdateChannels();
    }

    /// <summary>The mixer the channels output to (the delegate's), or null before a delegate is given.</summary>
    public AudioMixer? Mixer => m_delegate?.GetAudioMixer();

    public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

    public int ChannelCount => m_channels.Count;

    /// <summary>The music switch. Setting it applies the snapshot at once and stores both switches.</summary>
    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            UpdateChannels();
            SaveAudioSettings();
            ReportToggle("Audio Music", value);
        }
    }

    /// <summary>The sound-effects switch. Setting it applies the snapshot at once and stores both switches.</summary>
    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            UpdateChannels();
            SaveAudioSettings();
            ReportToggle("Audio SFX", value);
        }
    }

    private static void ReportToggle(string system, bool value) =>
        HVCore.Canopy.Instance.Analytics?.AddEvent(new HVAnalytics.Analytics.PlayerInteractionSchema(system, HVAnalytics.Analytics.InteractionAction.TOGGLED, value ? 1 : 0));

    /// <summary>Moves the mixer at once to the snapshot of the two switches; channels are never muted one by one.</summary>
    public void UpdateChannels()
    {
        if (m_delegate == null)
        {
            return;
        }
        var snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => m_delegate.GetAllSnapshot(),
            (true, false) => m_delegate.GetMusicSnapshot(),
            (false, true) => m_delegate.GetSFXSnapshot(),
            (false, false) => m_delegate.GetNoneSnapshot(),
        };
        snapshot?.TransitionTo(0f);
    }

    /// <summary>Silences everything at once (the none snapshot) while an advertisement plays.</summary>
    public void MuteForAds() => m_delegate?.GetNoneSnapshot()?.TransitionTo(0f);

    public void HandleAdStartedShow() => MuteForAds();

    public void HandleAdShown(string? location) => UpdateChannels();

    public void HandleAdFailedShow() => UpdateChannels();

    public void SaveAudioSettings()
    {
        var core = Canopy.Instance.Core;
        core?.SetBool(KEY_MUSIC_ENABLED, m_musicEnabled);
        core?.SetBool(KEY_SFX_ENABLED, m_sfxEnabled);
    }

    /// <summary>
    /// Plays on a channel in the list (see <see cref="AudioChannel.Play"/>); any other channel, such as
    /// <see cref="CHANNEL_ONESHOT"/>, plays the clip once at the origin and ignores delay, force, looping,
    /// callback and pitch. An empty reference or clip does nothing.
    /// </summary>
    public void Play(AudioClipReference? clipRef, int channel, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
    {
        if (clipRef?.audioClip == null)
        {
            return;
        }
        if (channel >= 0 && channel < m_channels.Count)
        {
            m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
        }
        else
        {
            PlayClipAtPoint(clipRef, Vector3.Zero);
        }
    }

    /// <summary>An overlapping one-shot on a channel in the list; any other channel plays at the origin.</summary>
    public void PlayOneShot(AudioClipReference? clip, int channel, float volume = 1f, float pitch = 1f)
    {
        if (clip == null)
        {
            return;
        }
        if (channel >= 0 && channel < m_channels.Count)
        {
            m_channels[channel].PlayOneShot(clip, volume, pitch);
        }
        else
        {
            PlayClipAtPoint(clip, Vector3.Zero);
        }
    }

    /// <summary>
    /// Plays the clip once, at its reference's volume, on a temporary source at the world origin (the position is
    /// not used) that removes itself when done. It outputs to the effects group, so the effects switch silences it too.
    /// </summary>
    public AudioSource? PlayClipAtPoint(AudioClipReference? clip, Vector3 position)
    {
        if (clip?.audioClip == null)
        {
            return null;
        }
        var source = AudioSource.PlayClipAtPoint(clip.audioClip, Vector3.Zero, clip.volume);
        if (source != null && m_channels.Count > CHANNEL_SFX)
        {
            source.OutputAudioMixerGroup = m_channels[CHANNEL_SFX].GetAudioMixerGroup();
        }
        return source;
    }

    /// <summary>Stops the channel's source; a negative or unknown channel does nothing.</summary>
    public void Stop(int channel)
    {
        if (channel >= 0 && channel < m_channels.Count)
        {
            m_channels[channel].Stop();
        }
    }

    /// <summary>
    /// Moves the channel source's volume to <paramref name="volume"/> linearly over <paramref name="time"/>
    /// seconds of scaled game time (0 or less: at once), on the shared task host. Only the source changes: the
    /// next play sets the volume from the clip and the base volume again. Overlapping fades both run.
    /// </summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time)
    {
        var source = GetAudioSourceForChannel(channel);
        if (time <= 0f)
        {
            source.Volume = volume;
            return;
        }
        CoroutineHelper.Instance!.Run(FadeVolume(source, volume, time));
    }

    public void PauseChannel(int channel, float time) => GetChannel(channel).Pause(time);

    public void UnpauseChannel(int channel, float time) => GetChannel(channel).Unpause(time);

    public void SetLooping(int channel, bool looping) => GetChannel(channel).SetLooping(looping);

    /// <summary>The channel at this index; an index outside the list fails with an out-of-range error.</summary>
    public AudioChannel GetChannel(int channel)
    {
        if (channel < 0 || channel >= m_channels.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, $"There are {m_channels.Count} audio channels.");
        }
        return m_channels[channel];
    }

    public AudioSource GetAudioSourceForChannel(int channel) => GetChannel(channel).GetAudioSource();

    private void PopulateChannels()
    {
        m_channels = new List<AudioChannel>();
        var mixer = m_delegate!.GetAudioMixer();
        if (mixer == null)
        {
            return;
        }
        AudioOutputs.For(World.Current).Add(mixer);
        var groups = mixer.FindMatchingGroups("");
        for (int i = 0; i < groups.Length; i++)
        {
            var obj = new SceneObject(string.Format("{0} Channel ({1})", groups[i].Name, i));
            var channel = obj.AddComponent<AudioChannel>();
            SceneObject.DontDestroyOnLoad(obj);
            channel.Init(groups[i]);
            m_channels.Add(channel);
        }
    }

    private static IEnumerator FadeVolume(AudioSource source, float volume, float time)
    {
        float start = source.Volume;
        float timer = 0f;
        while (timer < time)
        {
            timer += Time.DeltaTime;
            source.Volume = start + (volume - start) * Math.Clamp(timer / time, 0f, 1f);
            yield return null;
        }
        source.Volume = volume;
    }
}
