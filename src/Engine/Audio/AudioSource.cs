using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Plays clips: one main voice (<see cref="Play()"/>) and any number of overlapping one-shots
/// (<see cref="PlayOneShot"/>), heard through <see cref="OutputAudioMixerGroup"/> (or straight out, with no
/// group).
/// <para>
/// Time: playback runs on the engine clock's real (unscaled) frame time, like sound from a device, so a slowed
/// or frozen game does not slow or stop it. A voice started in a frame first advances in the next frame, by
/// that frame's real time times <see cref="Pitch"/>; a start delay counts down the same way, and its left-over
/// share of the frame goes into the clip. A non-looping voice that reaches its clip's end stops in that frame.
/// </para>
/// Switching the source or its object off stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Rate that <see cref="Play(ulong)"/> counts its delay in: samples per second of output.</summary>
    public const int OutputSampleRate = 44100;

    private readonly List<AudioVoice> m_voices = new();
    private AudioVoice? m_main;
    private float m_volume = 1f;
    private float m_pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Linear gain of every voice, 0..1 (clamped).</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_volume;
    }

    /// <summary>Playback speed and pitch of every voice: 2 is twice as fast and an octave up; 0 or less holds still.</summary>
    public float Pitch
    {
        get => m_pitch;
        set => m_pitch = float.IsFinite(value) ? Math.Max(value, 0f) : m_pitch;
    }

    /// <summary>The main voice starts over at its end instead of stopping (one-shots never loop).</summary>
    public bool Loop { get; set; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>The main voice has been started (even if its delay is still running) and is neither paused nor ended.</summary>
    public bool IsPlaying => m_main != null && !IsPaused;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a new play or stop).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Voices playing or paused, the main voice and the one-shots together.</summary>
    public int VoiceCount => m_voices.Count;

    /// <summary>Seconds into the main voice's clip (0 when none, or while its delay runs). Setting it seeks.</summary>
    public float Time
    {
        get => m_main == null ? 0f : (float)m_main.Position;
        set
        {
            if (m_main != null && float.IsFinite(value))
            {
                m_main.Position = Math.Clamp(value, 0f, MathF.Max(m_main.Clip.Length - 1e-6f, 0f));
            }
        }
    }

    /// <summary>The object is destroyed once nothing is left playing (for fire-and-forget sources).</summary>
    internal bool DestroyWhenFinished { get; set; }

    internal IReadOnlyList<AudioVoice> Voices => m_voices;

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the main voice; one-shots go on.</summary>
    public void Play() => StartMain(0.0);

    /// <summary>Starts <see cref="Clip"/> after <paramref name="delay"/> samples at <see cref="OutputSampleRate"/>.</summary>
    public void Play(ulong delay) => StartMain(delay / (double)OutputSampleRate);

    /// <summary>Starts <see cref="Clip"/> after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay) => StartMain(float.IsFinite(delay) ? Math.Max(delay, 0f) : 0.0);

    /// <summary>Plays <paramref name="clip"/> once over whatever else this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            World.Log.Warning($"PlayOneShot on {this} was given no clip.");
            return;
        }
        if (!CanPlay())
        {
            return;
        }
        m_voices.Add(new AudioVoice(clip, float.IsFinite(volumeScale) ? Math.Max(volumeScale, 0f) : 1f, isOneShot: true, 0.0, World.Clock.FrameCount));
    }

    /// <summary>Holds every voice where it is; nothing is heard or advances until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (m_voices.Count > 0)
        {
            IsPaused = true;
        }
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Ends every voice, the main one and the one-shots.</summary>
    public void Stop()
    {
        m_voices.Clear();
        m_main = null;
        IsPaused = false;
    }

    /// <summary>
    /// Plays a clip once on a new object at <paramref name="position"/>, with no mixer group; the object removes
    /// itself when the clip has ended. Returns the source.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            return null;
        }
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
            s.DestroyWhenFinished = true;
        });
        source.Play();
        return source;
    }

    /// <summary>
    /// Renders the current world's sources that have no mixer group, adding into <paramref name="buffer"/>
    /// like <see cref="AudioMixer.MixInto"/>; the desktop adds this to the mixers' output.
    /// </summary>
    public static void MixUnroutedInto(float[] buffer, int frames, int sampleRate, int outputChannels = 2)
    {
        var world = World.CurrentOrNull;
        if (world != null)
        {
            AudioRenderer.Mix(world, buffer, frames, sampleRate, outputChannels, static s => s.OutputAudioMixerGroup == null);
        }
    }

    protected internal override void OnEnable() => AudioRenderer.SourcesOf(World).Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        AudioRenderer.SourcesOf(World).Remove(this);
    }

    protected internal override void Update()
    {
        if (IsPaused || m_voices.Count == 0)
        {
            return;
        }
        double dt = World.Clock.UnscaledDeltaTime;
        int frame = World.Clock.FrameCount;
        for (int i = 0; i < m_voices.Count; i++)
        {
            var voice = m_voices[i];
            if (voice.StartFrame == frame)
            {
                continue;
            }
            if (!voice.Advance(dt, m_pitch, Loop && voice == m_main))
            {
                if (voice == m_main)
                {
                    m_main = null;
                }
                m_voices.RemoveAt(i--);
            }
        }
        if (m_voices.Count == 0 && DestroyWhenFinished)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    private void StartMain(double delay)
    {
        if (m_main != null)
        {
            m_voices.Remove(m_main);
            m_main = null;
        }
        IsPaused = false;
        if (Clip == null)
        {
            World.Log.Warning($"{this} was asked to play with no clip.");
            return;
        }
        if (!CanPlay())
        {
            return;
        }
        m_main = new AudioVoice(Clip, 1f, isOneShot: false, delay, World.Clock.FrameCount);
        m_voices.Add(m_main);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        World.Log.Warning($"{this} cannot play: it is switched off.");
        return false;
    }
}
