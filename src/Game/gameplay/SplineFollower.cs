using System.Numerics;
using Searchlight.Engine;

/// <summary>
/// Joins an object that moves on a <see cref="SplineController"/> to a spline from wherever it stands: a
/// temporary Bezier bridge runs from the object's position and heading to the joining point, the controller
/// drives the bridge, and at its end the controller switches onto the joined spline at that point, keeping the
/// direction it had before the join. A join while on a bridge replaces the bridge.
/// <para>On its first frame, unless a join is already under way, it joins <see cref="m_spline"/>, or else the
/// spline its controller already has, at the nearest point. The bridge is destroyed when the object reaches its end or when this component goes.</para>
/// </summary>
public sealed class SplineFollower : Component
{
    private const float DefaultControllerSpeed = 5f;

    public SplinePath? m_spline;

    /// <summary>Length of the bridge's two Bezier handles.</summary>
    public float m_smoothness = 5f;
    public SplineController? m_controller;
    public SplinePath? m_originalSpline;
    public Action? m_onSwitched;

    /// <summary>The joining point as a relative position on the joined spline.</summary>
    public float m_targetPosition;

    /// <summary>The controller was moving in reverse when a join began; never cleared.</summary>
    public bool m_isOriginallyBackward;
    public bool m_isOnBridge;

    private SplinePath? m_bridge;

    /// <summary>The bridge being driven, while <see cref="m_isOnBridge"/>.</summary>
    public SplinePath? Bridge => m_isOnBridge ? m_bridge : null;

    /// <summary>Joins <paramref name="spline"/> at its point nearest to the object.</summary>
    public void JoinSpline(SplinePath spline, Action? onSwitched) => JoinSpline(spline, -1f, onSwitched);

    /// <summary>Joins <paramref name="spline"/> at the nearest point's relative position clamped to [min, max].</summary>
    public void JoinSpline(SplinePath spline, float minPointTF, float maxPointTF, Action? onSwitched)
    {
        float nearest = spline.GetNearestRelativePosition(Transform.Position);
        JoinSpline(spline, Math.Clamp(nearest, minPointTF, maxPointTF), onSwitched);
    }

    /// <summary>Joins <paramref name="spline"/> at relative position <paramref name="pointTF"/>; a negative one (or NaN) means the nearest point.
    /// The bridge takes effect from the controller's next move.</summary>
    public void JoinSpline(SplinePath spline, float pointTF, Action? onSwitched)
    {
        m_onSwitched = onSwitched;
        if (m_isOnBridge && m_controller != null)
        {
            DestroyBridge();
            m_controller.EndReached -= OnBridgeEnd;
            m_controller.Direction = m_isOriginallyBackward ? SplineDirection.Reverse : SplineDirection.Forward;
        }
        if (m_controller == null)
        {
            m_controller = GetComponent<SplineController>()
                ?? SceneObject.AddComponent<SplineController>(c => c.Speed = DefaultControllerSpeed);
        }
        var controller = m_controller;
        controller.Enabled = false;
        controller.Spline = null;
        m_originalSpline = spline;

        float u = pointTF < 0f || float.IsNaN(pointTF) ? spline.GetNearestRelativePosition(Transform.Position) : pointTF;
        var joinPoint = spline.GetWorldPoint(u);
        var tangent = spline.GetWorldTangent(u);
        if (controller.Direction == SplineDirection.Reverse)
        {
            controller.Direction = SplineDirection.Forward;
            m_isOriginallyBackward = true;
            tangent = -tangent;
        }
        m_targetPosition = u;

        var bridgeObject = new SceneObject($"- Bridge Spline to [{spline.Name}]");
        m_bridge = bridgeObject.AddComponent<SplinePath>(s => s.Interpolation = SplineInterpolation.Bezier);
        var from = m_bridge.AddWorldPoint(Transform.Position);
        var to = m_bridge.AddWorldPoint(joinPoint);
        from.AutoHandles = false;
        from.HandleOut = Transform.Forward * m_smoothness;
        to.AutoHandles = false;
        to.HandleIn = -tangent * m_smoothness;

        controller.RelativePosition = 0f;
        controller.Spline = m_bridge;
        controller.EndReached += OnBridgeEnd;
        controller.Enabled = true;
        m_isOnBridge = true;
    }

    protected override void Start()
    {
        // A join asked for before the first frame stands; joining again would bridge onto its own bridge.
        if (m_isOnBridge)
        {
            return;
        }
        if (m_spline != null)
        {
            JoinSpline(m_spline, null);
            return;
        }
        var controller = GetComponent<SplineController>();
        if (controller?.Spline is { } current)
        {
            JoinSpline(current, null);
        }
    }

    protected override void OnDestroy()
    {
        if (m_controller != null)
        {
            m_controller.EndReached -= OnBridgeEnd;
        }
        DestroyBridge();
    }

    private void OnBridgeEnd(SplineController controller)
    {
        DestroyBridge();
        controller.RelativePosition = m_targetPosition;
        controller.Spline = m_originalSpline;
        if (m_isOriginallyBackward)
        {
            controller.Direction = SplineDirection.Reverse;
        }
        controller.EndReached -= OnBridgeEnd;
        m_isOnBridge = false;
        m_onSwitched?.Invoke();
    }

    private void DestroyBridge()
    {
        if (m_bridge != null)
        {
            SceneObject.Destroy(m_bridge.SceneObject);
            m_bridge = null;
        }
    }
}
