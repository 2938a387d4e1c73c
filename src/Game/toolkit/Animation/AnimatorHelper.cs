using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Plays named states of the <see cref="Animator"/> on its object and runs a completion action once when a played
/// state ends. One played state is tracked per layer; a new <see cref="Play"/> on a layer replaces the one before,
/// whose pending action is dropped.
/// <para>Timing: the tracking runs in <see cref="Update"/>, so it sees the state as the previous frame's animator
/// advance (in the late update) left it. A played state is entered in the first update after the animator shows it
/// (a cross-fade: once the fade is over); from the next update on, it has finished when its clip has no length, its
/// normalised time has reached 1, or the animator has left it. The action runs in that update, once.</para>
/// </summary>
public sealed class AnimatorHelper : Component
{
    /// <summary>A state this component may play: its name and the animator's hash of it (−1 until first needed).</summary>
    [Serializable]
    public sealed class AnimationHelperState
    {
        public string animationName = "";
        public int animationNameHash = -1;

        public AnimationHelperState()
        {
        }

        public AnimationHelperState(string name)
        {
            animationName = name;
        }

        public int GetAnimNameHash()
        {
            if (animationNameHash == -1)
            {
                animationNameHash = Animator.StringToHash(animationName);
            }
            return animationNameHash;
        }

        public override string ToString() => animationName;
    }

    /// <summary>What is tracked on one layer: the state asked for, then the state entered, and its completion.</summary>
    public sealed class LayerData
    {
        public AnimationHelperState? activeAnimationState;
        public Action? animationCompleteCallback;
        public float currentlClipTime;
        public float startTime;
        public AnimationHelperState? nextAnimationState;
        public bool animationFinished;
        public bool animationStarted;

        public LayerData(AnimationHelperState state, Action? onFinished, float startTime)
        {
            nextAnimationState = state;
            animationCompleteCallback = onFinished;
            this.startTime = startTime;
        }

        /// <summary>The animator has entered <paramref name="state"/>: it becomes the active one, timed from the start time.</summary>
        public void SetupNewActiveState(AnimationHelperState state)
        {
            activeAnimationState = state;
            nextAnimationState = null;
            currentlClipTime = startTime;
            animationFinished = false;
            animationStarted = true;
        }
    }

    public bool m_continueAnimationOnEnable = true;
    public bool m_turnOnAnimatorOnEnable = true;
    public Animator? m_animator;
    public List<AnimationHelperState> m_animStates = new();
    private readonly Dictionary<int, LayerData> m_animatorLayerDatas = new();
    private readonly List<int> m_activeKeys = new();
    private readonly List<int> m_pass = new();

    public List<AnimationHelperState> AnimStates => m_animStates;

