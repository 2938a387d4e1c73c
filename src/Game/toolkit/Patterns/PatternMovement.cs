/*
 * Runs one motion as a small state machine around m_timer. Play and PlayBackwards go through
 * Begin, which reloads the timer, direction, loop count and callback; from the next frame Update
 * calls Advance, which moves the timer, has Apply write the pose to the target transform, and then
 * either starts another pass or deactivates and invokes the callback. Value and Curve turn pass
 * progress into the eased value that Apply writes. In a Pattern that callback starts the next
 * motion at once, inside the same Advance call.
 */
using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A designed, time-based motion of one object: over <see cref="m_duration"/> seconds of scaled game time it blends
/// the local rotation, scale or position from <see cref="m_initial"/> to <see cref="m_end"/> along
/// <see cref="m_curve"/>, moves the object along a toolkit <see cref="Spline"/>, or just waits. Passes loop
/// (<see cref="m_loops"/> extra passes, negative for ever), may ping-pong, and the completion action is given the
/// overshoot of the last frame so that motions chain without gaps. A <see cref="Pattern"/> on the same object
/// drives its motions itself.
/// <para>A duration of zero or less finishes a pass on the frame it starts, at the end value.</para>
/// </summary>
public sealed class PatternMovement : Component
{
    public enum TYPE
    {
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    /// <summary>The up vector used when turning along a spline, an axis of the moved object.</summary>
    public enum DirectionVector
    {
        /// <summary>
        /// Apply casts this enum by number to HVGameplay.DirectionVector, so both must keep the
        /// same numbering.
        /// </summary>
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    public TYPE m_type;
    public Vector3 m_initial;
    public Vector3 m_end = Vector3.One;
    public bool m_pingpong;
    public bool m_reversed;
    public float m_duration = 1f;
    public int m_loops;
    public AnimationCurve? m_curve;
    /// <summary>
    /// Phase at which a pass starts, in seconds. The timer runs from here to here plus m_duration,
    /// and Advance wraps the part beyond m_duration back to the beginning of the motion.
    /// </summary>
    public float m_initialTime;
    /// <summary>
    /// Read only by Start; callers of Play hand in their own offset.
    /// </summary>
    public float m_timeOffset;
    public bool m_playAtStart;
    public Spline? m_spline;
    public DirectionVector m_rotationDirectionVector;
    public bool m_orientateToSplineDirection;
    public Color m_directionColour = new(0f, 1f, 0f, 1f);
    public float m_timer;
    public bool m_active;
    public bool m_internalReversed;
    /// <summary>
    /// Extra passes left. A negative count is decremented away from 0, which is what keeps the
    /// motion looping.
    /// </summary>
    public int m_currentLoops;
    public Action<float>? m_callback;
    public float m_speedMultiplier = 1f;
    public Transform? m_MovementTransform;

    public int Loops => m_loops;
    public TYPE PatternType => m_type;
    public bool PlayAtStart => m_playAtStart;
    public float Duration => m_duration;
    public Vector3 Initial => m_initial;
    public Vector3 End => m_end;
    public bool IsActive => m_active;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    private int m_startedOnFrame = -1;

    private Transform Target => m_MovementTransform ?? Transform;

    public TYPE GetPatternType() => m_type;
    public Vector3 GetStart() => m_initial;
    public Vector3 GetEnd() => m_end;
    public void SetLoops(int loops) => m_loops = loops;
    public void SetMovementTarget(Transform trans) => m_MovementTransform = trans;
    /// <summary>
    /// The Grab methods read the transform that is the target at the moment of the call, so
    /// SetMovementTarget has to come first.
    /// </summary>
    public void GrabRotationInitial() => m_initial = Target.LocalEulerAngles;
    public void GrabRotationEnd() => m_end = Target.LocalEulerAngles;
    public void GrabScaleInitial() => m_initial = Target.LocalScale;
    public void GrabScaleEnd() => m_end = Target.LocalScale;
    public void SetPositionInitial(Vector3 pos) => m_initial = pos;
    public void SetPositionEnd(Vector3 pos) => m_end = pos;
    public void SetEditorValues(Color direction) => m_directionColour = direction;
    public Color GetSplineDirectionColour() => m_directionColour;

    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    /// <summary>
    /// Without a spline this is the target's present position, so a reset leaves the position as it
    /// is.
    /// </summary>
    public Vector3 GetSplinePoint(float t) => m_spline?.GetPoint(t) ?? Target.LocalPosition;

    /// <summary>The spline's unit direction at t; zero where the curve has no direction (coincident points).</summary>
    public Vector3 GetSplineDirection(float t)
    {
        var v = m_spline?.GetVelocity(t) ?? Vector3.Zero;
        // The limit applies to the squared length, so speeds up to 1e-6 count as no direction;
        // normalizing a zero vector would give NaN.
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    public int GetSplineCount() => m_spline?.CurveCount ?? 0;

    protected override void Awake()
    {
        // A Pattern waits for each motion's callback before it goes on, so a motion that looped
        // for ever would hold up the sequence. The duration is left alone because Pattern sums it
        // in its own Awake.
        if (GetComponent<Pattern>() != null)
        {
            m_playAtStart = false;
            m_pingpong = false;
            m_loops = 0;
            m_timeOffset = 0f;
        }
    }

    protected override void Start()
    {
        if (m_playAtStart)
        {
            Play(null, m_timeOffset, 1f);
        }
    }

    public void Play(Action<float>? callback, float timeOffset, float speedMultiplier) =>
        Begin(callback, timeOffset, speedMultiplier, m_reversed);

    public void PlayBackwards(Action<float>? callback, float timeOffset, float speedMultiplier) =>
        Begin(callback, timeOffset, speedMultiplier, !m_reversed);

    /// <summary>
    /// Keeps timer, direction and loops, so setting m_active again continues from here, while Play
    /// starts over.
    /// </summary>
    public void Pause() => m_active = false;

    /// <summary>
    /// Rewinds the state without invoking the callback, so a Pattern does not move on. Only with
    /// reset is the object moved too, to m_initial or the start of the spline, whichever direction
    /// was playing.
    /// </summary>
    public void Stop(bool reset)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset)
        {
            return;
        }
        var target = Target;
        switch (m_type)
        {
            case TYPE.ROTATION:
                target.LocalRotation = Rotation.Euler(m_initial);
                break;
            case TYPE.SCALE:
                target.LocalScale = m_initial;
                break;
            case TYPE.POSITION:
                target.LocalPosition = m_initial;
                break;
            case TYPE.SPLINE:
                target.LocalPosition = GetSplinePoint(0f);
                target.LocalRotation = Quaternion.Identity;
                break;
        }
    }

