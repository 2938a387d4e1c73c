using System.Runtime.InteropServices;

namespace Searchlight.Engine;

/// <summary>Which clock advances an <see cref="Animator"/>.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slows, and stops, with the global time scale.</summary>
    Scaled,

    /// <summary>Real time: for interface animation that must run while game time is slowed or stopped.</summary>
    Unscaled,
}

/// <summary>
/// What a layer is playing: the state's name hash and name, its normalised time, the clip's length in
/// seconds (0 for a state without a clip), whether it loops and its speed. Normalised time counts passes
/// of the clip: 0.5 is half-way through the first pass; a looping state keeps counting past 1 (1.25 is a
/// quarter into the second pass), a state that does not loop stops at exactly 1 and holds its last pose.
/// </summary>
public readonly record struct AnimatorStateInfo(int NameHash, string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public static readonly AnimatorStateInfo None = new(0, "", 0f, 0f, false, 0f);

    public bool IsName(string name) => NameHash == Animator.StringToHash(name);
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on this object: each layer is in one state
/// (or fading from one to another), whose clip's tracks set properties of this object and its children.
/// <para>
/// Timing: the animator advances in <see cref="LateUpdate"/>, after every <see cref="Component.Update"/> of
/// the frame, by the scaled frame time (or the real frame time with <see cref="AnimatorUpdateMode.Unscaled"/>)
/// times <see cref="Speed"/>. In one advance, each layer moves its state's time on, raises clip events,
/// finishes a cross-fade whose time is up or else takes the first transition that holds, and then the
/// pose is written. So a <see cref="Play(string, int, float)"/> or a parameter set in Update is seen in the
/// same frame's advance, and what the frame's advance did is seen by the next frame's updates.
/// </para>
/// <para>
/// <see cref="Play(string, int, float)"/> and <see cref="CrossFade(string, float, int, float)"/> change the
/// state at once (<see cref="GetCurrentStateInfo"/> shows it straight away); the pose follows at the next
/// advance. During a cross-fade the current state is still the one fading out and the state fading in is
/// the next state (<see cref="GetNextStateInfo"/>); both advance, and the current state becomes the new one
/// when the fade's time is up. Switching the component off (<see cref="Component.Enabled"/>) or its object
/// stops the advance; states, times and parameter values are kept.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    private readonly List<LayerRuntime> m_layers = new();
    private readonly Dictionary<string, double> m_values = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationTrack, AnimatedProperty?> m_bindings = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(object Owner, string Name), AnimatedProperty> m_properties = new();
    private readonly Dictionary<AnimatedProperty, BlendEntry> m_blend = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> m_warned = new(StringComparer.Ordinal);
    private AnimatorController? m_controller;
    private float m_speed = 1f;

    /// <summary>
    /// The stable hash of a state or parameter name: 32-bit FNV-1a over the name's UTF-16 code units. Start
    /// from 2166136261; for each code unit c, in order: hash := (hash XOR c) × 16777619, modulo 2^32; the
    /// result is read as a signed 32-bit integer. For names in ASCII this equals FNV-1a over their bytes.
    /// The same name gives the same hash in every run, on every platform.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261u;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>The state machine played; setting it starts every layer afresh, with parameters at their
    /// defaults. A layer enters its default state when it is first used (queried, played or advanced).</summary>
    public AnimatorController? Controller
    {
        get => m_controller;
        set
        {
            m_controller = value;
            m_layers.Clear();
            m_values.Clear();
            Rebind();
        }
    }

    /// <summary>Multiplies the time of every state and cross-fade; 0 freezes the animation.</summary>
    public float Speed
    {
        get => m_speed;
        set => m_speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The speed is a finite number.");
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    public int LayerCount
    {
        get { SyncLayers(); return m_layers.Count; }
    }

    public IReadOnlyList<AnimatorParameter> Parameters => (IReadOnlyList<AnimatorParameter>?)m_controller?.Parameters ?? [];

    /// <summary>
    /// Adds a state to the controller's layer <paramref name="layer"/>, making a controller (and layers up to
    /// that one) when there is none. The controller may be shared: the state is added for every animator using it.
    /// </summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, int layer = 0)
    {
        if (m_controller == null)
        {
            Controller = new AnimatorController(SceneObject.Name);
        }
        var controller = m_controller!;
        while (controller.Layers.Count <= layer)
        {
            controller.AddLayer($"Layer {controller.Layers.Count}");
        }
        return controller.Layers[layer].AddState(name, clip);
    }

    // ----- playing -----

    /// <summary>Switches layer <paramref name="layer"/> to the named state at once, at <paramref name="normalizedTime"/>,
    /// ending any cross-fade. An unknown name is logged and ignored; a layer out of range fails.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        var runtime = RuntimeLayer(layer);
        var state = runtime.Layer.FindState(stateHash);
        if (state == null)
        {
            WarnOnce($"Animator on '{SceneObject.Path}' has no state with hash {stateHash} on layer {layer}.");
            return;
        }
        Enter(runtime, state, normalizedTime);
    }

    /// <summary>Fades layer <paramref name="layer"/> from what it plays into the named state over
    /// <paramref name="duration"/> seconds of the animator's time, the new state starting at
    /// <paramref name="normalizedTime"/>. A duration of 0 or less is a <see cref="Play(string, int, float)"/>.
    /// Fading again during a fade fades from the state that was fading in.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f) =>
        CrossFade(StringToHash(stateName), duration, layer, normalizedTime);

    public void CrossFade(int stateHash, float duration, int layer = 0, float normalizedTime = 0f)
    {
        var runtime = RuntimeLayer(layer);
        var state = runtime.Layer.FindState(stateHash);
        if (state == null)
        {
            WarnOnce($"Animator on '{SceneObject.Path}' has no state with hash {stateHash} on layer {layer}.");
            return;
        }
        StartFade(runtime, state, duration, normalizedTime);
    }

    public bool HasState(int layer, int stateHash)
    {
        SyncLayers();
        return layer >= 0 && layer < m_layers.Count && m_layers[layer].Layer.FindState(stateHash) != null;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        var runtime = RuntimeLayer(layer);
        return runtime.Current == null ? AnimatorStateInfo.None : Info(runtime.Current, runtime.Time);
    }

    /// <summary>The state fading in on the layer, or <see cref="AnimatorStateInfo.None"/> when not in a cross-fade.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        var runtime = RuntimeLayer(layer);
        return runtime.Next == null ? AnimatorStateInfo.None : Info(runtime.Next, runtime.NextTime);
    }

    public bool IsInTransition(int layer) => RuntimeLayer(layer).Next != null;

    public float GetLayerWeight(int layer) => RuntimeLayer(layer).Weight;

    public void SetLayerWeight(int layer, float weight) => RuntimeLayer(layer).Weight = Math.Clamp(weight, 0f, 1f);

    // ----- parameters -----

    public void SetFloat(string name, float value) => SetValue(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => SetValue(name, AnimatorParameterType.Int, value);

    public void SetBool(string name, bool value) => SetValue(name, AnimatorParameterType.Bool, value ? 1 : 0);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 0);

    public float GetFloat(string name) => (float)GetValue(name);

    public int GetInteger(string name) => (int)GetValue(name);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetValue(name) != 0;

    // ----- advancing -----

    /// <summary>Each frame: advances by the frame time of <see cref="UpdateMode"/>.</summary>
    protected internal override void LateUpdate() =>
        Advance(UpdateMode == AnimatorUpdateMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances every layer by <paramref name="seconds"/> (times <see cref="Speed"/>) and writes the pose.
    /// The engine calls it once per frame from the late update.</summary>
    public void Advance(float seconds)
    {
        SyncLayers();
        float dt = seconds * m_speed;
        foreach (var runtime in m_layers)
        {
            AdvanceLayer(runtime, dt);
        }
        ApplyPose();
    }

    /// <summary>Forgets which objects and properties the tracks drive, so they are looked up again (after the hierarchy changed).</summary>
    public void Rebind()
    {
        m_bindings.Clear();
        m_properties.Clear();
    }

    private void AdvanceLayer(LayerRuntime runtime, float dt)
    {
        var state = runtime.Current;
        if (state == null)
        {
            return;
        }
        double before = runtime.Time;
        runtime.Time = StepTime(state, before, dt);
        RaiseEvents(state, before, runtime.Time);
        if (runtime.Current != state)
        {
            return; // an event handler played something else
        }
        if (runtime.Next != null)
        {
            var next = runtime.Next;
            double nextBefore = runtime.NextTime;
            runtime.NextTime = StepTime(next, nextBefore, dt);
            RaiseEvents(next, nextBefore, runtime.NextTime);
            if (runtime.Next != next)
            {
                return;
            }
            runtime.FadeElapsed += MathF.Abs(dt);
            if (runtime.FadeElapsed >= runtime.FadeDuration - 1e-6f)
            {
                runtime.Current = next;
                runtime.Time = runtime.NextTime;
                runtime.Next = null;
            }
            return;
        }
        TakeTransition(runtime, before);
    }

    private static double StepTime(AnimatorState state, double time, float dt)
    {
        double change = (double)dt * state.Speed;
        if (state.Length <= 0f)
        {
            // A state with nothing to play is over as soon as it runs.
            return state.Loop || change == 0 ? time : 1.0;
        }
        double next = time + change / state.Length;
        return state.Loop ? next : Math.Clamp(next, 0.0, 1.0);
    }

    private static void RaiseEvents(AnimatorState state, double before, double after)
    {
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || after <= before)
        {
            return;
        }
        // Every pass k crosses each event at k + its time; a clip that does not loop has only pass 0.
        int firstPass = (int)Math.Floor(before);
        int lastPass = (int)Math.Floor(after);
        for (int pass = Math.Max(firstPass, 0); pass <= lastPass; pass++)
        {
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                double at = pass + e.NormalizedTime;
                if (before < at && at <= after)
                {
                    e.Action();
                }
            }
        }
    }

    private void TakeTransition(LayerRuntime runtime, double before)
    {
        var state = runtime.Current!;
        // By index here and below: a foreach over the read-only lists would box an enumerator every frame.
        var fromAny = runtime.Layer.AnyStateTransitions;
        for (int i = 0; i < fromAny.Count; i++)
        {
            var t = fromAny[i];
            if (t.Destination != state && Passes(t, state, before, runtime.Time))
            {
                Fire(runtime, t);
                return;
            }
        }
        var transitions = state.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (Passes(t, state, before, runtime.Time))
            {
                Fire(runtime, t);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition t, AnimatorState state, double before, double after)
    {
        if (t.HasExitTime)
        {
            bool reached = state.Loop
                ? after > before && Math.Floor(after - t.ExitTime + 1e-9) > Math.Floor(before - t.ExitTime + 1e-9)
                : after >= t.ExitTime - 1e-6;
            if (!reached)
            {
                return false;
            }
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!Holds(c))
            {
                return false;
            }
        }
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var p = m_controller?.FindParameter(c.Parameter);
        if (p == null)
        {
            return false;
        }
        double v = ValueOf(p);
        bool isInt = p.Type == AnimatorParameterType.Int;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => isInt ? (long)v == (long)Math.Round(c.Threshold) : v == c.Threshold,
            AnimatorConditionMode.NotEqual => isInt ? (long)v != (long)Math.Round(c.Threshold) : v != c.Threshold,
            _ => false,
        };
    }

    private void Fire(LayerRuntime runtime, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var p = m_controller?.FindParameter(c.Parameter);
            if (p?.Type == AnimatorParameterType.Trigger)
            {
                m_values[p.Name] = 0;
            }
        }
        StartFade(runtime, t.Destination, t.Duration, t.Offset);
    }

    private static void Enter(LayerRuntime runtime, AnimatorState state, float normalizedTime)
    {
        runtime.Current = state;
        runtime.Time = StartTime(state, normalizedTime);
        runtime.Next = null;
    }

    private static void StartFade(LayerRuntime runtime, AnimatorState state, float duration, float normalizedTime)
    {
        if (!(duration > 0f) || runtime.Current == null)
        {
            Enter(runtime, state, normalizedTime);
            return;
        }
        if (runtime.Next != null)
        {
            runtime.Current = runtime.Next;
            runtime.Time = runtime.NextTime;
        }
        runtime.Next = state;
        runtime.NextTime = StartTime(state, normalizedTime);
        runtime.FadeDuration = duration;
        runtime.FadeElapsed = 0f;
    }

    private static double StartTime(AnimatorState state, float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime))
        {
            return 0.0;
        }
        return state.Loop ? normalizedTime : Math.Clamp(normalizedTime, 0f, 1f);
    }

    // ----- pose -----

    private void ApplyPose()
    {
        foreach (var runtime in m_layers)
        {
            if (runtime.Current == null || runtime.Weight <= 0f)
            {
                continue;
            }
            m_blend.Clear();
            bool fading = runtime.Next != null;
            if (fading)
            {
                Collect(runtime.Current, runtime.Time, into: BlendSlot.From);
                Collect(runtime.Next!, runtime.NextTime, into: BlendSlot.To);
            }
            else
            {
                Collect(runtime.Current, runtime.Time, into: BlendSlot.To);
            }
            float fade = fading ? Math.Clamp(runtime.FadeElapsed / runtime.FadeDuration, 0f, 1f) : 1f;
            foreach (var (property, entry) in m_blend)
            {
                var current = property.Read();
                var from = entry.HasFrom ? entry.From : current;
                var to = entry.HasTo ? entry.To : current;
                var value = fading ? property.Blend(from, to, fade) : to;
                if (runtime.Weight < 1f)
                {
                    value = property.Blend(current, value, runtime.Weight);
                }
                property.Write(value);
            }
        }
        m_blend.Clear();
    }

    private void Collect(AnimatorState state, double time, BlendSlot into)
    {
        var clip = state.Clip;
        if (clip == null)
        {
            return;
        }
        float t = (float)(state.Loop ? time - Math.Floor(time) : Math.Clamp(time, 0.0, 1.0));
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var property = Binding(track);
            if (property == null || !property.IsAlive)
            {
                continue;
            }
            var value = track.Sample(t, property.Read());
            ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(m_blend, property, out _);
            if (into == BlendSlot.From)
            {
                entry.HasFrom = true;
                entry.From = value;
            }
            else
            {
                entry.HasTo = true;
                entry.To = value;
            }
        }
    }

    private AnimatedProperty? Binding(AnimationTrack track)
    {
        if (m_bindings.TryGetValue(track, out var known))
        {
            return known;
        }
        var target = track.Path.Length == 0 ? SceneObject : Transform.Find(track.Path)?.SceneObject;
        var bound = target == null ? null : track.Bind(target);
        if (bound == null)
        {
            WarnOnce($"Animator on '{SceneObject.Path}': a {track.GetType().Name} finds nothing to drive at '{track.Path}'.");
        }
        else if (m_properties.TryGetValue(bound.Key, out var shared))
        {
            bound = shared;
        }
        else
        {
            m_properties[bound.Key] = bound;
        }
        m_bindings[track] = bound;
        return bound;
    }

    // ----- internals -----

    private LayerRuntime RuntimeLayer(int layer)
    {
        SyncLayers();
        if (layer < 0 || layer >= m_layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator on '{SceneObject.Path}' has {m_layers.Count} layers.");
        }
        return m_layers[layer];
    }

    /// <summary>Keeps one runtime layer per controller layer, each in a state once its layer has one.</summary>
    private void SyncLayers()
    {
        if (m_controller == null)
        {
            return;
        }
        var layers = m_controller.Layers;
        while (m_layers.Count < layers.Count)
        {
            m_layers.Add(new LayerRuntime(layers[m_layers.Count]));
        }
        foreach (var runtime in m_layers)
        {
            if (runtime.Current == null && runtime.Layer.DefaultState != null)
            {
                Enter(runtime, runtime.Layer.DefaultState, 0f);
            }
        }
    }

    private static AnimatorStateInfo Info(AnimatorState state, double time) =>
        new(state.NameHash, state.Name, (float)time, state.Length, state.Loop, state.Speed);

    private void SetValue(string name, AnimatorParameterType type, double value)
    {
        var p = m_controller?.FindParameter(name);
        if (p == null)
        {
            WarnOnce($"Animator on '{SceneObject.Path}' has no parameter '{name}'.");
            return;
        }
        if (p.Type != type)
        {
            WarnOnce($"Animator on '{SceneObject.Path}': parameter '{name}' is a {p.Type}, not a {type}.");
            return;
        }
        m_values[name] = value;
    }

    private double GetValue(string name)
    {
        var p = m_controller?.FindParameter(name);
        return p == null ? 0 : ValueOf(p);
    }

    private double ValueOf(AnimatorParameter p) =>
        m_values.TryGetValue(p.Name, out var v) ? v : p.Type == AnimatorParameterType.Trigger ? 0 : p.DefaultValue;

    private void WarnOnce(string message)
    {
        if (m_warned.Add(message))
        {
            World.Log.Warning(message);
        }
    }

    private enum BlendSlot
    {
        From,
        To,
    }

    private struct BlendEntry
    {
        public bool HasFrom;
        public bool HasTo;
        public System.Numerics.Vector4 From;
        public System.Numerics.Vector4 To;
    }

    private sealed class LayerRuntime(AnimatorLayer layer)
    {
        public AnimatorLayer Layer { get; } = layer;
        public float Weight { get; set; } = Math.Clamp(layer.DefaultWeight, 0f, 1f);
        public AnimatorState? Current { get; set; }
        public double Time { get; set; }
        public AnimatorState? Next { get; set; }
        public double NextTime { get; set; }
        public float FadeDuration { get; set; }
        public float FadeElapsed { get; set; }
    }
}
