using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Keeps a marker in the interface for each registered world object: while the object is off screen its marker sits
/// at the container's edge in the object's direction (optionally turned to point at it and scaled by how far off
/// centre it is); while it is on screen the marker is hidden, unless the target asked to be shown there or the
/// component clears markers on screen exit. Each target's enter-screen and exit-screen actions run at most once.
/// <para>
/// Timing: markers are placed once per frame in the late update, after every other update, with the projection
/// camera's pose of that frame. A target that is destroyed while registered loses its record and marker in that
/// pass; a projection camera that goes falls back to the main camera; a screen or container too small to hold a
/// marker within the edge margin centres the marker instead of failing.
/// </para>
/// <para>
/// A point behind the camera is not on screen; its marker goes to the edge on the side it lies, found by mirroring
/// its view position through the centre (the perspective divide flips it).
/// </para>
/// </summary>
public sealed class OnScreenIndicators : Component
{
    public const int MAX_ITERATIONS = 1000;
    public const float SCALE_SPEED = 0.05f;
    public const float MOVE_SPEED = 0.005f;
    public const float DOUBLE_SCREEN_SIZE = 2f;

    public ObjectTemplate? m_indicatorModel;
    public bool m_rotate;
    public bool m_clearOnScreenExit;
    public bool m_projectDirection;
    public bool m_scaleWithDistance;
    public bool m_framerateIndependent;
    public float m_edgeBuffer = 50f;
    public float m_projectionStep = 1f;
    public float m_maxScale = 2f;
    public float m_minScale = 1f;

    private float m_moveSpeedScaled;
    private bool m_showing = true;
    private readonly List<OnScreenIndicatorTargetData> m_targetData = new();
    private readonly List<ObjectTemplate?> m_indicators = new();
    private Camera? m_targetCamera;

    /// <summary>The current instance of the current world.</summary>
    public static OnScreenIndicators? Instance
    {
        get
        {
            var slot = World.CurrentOrNull?.State<Slot>();
            return slot != null && IsAlive(slot.Value) ? slot.Value : null;
        }
    }

    /// <summary>The registered targets, in registration order.</summary>
    public IReadOnlyList<OnScreenIndicatorTargetData> Targets => m_targetData;

    public bool Showing => m_showing;

    public Camera? TargetCamera => m_targetCamera;

    protected override void Awake()
    {
        World.State<Slot>().Value = this;
        m_moveSpeedScaled = new Vector2(Display.Width, Display.Height).Length() * MOVE_SPEED;
        m_targetCamera = Camera.Main;
        m_indicators.Add(m_indicatorModel);
    }

    protected override void OnDestroy()
    {
        var slot = World.State<Slot>();
        if (slot.Value == this)
        {
            slot.Value = null;
        }
    }

    public void RegisterIndicatorObject(ObjectTemplate indicator) => m_indicators.Add(indicator);

    /// <summary>Adds a target with <paramref name="indicatorPrefab"/>, registering the template first when it is new.</summary>
    public int AddTarget(SceneObject target, ObjectTemplate indicatorPrefab, bool forceShowOnScreen = false,
        Action? enterScreenCallback = null, Action? exitScreenCallback = null)
    {
        int index = m_indicators.IndexOf(indicatorPrefab);
        if (index < 0)
        {
            RegisterIndicatorObject(indicatorPrefab);
            index = m_indicators.Count - 1;
        }
        return AddTarget(target, forceShowOnScreen, index, enterScreenCallback, exitScreenCallback);
    }

    /// <summary>
    /// Adds a target with the marker template at <paramref name="indicatorModelIndex"/> (the default model when the
    /// index is past the end) and returns the record's id, its index in the list now. The same target may be added
    /// more than once; each addition has its own record and marker.
    /// </summary>
    public int AddTarget(SceneObject target, bool forceShowOnScreen = false, int indicatorModelIndex = 0,
        Action? enterScreenCallback = null, Action? exitScreenCallback = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(indicatorModelIndex);
        var template = indicatorModelIndex <= m_indicators.Count - 1 ? m_indicators[indicatorModelIndex] : m_indicatorModel;
        var marker = template != null ? template.Instantiate(Transform) : new SceneObject("Indicator", Transform);
        RectTransform.GetOrAdd(marker);
        var record = new OnScreenIndicatorTargetData
        {
            target = target,
            indicator = marker,
            forceShowOnScreen = forceShowOnScreen,
            EnterScreenCallback = enterScreenCallback,
            ExitScreenCallback = exitScreenCallback,
            uniqueId = m_targetData.Count,
        };
        m_targetData.Add(record);
        return record.uniqueId;
    }

