using System.Numerics;
using HVUserInterface;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Keeps an interface element over a world object: every frame its local position is the object's place in the
/// main camera's view, measured from the canvas centre in canvas units, plus <see cref="m_offset"/>.
/// <para>Timing: placed on its first frame (taking the screen manager's root canvas when none is set) and then
/// once per frame while the target, the canvas and the main camera exist and following is on.</para>
/// </summary>
public sealed class UIFollowWorldSpaceObject : Component
{
    public SceneObject? m_followTarget;
    public Canvas? m_canvas;
    public bool m_follow = true;
    public Vector2 m_offset;

    public void SetCanvas(Canvas? canvas) => m_canvas = canvas;

    public void SetTarget(Transform? trans) => m_followTarget = trans?.SceneObject;

    protected override void Start()
    {
        if (m_canvas == null && ScreenManager.Exist)
        {
            m_canvas = ScreenManager.Instance!.GetCanvas();
        }
        Place();
    }

    protected override void Update()
    {
        if (m_follow)
        {
            Place();
        }
    }

    private void Place()
    {
        var camera = Camera.Main;
        if (m_followTarget == null || m_followTarget.IsDestroyed || !IsAlive(m_canvas) || camera == null)
        {
            return;
        }
        var v = camera.WorldToViewportPoint(m_followTarget.Transform.Position);
        var size = m_canvas!.RectTransform.Rect;
        var position = new Vector3((v.X - 0.5f) * size.Width + m_offset.X, (v.Y - 0.5f) * size.Height + m_offset.Y, 0f);
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            Transform.LocalPosition = position;
        }
    }
}
