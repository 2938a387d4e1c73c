using System.Collections;
using Searchlight.Engine;

namespace HVAudio;

/// <summary>
/// One channel of the audio manager: an engine source on this object that outputs to one mixer group. It plays
/// one main clip at a time (plus overlapping one-shots) and tells the latest caller when the clip's length has
/// passed in scaled game time. Pauses and un-pauses can fade over scaled game time.
/// </summary>
public sealed class AudioChannel : Component
{
    private float m_baseVolume = 1f;
    private AudioSource? m_audioSource;
    private Action? m_callback;
    private AudioMixerGroup? m_audioMixerGroup;
    private bool m_channelPaused;
    private FrameTask? m_pauseFn;

    /// <summary>Adds the engine source to this object and routes it to <paramref name="mixerGroup"/>.</summary>
    public void Init(AudioMixerGroup? mixerGroup)
    {
        m_audioMixerGroup = mixerGroup;
        m_audioSource = SceneObject.AddComponent<AudioSource>(s => s.OutputAudioMixerGroup = mixerGroup);
    }

    /// <summary>Sets the volume the next <see cref="Play"/> applies; what plays now is not changed.</summary>
    public void SetVolume(float volume) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    public bool GetChannelPaused() => m_channelPaused;

    public void SetLooping(bool looping) => Source.Loop = looping;

    public AudioSource GetAudioSource() => Source;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    /// <summary>
    /// Plays <paramref name="clip"/> after <paramref name="delay"/> output samples. While the channel is playing, a
    /// call without <paramref name="force"/> is dropped (and its callback forgotten). Otherwise the callback
    /// replaces the stored one, and once the clip's length has passed in scaled game time the channel invokes
    /// whatever callback it holds at that moment; a later play does not cancel an earlier wait.
    /// </summary>
    public void Play(AudioClipReference clip, ulong delay, bool force, bool looping, Action? callback, float pitch)
    {
        var audio = clip.audioClip;
        if (audio == null)
        {
            return;
        }
        var source = Source;
        if (source.IsPlaying && !force)
        {
            return;
        }
        source.Clip = audio;
        source.Pitch = pitch;
        m_callback = callback;
        source.Volume = clip.volume * m_baseVolume;
        source.Loop = looping;
        StartTask(CallbackAfter(audio.Length));
        source.Play(delay);
    }

    /// <summary>Plays the clip once over the channel's sound at <c>clip.volume × volume</c>, then sets the source's pitch.</summary>
    public void PlayOneShot(AudioClipReference clip, float volume, float pitch)
    {
        if (clip.audioClip == null)
        {
            return;
        }
        Source.PlayOneShot(clip.audioClip, clip.volume * volume);
        Source.Pitch = pitch;
    }

    public void Stop() => Source.Stop();

    /// <summary>Fades the source to silence over <paramref name="time"/> seconds of scaled game time, then pauses it; about 0 pauses at once.</summary>
    public void Pause(float time) => FadePause(paused: true, time);

    /// <summary>Resumes the source and fades it up to the base volume over <paramref name="time"/> seconds of scaled game time; about 0 resumes at once.</summary>
    public void Unpause(float time) => FadePause(paused: false, time);

    private AudioSource Source => m_audioSource ?? throw new InvalidOperationException($"{this} has not been given its mixer group (Init).");

    private void FadePause(bool paused, float time)
    {
        m_channelPaused = paused;
        // A fade still running would undo this change when it ends, so it goes in every case.
        StopTask(m_pauseFn);
        m_pauseFn = null;
        if (AudioMath.Approximately(time, 0f))
        {
            if (paused)
            {
                Source.Pause();
            }
            else
            {
                Source.UnPause();
            }
            return;
        }
        m_pauseFn = StartTask(FadeTo(paused ? 0f : m_baseVolume, time));
    }

    private IEnumerator FadeTo(float target, float time)
    {
        var source = Source;
        // The source's volume cannot leave 0..1; a target outside would never be reached.
        target = Math.Clamp(target, 0f, 1f);
        float start = source.Volume;
        if (target > 0f && source.IsPaused)
        {
            source.UnPause();
        }
        while (true)
        {
            if (AudioMath.Approximately(source.Volume, target))
            {
                source.Volume = target;
                if (target <= 0f)
                {
                    source.Pause();
                }
                yield break;
            }
            float step = Math.Abs(target - start) * Time.DeltaTime / time;
            source.Volume = AudioMath.MoveTowards(source.Volume, target, step);
            yield return null;
        }
    }

    private IEnumerator CallbackAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        m_callback?.Invoke();
    }
}