    /// <summary>Removes the first record of <paramref name="target"/> and its marker; a target without one is ignored.</summary>
    public void RemoveTarget(SceneObject target)
    {
        int index = m_targetData.FindIndex(r => r.target == target);
        if (index >= 0)
        {
            RemoveAt(index);
        }
    }

    public void ClearAllTargets()
    {
        foreach (var record in m_targetData)
        {
            DestroyMarker(record);
        }
        m_targetData.Clear();
    }

    public void SetTargetCamera(Camera? newTargetCamera) => m_targetCamera = newTargetCamera;

    public void Show() => m_showing = true;

    public void Hide() => m_showing = false;

    public void ToggleIndicator(int indicatorIndex, bool isActive)
    {
        if (indicatorIndex >= 0 && indicatorIndex < m_targetData.Count)
        {
            m_targetData[indicatorIndex].active = isActive;
        }
    }

    public int GetIndicatorIndex(int uniqueID) => m_targetData.FindIndex(r => r.uniqueId == uniqueID);

    /// <summary>The vector divided by the largest of its components and 0; meaningful only when a component is positive.</summary>
    public static Vector3 Vector3Maximize(Vector3 vector)
    {
        float largest = MathF.Max(0f, MathF.Max(vector.X, MathF.Max(vector.Y, vector.Z)));
        return vector / largest;
    }

    protected override void LateUpdate()
    {
        if (!m_showing)
        {
            foreach (var record in m_targetData)
            {
                SetMarkerActive(record, false);
            }
            return;
        }
        if (!IsAlive(m_targetCamera))
        {
            m_targetCamera = Camera.Main;
        }
        var container = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        bool canPlace = m_targetCamera != null && container != null && Display.Width > 0 && Display.Height > 0;
        for (int i = 0; i < m_targetData.Count; i++)
        {
            var record = m_targetData[i];
            if (record.target == null || record.target.IsDestroyed)
            {
                RemoveAt(i--);
                continue;
            }
            if (!canPlace)
            {
                SetMarkerActive(record, false);
                continue;
            }
            UpdateRecord(record, m_targetCamera!, container!.Rect);
        }
    }

    private void UpdateRecord(OnScreenIndicatorTargetData record, Camera camera, UiRect container)
    {
        var target = record.target!.Transform;
        var p = target.Position;
        bool onScreen = IsOnScreen(camera, p);
        if (onScreen)
        {
            record.projectionCalculated = false;
            record.wasOnScreen = true;
            if (!record.onScreenNotified)
            {
                record.EnterScreenCallback?.Invoke();
                record.onScreenNotified = true;
            }
            record.onceOnScreen = true;
        }
        else
        {
            if (m_projectDirection)
            {
                p = Project(record, camera, p, target.Forward);
            }
            if (!record.outOfScreenNotified && record.onScreenNotified)
            {
                record.ExitScreenCallback?.Invoke();
                record.outOfScreenNotified = true;
            }
        }

        bool clearedOnExit = !onScreen && record.onceOnScreen && m_clearOnScreenExit;
        bool hiddenOnScreen = onScreen && !m_clearOnScreenExit && !record.forceShowOnScreen;
        if (clearedOnExit || hiddenOnScreen)
        {
            SetMarkerActive(record, false);
            return;
        }

        var s = ScreenPoint(camera, p);
        float x = ClampWithin(s.X * container.Width / Display.Width, m_edgeBuffer, container.Width) - container.Width * 0.5f;
        float y = ClampWithin(s.Y * container.Height / Display.Height, m_edgeBuffer, container.Height) - container.Height * 0.5f;
        var marker = record.indicator!.Transform;
        var goal = new Vector3(x, y, 0f);
        if (record.wasOnScreen)
        {
            marker.LocalPosition = goal;
        }
        else
        {
            float step = m_framerateIndependent ? m_moveSpeedScaled * World.Clock.DeltaTime : m_moveSpeedScaled;
            marker.LocalPosition = MoveTowards(marker.LocalPosition, goal, step);
        }

        if (m_rotate)
        {
            float a = MathF.Atan2(-x, y) * Rotation.Rad2Deg;
            marker.LocalRotation = Rotation.AngleAxis(-a, new Vector3(0f, 0f, -1f));
        }

        if (m_scaleWithDistance)
        {
            float d = new Vector2((s.X - Display.Width * 0.5f) / Display.Width, (s.Y - Display.Height * 0.5f) / Display.Height).Length();
            float lo = MathF.Min(m_minScale, m_maxScale);
            float hi = MathF.Max(m_minScale, m_maxScale);
            float c = Math.Clamp((m_maxScale - m_minScale) * d * DOUBLE_SCREEN_SIZE, lo, hi);
            float k = m_maxScale - c + m_minScale;
            marker.LocalScale = record.wasOnScreen ? new Vector3(k) : MoveEach(marker.LocalScale, k, SCALE_SPEED);
        }

        SetMarkerActive(record, record.active);
        record.wasOnScreen = false;
    }

