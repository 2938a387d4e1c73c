/*
 * Adds a looping audio source to the helicopter once, in Start, then sets its pitch from the
 * spline controller's speed on each Update. Without an audio manager, clip or effects channel
 * there is no source and the component does nothing.
 */
using HVAudio;
using HVCore;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Content.Pursuit;

/// <summary>The helicopter's rotor hum: a quiet loop on the effects group whose pitch lifts a little with speed.</summary>
public sealed class RotorHum : Component
{
    public const float Volume = 0.35f;

    public SplineController? m_controller;
    private AudioSource? m_source;

    protected override void Start()
    {
        var manager = Canopy.Instance.Audio?.Manager;
        var clip = World.Resources.Load<AudioClipReference>(GameSounds.RotorHumPath)?.audioClip;
        // The channel constant is used as an index, so the count must exceed it before GetChannel
        // is called.
        if (manager == null || clip == null || manager.ChannelCount <= AudioManager.CHANNEL_SFX)
        {
            return;
        }
        var group = manager.GetChannel(AudioManager.CHANNEL_SFX).GetAudioMixerGroup();
        m_source = SceneObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = Volume;
            s.Loop = true;
            s.OutputAudioMixerGroup = group;
        });
        m_source.Play();
    }

    protected override void Update()
    {
        if (m_source != null && m_controller != null)
        {
            // Speed 0 gives 0.9 and speed 10 gives 1.1; from 12 upwards it holds at 1.14.
            m_source.Pitch = 0.9f + MathF.Min(m_controller.Speed, 12f) * 0.02f;
        }
    }
}
