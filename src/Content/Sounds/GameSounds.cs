using HVAudio;
using HVAudio.Interface;
using Searchlight.Engine;

namespace Searchlight.Content.Sounds;

/// <summary>
/// The game's sound set, synthesised in code the first time it is asked for (on worker threads, a fraction of a
/// second once per process; the clips never change, so every world shares them), and its registration as data:
/// the sound list, the pursuit clips and a mixer with its four switch snapshots.
/// <para>
/// Levels: one-shot effects peak at −3 dBFS; the loops that run under play peak lower (the siren, a dense
/// tone, at −12, the rotor at −8) and so does the music (−8 in play, −10 in the menus), so it sits under the
/// effects.
/// </para>
/// </summary>
public static class GameSounds
{
    public const string SoundListPath = "Audio/AudioSoundList";
    public const string MixerPath = "Audio/Mixer";
    public const string RotorHumPath = "Audio/Pursuit/RotorHum";
    public const string SirenPath = "Audio/Pursuit/Siren";
    public const string ShotPath = "Audio/Pursuit/Shot";
    public const string CrashPath = "Audio/Pursuit/Crash";
    public const string EscapeWarningPath = "Audio/Pursuit/EscapeWarning";
    public const string HitPath = "Audio/Pursuit/Hit";
    public const string RicochetPath = "Audio/Pursuit/Ricochet";

    public const string AllSnapshot = "All";
    public const string NoneSnapshot = "None";
    public const string MusicSnapshot = "Music";
    public const string SfxSnapshot = "SFX";

    public const float EffectsPeakDb = -3f;
    public const float SirenPeakDb = -12f;
    public const float RotorPeakDb = -8f;
    public const float MainMusicPeakDb = -8f;
    public const float MenuMusicPeakDb = -10f;

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> s_clips = new(Synthesise);

    /// <summary>Every clip by name: the fifteen of the sound list in its order, then RotorHum, Siren, Shot, Crash, EscapeWarning, Hit and Ricochet.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => s_clips.Value;

    /// <summary>The names of the clips that loop (music, rotor, siren).</summary>
    public static IReadOnlySet<string> LoopingClips { get; } = new HashSet<string> { "MusicMain", "MusicMenu", "RotorHum", "Siren" };

    /// <summary>
    /// Starts making every clip not yet begun, on workers: for a host with a sound device, as early as it can, so the
    /// music is there when the menus start it. The clips would otherwise be made when the mix first wants them.
    /// </summary>
    public static void PrepareAll()
    {
        foreach (var clip in Clips.Values)
        {
            clip.Prepare();
        }
    }

    /// <summary>A sound list whose every entry holds its synthesised clip at volume 1.</summary>
    public static AudioSoundList CreateSoundList()
    {
        var c = Clips;
        AudioClipReference R(string name) => new(c[name]);
        return new AudioSoundList
        {
            Example = R(nameof(AudioSoundList.Example)),
            ButtonPositive = R(nameof(AudioSoundList.ButtonPositive)),
            ButtonNegative = R(nameof(AudioSoundList.ButtonNegative)),
            AutoButton = R(nameof(AudioSoundList.AutoButton)),
            MusicMain = R(nameof(AudioSoundList.MusicMain)),
            MusicMenu = R(nameof(AudioSoundList.MusicMenu)),
            UpgradeButton = R(nameof(AudioSoundList.UpgradeButton)),
            Talk = R(nameof(AudioSoundList.Talk)),
            NewRecord = R(nameof(AudioSoundList.NewRecord)),
            PrizeBoxCoins = R(nameof(AudioSoundList.PrizeBoxCoins)),
            PrizeBoxTopReward = R(nameof(AudioSoundList.PrizeBoxTopReward)),
            PrizeBoxKeyUnlocked = R(nameof(AudioSoundList.PrizeBoxKeyUnlocked)),
            ProgressRewardTargetHit = R(nameof(AudioSoundList.ProgressRewardTargetHit)),
            CoinWidgetTallyUp = R(nameof(AudioSoundList.CoinWidgetTallyUp)),
            CoinWidgetTallyDown = R(nameof(AudioSoundList.CoinWidgetTallyDown)),
        };
    }

    /// <summary>
    /// The game's mixer: groups Master, Music and SFX in that order, and the snapshots "All" (everything on),
    /// "None" (the master silent), "Music" (effects silent) and "SFX" (music silent).
    /// </summary>
    public static AudioMixer CreateMixer()
    {
        var mixer = AudioMixer.CreateStandard("GameMixer");
        mixer.AddSnapshot(AllSnapshot);
        mixer.AddSnapshot(NoneSnapshot).SetVolume(AudioMixer.MasterName, 0f).SetVolume(AudioMixer.MusicName, 0f).SetVolume(AudioMixer.EffectsName, 0f);
        mixer.AddSnapshot(MusicSnapshot).SetVolume(AudioMixer.EffectsName, 0f);
        mixer.AddSnapshot(SfxSnapshot).SetVolume(AudioMixer.MusicName, 0f);
        return mixer;
    }

    /// <summary>Registers the sound list, the pursuit clips and a new mixer in the world's resource store.</summary>
    public static void Register(World world)
    {
        world.Resources.Register(SoundListPath, CreateSoundList());
        world.Resources.Register(MixerPath, CreateMixer());
        world.Resources.Register(RotorHumPath, new AudioClipReference(Clips["RotorHum"]));
        world.Resources.Register(SirenPath, new AudioClipReference(Clips["Siren"]));
        world.Resources.Register(ShotPath, new AudioClipReference(Clips["Shot"]));
        world.Resources.Register(CrashPath, new AudioClipReference(Clips["Crash"]));
        world.Resources.Register(EscapeWarningPath, new AudioClipReference(Clips["EscapeWarning"]));
        world.Resources.Register(HitPath, new AudioClipReference(Clips["Hit"]));
        world.Resources.Register(RicochetPath, new AudioClipReference(Clips["Ricochet"]));
    }

