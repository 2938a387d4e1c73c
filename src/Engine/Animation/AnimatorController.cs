namespace Searchlight.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger,
}

/// <summary>A parameter that transitions test; values are held per animator, starting at the default.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f)
{
    public int NameHash { get; } = Animator.StringToHash(Name);
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    /// <summary>A float or int is above the threshold.</summary>
    Greater,

    /// <summary>A float or int is below the threshold.</summary>
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equals,

    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One test of a transition on a parameter; a parameter that is not declared fails every test.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way from one state to another. It fires when all its conditions hold and, with an exit time, once
/// the state's normalised time has reached <see cref="ExitTime"/> (for a looping state: when a pass
/// crosses that point of the clip). A transition with neither conditions nor exit time fires at once.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> m_conditions = new();

    internal AnimatorTransition(AnimatorState destination, float duration)
    {
        Destination = destination;
        Duration = duration;
    }

    public AnimatorState Destination { get; }

    /// <summary>Seconds of cross-fade (0 switches at once), in the animator's time.</summary>
    public float Duration { get; set; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    public IReadOnlyList<AnimatorCondition> Conditions => m_conditions;

    /// <summary>Adds a condition; returns this transition, for chaining.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        m_conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Gives the transition an exit time; returns this transition, for chaining.</summary>
    public AnimatorTransition AtExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}

/// <summary>A named state of a layer: a clip (or none) played at a speed, and its transitions out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> m_transitions = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float Speed { get; set; } = 1f;

    public bool Loop => Clip?.Loop ?? false;

    /// <summary>Seconds of the clip; 0 for a state without one.</summary>
    public float Length => Clip?.Length ?? 0f;

    public IReadOnlyList<AnimatorTransition> Transitions => m_transitions;

    /// <summary>Adds a transition to <paramref name="destination"/>, tested in the order added.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0f)
    {
        var t = new AnimatorTransition(destination, duration);
        m_transitions.Add(t);
        return t;
    }

    public override string ToString() => $"state {Name}";
}

/// <summary>A layer of states. Later layers are applied over earlier ones, blended by their weight.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> m_states = new();
    private readonly List<AnimatorTransition> m_anyStateTransitions = new();

    internal AnimatorLayer(string name, float weight)
    {
        Name = name;
        DefaultWeight = weight;
    }

    public string Name { get; }

    /// <summary>The weight each animator starts with for this layer (0..1).</summary>
    public float DefaultWeight { get; set; }

    public IReadOnlyList<AnimatorState> States => m_states;

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions tested from whatever state the layer is in (before that state's own), never into the state it is already in.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => m_anyStateTransitions;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        int hash = Animator.StringToHash(name);
        if (FindState(hash) != null)
        {
            throw new ArgumentException($"Layer '{Name}' already has a state named '{name}'.", nameof(name));
        }
        var state = new AnimatorState(name, clip);
        m_states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0f)
    {
        var t = new AnimatorTransition(destination, duration);
        m_anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in m_states)
        {
            if (s.NameHash == nameHash)
            {
                return s;
            }
        }
        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}

/// <summary>
/// The states, layers and parameters of a state machine: data that any number of <see cref="Animator"/>s
/// can share, each with its own playback state and parameter values. It starts with one layer, "Base Layer".
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> m_layers = new();
    private readonly List<AnimatorParameter> m_parameters = new();

    public AnimatorController(string name = "Animator Controller")
    {
        Name = name;
        m_layers.Add(new AnimatorLayer("Base Layer", 1f));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => m_layers;

    public IReadOnlyList<AnimatorParameter> Parameters => m_parameters;

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(name, weight);
        m_layers.Add(layer);
        return layer;
    }

    /// <summary>Declares a parameter; a second declaration of a name fails.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (FindParameter(name) != null)
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        }
        var p = new AnimatorParameter(name, type, defaultValue);
        m_parameters.Add(p);
        return p;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in m_parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }
}
