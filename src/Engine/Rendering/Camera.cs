using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// A perspective camera looking along its object's +z. The aspect follows the screen. Screen points are
/// pixels from the bottom left; viewport points run 0..1 from the bottom left; z of a screen or viewport
/// point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.043f, 0.063f, 0.125f);

    /// <summary>Cameras draw in increasing depth; the main camera is the enabled one tagged "MainCamera", else the first.</summary>
    public float Depth { get; set; }

    public float Aspect => Display.Width / (float)Display.Height;

    /// <summary>The camera that draws the scene: the first enabled, active one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in World.Current.State<LiveCameras>().List)
            {
                if (c.SceneObject.CompareTag(MainCameraTag))
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() => World.State<LiveCameras>().List.Add(this);

    protected internal override void OnDisable() => World.State<LiveCameras>().List.Remove(this);

    /// <summary>Enabled, active cameras in the order they were enabled; kept so finding the main camera is cheap.</summary>
    internal sealed class LiveCameras
    {
        public List<Camera> List { get; } = new();
    }

    // Many points are projected from one camera pose each frame (rival tags, indicators, labels): the view matrix is
    // made once per pose. The pose is compared bit for bit, so the matrix is the one the pose would make anew.
    private Vector3 m_viewPosition;
    private Quaternion m_viewRotation;
    private Matrix4x4 m_view;
    private bool m_hasView;

    /// <summary>World to camera space: +x right, +y up, +z forward (left-handed, like the world).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            if (!m_hasView || !SameBits(position, m_viewPosition) || !SameBits(rotation, m_viewRotation))
            {
                m_view = TransformMatrices.WorldToLocalWithoutScale(position, rotation);
                m_viewPosition = position;
                m_viewRotation = rotation;
                m_hasView = true;
            }
            return m_view;
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float tanHalf = MathF.Tan(FieldOfView * Rotation.Deg2Rad / 2f);
        float z = v.Z == 0 ? 1e-6f : v.Z;
        float x = v.X / (z * tanHalf * Aspect);
        float y = v.Y / (z * tanHalf);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * Display.Width, vp.Y * Display.Height, vp.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * Rotation.Deg2Rad / 2f);
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * Aspect * viewport.Z, (viewport.Y * 2f - 1f) * tanHalf * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Display.Width, screen.Y / Display.Height, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Display.Width, screen.Y / Display.Height, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Display.Width, viewport.Y * Display.Height, viewport.Z);

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f));
        var origin = Transform.Position;
        return new Ray(origin, Vector3.Normalize(far - origin));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

internal static class TransformMatrices
{
    /// <summary>The inverse of position and rotation only, so a scaled camera object does not distort the view.</summary>
    public static Matrix4x4 WorldToLocalWithoutScale(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
}
