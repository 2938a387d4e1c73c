using System.Numerics;
using HVAudio;
using HVAudio.Interface;
using HVCore;
using HVCore.Interface;
using HVHaptics.Haptics;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Audio;

/// <summary>
/// A headless world booted the way the game boots: store, then audio over the game's mixer, then haptics. The
/// device reports <paramref name="memoryMb"/> and counts its taps. Clips made by <see cref="Constant"/> hold one
/// level throughout, so what the mixer outputs in a frame tells the gains of what is playing.
/// </summary>
internal sealed class AudioRig
{
    public const float ClipLevel = 0.5f;

    public AudioRig(string? saveDir = null, bool withInterface = true, int memoryMb = 4096)
    {
        Host = new HeadlessHost(settings: saveDir == null ? null : new SettingsStore(saveDir, new EngineLog()));
        Device = DeviceServices.For(Host.World);
        Device.SystemMemorySize = memoryMb;
        Device.Haptics = Motor;
        Mixer = GameSounds.CreateMixer();
        Sounds = new AudioSoundList { AutoButton = Constant("Click", 0.2f), MusicMain = Constant("Music", 2f) };
        var boot = new SceneObject("Boot");
        var save = boot.AddComponent<ProjectSaveDataInterface>();
        if (withInterface)
        {
            boot.AddComponent<AudioAutoButton>();
            boot.AddComponent<AudioInterface>(a =>
            {
                a.m_audioMixer = Mixer;
                a.m_allSnapshot = Mixer.FindSnapshot(GameSounds.AllSnapshot);
                a.m_noneSnapshot = Mixer.FindSnapshot(GameSounds.NoneSnapshot);
                a.m_musicSnapshot = Mixer.FindSnapshot(GameSounds.MusicSnapshot);
                a.m_sfxSnapshot = Mixer.FindSnapshot(GameSounds.SfxSnapshot);
                a.m_audioSoundList = Sounds;
            });
        }
        Boot = boot.AddComponent<Bootstrap>(b => b.m_saveDataInterface = save);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public DeviceServices Device { get; }
    public FakeHaptics Motor { get; } = new();
    public AudioMixer Mixer { get; }
    public AudioSoundList Sounds { get; }
    public Bootstrap Boot { get; }

    public AudioManager Audio => Canopy.Instance.Audio!.Manager;
    public HapticsManager Haptics => Canopy.Instance.Haptics!.Manager;

    /// <summary>A mono clip that holds <see cref="ClipLevel"/> for its whole length.</summary>
    public static AudioClipReference Constant(string name, float seconds, float volume = 1f) =>
        new(AudioClip.Create(name, Enumerable.Repeat(ClipLevel, (int)(seconds * 44100)).ToArray(), 1, 44100), volume);

    /// <summary>What the device would hear now from this world: one mono frame of the mixer plus the unrouted sources.</summary>
    public float Heard()
    {
        var frame = new float[1];
        Mixer.MixInto(frame, 1, 44100, 1);
        AudioSource.MixUnroutedInto(frame, 1, 44100, 1);
        return frame[0];
    }

    /// <summary>Heard level as a multiple of a constant clip at full gain.</summary>
    public float HeardGain() => Heard() / ClipLevel;

    /// <summary>A canvas, an event system and one button in the middle of the screen.</summary>
    public Button AddButton(string tag = SceneObject.DefaultTag)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Button", canvas.Transform);
        obj.Tag = tag;
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0.5f);
            r.AnchorMax = new Vector2(0.5f);
            r.SizeDelta = new Vector2(300, 200);
        });
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        Host.Step();
        return button;
    }

    /// <summary>Presses the middle of the screen and runs the frame that sees the press.</summary>
    public void PressMiddle()
    {
        Host.Press(new Vector2(540, 960));
        Host.Step();
    }
}