    private void Begin(Action<float>? callback, float timeOffset, float speedMultiplier, bool reversed)
    {
        m_callback = callback;
        m_active = true;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
        m_speedMultiplier = speedMultiplier;
        m_startedOnFrame = World.Clock.FrameCount;
    }

    protected override void Update()
    {
        // A pass started during this frame (a chained motion) already holds this frame's overshoot in its timer.
        if (m_active && m_startedOnFrame != World.Clock.FrameCount)
        {
            Advance(Time.DeltaTime);
        }
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds of scaled time.</summary>
    public void Advance(float deltaTime)
    {
        // At most one pass ends per call.
        float end = m_initialTime + m_duration;
        if (m_timer < end)
        {
            m_timer += deltaTime * m_speedMultiplier;
            float t = m_timer;
            // With m_initialTime 0.5 and m_duration 2 the timer runs from 0.5 to 2.5; at 2.25 t
            // becomes 0.25, an eighth of the way through. Without an initial time t stays above
            // the duration and is held at 1 below, so the pass ends exactly on its end pose.
            if (t > m_duration && m_initialTime > 0f)
            {
                t -= m_duration;
            }
            if (m_type != TYPE.DELAY)
            {
                float r = m_duration > 0f ? Math.Min(t / m_duration, 1f) : 1f;
                Apply(r);
            }
        }
        else if (m_duration <= 0f && m_type != TYPE.DELAY)
        {
            // With no duration the timer already stands at the end, so the branch above is skipped
            // and the end pose must be written here.
            Apply(1f);
        }
        if (m_timer >= end)
        {
            if (m_currentLoops != 0)
            {
                m_currentLoops--;
                // Carries the overshoot over: with a duration of 1, a timer of 1.02 restarts at
                // 0.02.
                m_timer = m_initialTime + (m_timer - end);
                if (m_pingpong)
                {
                    m_internalReversed = !m_internalReversed;
                }
            }
            else
            {
                // Must precede the callback, which may play this same motion again, as a Pattern
                // with a single motion does; clearing the flag afterwards would stop the new run.
                // The overshoot passed on already includes the speed multiplier.
                m_active = false;
                m_callback?.Invoke(m_timer - end);
            }
        }
    }

    private void Apply(float r)
    {
        var target = Target;
        switch (m_type)
        {
            case TYPE.ROTATION:
                // Euler angles are blended per axis, not by the shortest turn: 350 to 10 goes back
                // through 340 degrees, and 0 to 720 makes two full turns.
                target.LocalRotation = Rotation.Euler(Value(r));
                break;
            case TYPE.SCALE:
                target.LocalScale = Value(r);
                break;
            case TYPE.POSITION:
                var p = Value(r);
                if (target.Parent != null)
                {
                    // Cancels the parent's scale, so a value of 10 under a parent scaled by 2
                    // becomes local 5.
                    p = DivideSafely(p, target.Parent.LossyScale);
                }
                target.LocalPosition = p;
                break;
            case TYPE.SPLINE:
                if (m_spline == null)
                {
                    return;
                }
                // Reversing mirrors the curve's input here, so the easing is retraced backwards;
                // Value swaps the end points instead and keeps the easing running forwards.
                float d = Curve(m_internalReversed ? 1f - r : r);
                target.LocalPosition = m_spline.GetPoint(d);
                if (m_orientateToSplineDirection)
                {
                    var direction = GetSplineDirection(d);
                    // Without a direction the last rotation is kept.
                    if (direction != Vector3.Zero)
                    {
                        var up = SplinePlacer.Direction(target, (HVGameplay.DirectionVector)(int)m_rotationDirectionVector);
                        target.LookAt(target.LocalPosition + direction, up);
                    }
                }
                break;
        }
    }

    private Vector3 Value(float r)
    {
        // The clamp flattens curves that overshoot: 1.2 gives the end value itself. Spline motions
        // call Curve directly and are not clamped here.
        float c = Math.Clamp(Curve(r), 0f, 1f);
        var from = m_internalReversed ? m_end : m_initial;
        var to = m_internalReversed ? m_initial : m_end;
        return from + (to - from) * c;
    }

    private float Curve(float r)
    {
        // No curve means linear progress, which also replaces a NaN or infinite result before it
        // can reach the transform.
        float value = m_curve?.Evaluate(r) ?? r;
        return float.IsFinite(value) ? value : r;
    }

    /// <summary>
    /// An axis with zero scale keeps its value undivided, avoiding infinity or NaN in the position.
    /// </summary>
    private static Vector3 DivideSafely(Vector3 p, Vector3 scale) => new(
        scale.X != 0f ? p.X / scale.X : p.X,
        scale.Y != 0f ? p.Y / scale.Y : p.Y,
        scale.Z != 0f ? p.Z / scale.Z : p.Z);
}