    /// <summary>
    /// Plays <paramref name="animationName"/> on <paramref name="layer"/>, and runs <paramref name="onFinished"/> once
    /// when it ends. Nothing happens, and the action never runs, when the animator is missing or switched off, when
    /// <paramref name="checkIsPlayingFirst"/> is set and the layer already plays that state, when this object is
    /// switched off, or when the name is not in <see cref="m_animStates"/> or not a state of that layer.
    /// </summary>
    /// <param name="startTime">Normalised time to start at (ignored by a cross-fade, which starts at 0).</param>
    /// <param name="crossFade">Seconds of cross-fade from the current state; 0 switches at once.</param>
    public void Play(string animationName, Action? onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false,
        float crossFade = 0f, int layer = 0)
    {
        var animator = LiveAnimator;
        if (animator == null || !animator.Enabled)
        {
            return;
        }
        if (checkIsPlayingFirst && layer >= 0 && layer < animator.LayerCount && animator.GetCurrentStateInfo(layer).IsName(animationName))
        {
            return;
        }
        if (!SceneObject.ActiveSelf || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var state = FindState(animationName);
        if (state == null || !animator.HasState(layer, state.GetAnimNameHash()))
        {
            return;
        }
        m_animatorLayerDatas[layer] = new LayerData(state, onFinished, startTime);
        if (!m_activeKeys.Contains(layer))
        {
            m_activeKeys.Add(layer);
        }
        if (crossFade > 0f)
        {
            animator.CrossFade(state.GetAnimNameHash(), crossFade, layer, 0f);
        }
        else
        {
            animator.Play(state.GetAnimNameHash(), layer, startTime);
        }
    }

    public bool HasAnimationStateWithName(string name) => FindState(name) != null;

    /// <summary>The name of the state the layer has entered; "" before that or for a layer never played.</summary>
    public string GetCurrentStateName(int layer) =>
        m_animatorLayerDatas.TryGetValue(layer, out var data) ? data.activeAnimationState?.animationName ?? "" : "";

    public float GetCurrentStateNormalisedTime(int layer) => LiveAnimator?.GetCurrentStateInfo(layer).NormalizedTime ?? 0f;

    public void SetAnimatorSpeed(float speed)
    {
        if (LiveAnimator is { } animator)
        {
            animator.Speed = speed;
        }
    }

    public void StopAnimator()
    {
        if (LiveAnimator is { } animator)
        {
            animator.Enabled = false;
        }
    }

    public void SetBool(string name, bool value) => LiveAnimator?.SetBool(name, value);

    public void SetInt(string name, int value) => LiveAnimator?.SetInteger(name, value);

    public void SetFloat(string name, float value) => LiveAnimator?.SetFloat(name, value);

    public void SetTrigger(string name) => LiveAnimator?.SetTrigger(name);

    public IReadOnlyList<AnimatorParameter> GetAnimatorParameters() => LiveAnimator?.Parameters ?? [];

    public void SetAnimator(Animator? animator) => m_animator = animator;

    public Animator? GetAnimator() => m_animator;

    public List<AnimationHelperState> GetAnimationList() => m_animStates;

    /// <summary>Replaces the playable states with one per name, in order, each hashed at once.</summary>
    public void SetStates(IEnumerable<string> names)
    {
        m_animStates.Clear();
        foreach (var name in names)
        {
            var state = new AnimationHelperState(name);
            state.GetAnimNameHash();
            m_animStates.Add(state);
        }
    }

    /// <summary>Renames entry <paramref name="index"/>, which must exist; its hash is worked out again when needed.</summary>
    public void ChangeAnimaState(int index, string name)
    {
        var state = m_animStates[index];
        state.animationName = name;
        state.animationNameHash = -1;
    }

    protected override void Awake()
    {
        m_animator ??= GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        var animator = LiveAnimator;
        if (animator == null)
        {
            return;
        }
        animator.Enabled = m_turnOnAnimatorOnEnable;
        if (!m_continueAnimationOnEnable)
        {
            return;
        }
        foreach (var (layer, data) in m_animatorLayerDatas)
        {
            var state = data.activeAnimationState ?? data.nextAnimationState;
            if (state != null && animator.HasState(layer, state.GetAnimNameHash()))
            {
                animator.Play(state.GetAnimNameHash(), layer, data.currentlClipTime);
            }
        }
    }

    protected override void OnDisable()
    {
        if (LiveAnimator is not { } animator)
        {
            return;
        }
        // The resume point is the time at switch-off, not the one the last update saw a frame earlier.
        foreach (var (layer, data) in m_animatorLayerDatas)
        {
            if (data.activeAnimationState != null && layer < animator.LayerCount)
            {
                var info = animator.GetCurrentStateInfo(layer);
                if (info.NameHash == data.activeAnimationState.GetAnimNameHash())
                {
                    data.currentlClipTime = info.NormalizedTime;
                }
            }
        }
        animator.Enabled = false;
    }

    protected override void Update()
    {
        var animator = LiveAnimator;
        if (animator == null || m_activeKeys.Count == 0)
        {
            return;
        }
        // Completion actions may play again; what they add is tracked from the next frame on.
        m_pass.Clear();
        m_pass.AddRange(m_activeKeys);
        foreach (int layer in m_pass)
        {
            if (m_activeKeys.Contains(layer) && m_animatorLayerDatas.TryGetValue(layer, out var data))
            {
                Track(animator, layer, data);
            }
        }
    }

    private void Track(Animator animator, int layer, LayerData data)
    {
        var info = animator.GetCurrentStateInfo(layer);
        data.currentlClipTime = info.NormalizedTime;

        if (data.nextAnimationState != null)
        {
            if (info.NameHash == data.nextAnimationState.GetAnimNameHash())
            {
                data.SetupNewActiveState(data.nextAnimationState);
            }
            return;
        }
        if (data.animationFinished)
        {
            return;
        }
        bool finished = info.Length <= float.Epsilon
            || info.NormalizedTime >= 1f
            || info.NameHash != data.activeAnimationState!.GetAnimNameHash();
        if (!finished)
        {
            return;
        }
        data.animationFinished = true;
        m_activeKeys.Remove(layer);
        var callback = data.animationCompleteCallback;
        data.animationCompleteCallback = null;
        callback?.Invoke();
    }

    private AnimationHelperState? FindState(string name)
    {
        foreach (var s in m_animStates)
        {
            if (s.animationName == name)
            {
                return s;
            }
        }
        return null;
    }

    private Animator? LiveAnimator => Component.IsAlive(m_animator) ? m_animator : null;
}