    /// <summary>
    /// Gives the boot object the game's audio interface (the registered mixer, its snapshots and sound list; they
    /// are registered first if missing) and the click of pressed controls. Call while building the boot object,
    /// before it wakes.
    /// </summary>
    public static AudioInterface AddAudioInterface(SceneObject bootObject)
    {
        var resources = bootObject.World.Resources;
        if (!resources.Contains(MixerPath) || !resources.Contains(SoundListPath))
        {
            Register(bootObject.World);
        }
        var mixer = resources.Load<AudioMixer>(MixerPath)!;
        bootObject.AddComponent<AudioAutoButton>();
        return bootObject.AddComponent<AudioInterface>(a =>
        {
            a.m_audioMixer = mixer;
            a.m_allSnapshot = mixer.FindSnapshot(AllSnapshot);
            a.m_noneSnapshot = mixer.FindSnapshot(NoneSnapshot);
            a.m_musicSnapshot = mixer.FindSnapshot(MusicSnapshot);
            a.m_sfxSnapshot = mixer.FindSnapshot(SfxSnapshot);
            a.m_audioSoundList = resources.Load<AudioSoundList>(SoundListPath);
        });
    }

    private static IReadOnlyDictionary<string, AudioClip> Synthesise()
    {
        // The music loops take the longest to render (a third of a second each), so their length is declared ahead:
        // the menus can start the tune, and its time runs, while the samples are still being made; and they are made
        // only once something would play them (see PrepareAll), so a run without a sound device never pays for them.
        var declaredSeconds = new Dictionary<string, double>
        {
            ["MusicMain"] = MusicLoops.MainSeconds,
            ["MusicMenu"] = MusicLoops.MenuSeconds,
        };
        var made = new (string Name, Func<SoundBuffer> Render, float PeakDb)[]
        {
            ("Example", InterfaceSounds.Example, EffectsPeakDb),
            ("ButtonPositive", InterfaceSounds.ButtonPositive, EffectsPeakDb),
            ("ButtonNegative", InterfaceSounds.ButtonNegative, EffectsPeakDb),
            ("AutoButton", InterfaceSounds.AutoButton, EffectsPeakDb),
            ("MusicMain", MusicLoops.Main, MainMusicPeakDb),
            ("MusicMenu", MusicLoops.Menu, MenuMusicPeakDb),
            ("UpgradeButton", InterfaceSounds.UpgradeButton, EffectsPeakDb),
            ("Talk", InterfaceSounds.Talk, EffectsPeakDb),
            ("NewRecord", InterfaceSounds.NewRecord, EffectsPeakDb),
            ("PrizeBoxCoins", InterfaceSounds.PrizeBoxCoins, EffectsPeakDb),
            ("PrizeBoxTopReward", InterfaceSounds.PrizeBoxTopReward, EffectsPeakDb),
            ("PrizeBoxKeyUnlocked", InterfaceSounds.PrizeBoxKeyUnlocked, EffectsPeakDb),
            ("ProgressRewardTargetHit", InterfaceSounds.ProgressRewardTargetHit, EffectsPeakDb),
            ("CoinWidgetTallyUp", InterfaceSounds.CoinWidgetTallyUp, EffectsPeakDb),
            ("CoinWidgetTallyDown", InterfaceSounds.CoinWidgetTallyDown, EffectsPeakDb),
            ("RotorHum", PursuitSounds.RotorHum, RotorPeakDb),
            ("Siren", PursuitSounds.Siren, SirenPeakDb),
            ("Shot", PursuitSounds.Shot, EffectsPeakDb),
            ("Crash", PursuitSounds.Crash, EffectsPeakDb),
            ("EscapeWarning", PursuitSounds.EscapeWarning, EffectsPeakDb),
            ("Hit", PursuitSounds.Hit, EffectsPeakDb),
            ("Ricochet", PursuitSounds.Ricochet, EffectsPeakDb),
        };
        var clips = new Dictionary<string, AudioClip>();
        var order = new List<string>();
        foreach (var (name, render, peak) in made)
        {
            // Each clip is made on its own worker, all at once; none depends on another.
            Func<AudioClip> make = () =>
            {
                var buffer = render();
                buffer.Finish(peak);
                return buffer.ToClip(name);
            };
            clips[name] = declaredSeconds.TryGetValue(name, out double seconds)
                ? AudioClip.OnDemand(name, 1, SoundBuffer.SampleRate, SoundBuffer.ToFrames(seconds), make)
                : AudioClip.InBackground(name, make);
            order.Add(name);
        }
        return new OrderedClips(order, clips);
    }

    /// <summary>A read-only name-to-clip table that enumerates in the order the clips were made.</summary>
    private sealed class OrderedClips(List<string> order, Dictionary<string, AudioClip> clips) : IReadOnlyDictionary<string, AudioClip>
    {
        public AudioClip this[string key] => clips[key];
        public IEnumerable<string> Keys => order;
        public IEnumerable<AudioClip> Values => order.Select(n => clips[n]);
        public int Count => order.Count;
        public bool ContainsKey(string key) => clips.ContainsKey(key);
        public bool TryGetValue(string key, out AudioClip value) => clips.TryGetValue(key, out value!);
        public IEnumerator<KeyValuePair<string, AudioClip>> GetEnumerator() => order.Select(n => new KeyValuePair<string, AudioClip>(n, clips[n])).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