    /// <summary>Steps the point along the target's heading until it is in view, at most <see cref="MAX_ITERATIONS"/> times; a found point is kept.</summary>
    private Vector3 Project(OnScreenIndicatorTargetData record, Camera camera, Vector3 p, Vector3 forward)
    {
        if (record.projectionCalculated)
        {
            return record.projectedPosition;
        }
        bool found = false;
        for (int i = 0; i < MAX_ITERATIONS; i++)
        {
            p += forward * m_projectionStep;
            if (IsOnScreen(camera, p))
            {
                found = true;
                break;
            }
        }
        record.projectedPosition = p;
        record.projectionCalculated = found;
        return p;
    }

    private static bool IsOnScreen(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        return v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    /// <summary>The point in screen pixels; one behind the camera is mirrored through the centre and pushed past the edge.</summary>
    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        var offset = new Vector2(v.X - 0.5f, v.Y - 0.5f);
        if (v.Z <= 0f)
        {
            offset = -offset;
            float reach = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
            offset = reach > 1e-6f ? offset * MathF.Max(1f, 0.51f / reach) : new Vector2(0f, -0.51f);
        }
        return new Vector2((offset.X + 0.5f) * Display.Width, (offset.Y + 0.5f) * Display.Height);
    }

    /// <summary>Clamps into [margin, size − margin]; a size that cannot hold both margins gives its middle.</summary>
    private static float ClampWithin(float value, float margin, float size)
    {
        if (!float.IsFinite(value))
        {
            return size * 0.5f;
        }
        return size - margin < margin ? size * 0.5f : Math.Clamp(value, margin, size - margin);
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 goal, float maxStep)
    {
        var delta = goal - current;
        float length = delta.Length();
        return length <= maxStep || length == 0f ? goal : current + delta / length * maxStep;
    }

    private static Vector3 MoveEach(Vector3 current, float goal, float maxStep) => new(
        current.X + Math.Clamp(goal - current.X, -maxStep, maxStep),
        current.Y + Math.Clamp(goal - current.Y, -maxStep, maxStep),
        current.Z + Math.Clamp(goal - current.Z, -maxStep, maxStep));

    private void RemoveAt(int index)
    {
        DestroyMarker(m_targetData[index]);
        m_targetData.RemoveAt(index);
    }

    private static void DestroyMarker(OnScreenIndicatorTargetData record)
    {
        if (record.indicator != null && !record.indicator.IsDestroyed)
        {
            SceneObject.Destroy(record.indicator);
        }
    }

    private static void SetMarkerActive(OnScreenIndicatorTargetData record, bool active)
    {
        if (record.indicator != null && !record.indicator.IsDestroyed && record.indicator.ActiveSelf != active)
        {
            record.indicator.SetActive(active);
        }
    }

    /// <summary>One registered target and its marker.</summary>
    public sealed class OnScreenIndicatorTargetData
    {
        public SceneObject? target;
        public SceneObject? indicator;
        public int uniqueId;
        public Vector3 projectedPosition;
        public bool projectionCalculated;
        public bool onceOnScreen;
        public bool onScreenNotified;
        public bool outOfScreenNotified;
        public bool forceShowOnScreen;
        public bool wasOnScreen = true;
        public bool active = true;
        public Action? EnterScreenCallback;
        public Action? ExitScreenCallback;
    }

    /// <summary>The per-world slot of the instance.</summary>
    private sealed class Slot
    {
        public OnScreenIndicators? Value { get; set; }
    }
}
