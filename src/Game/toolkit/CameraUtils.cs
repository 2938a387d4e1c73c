using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>Screen-shape test and camera framing.</summary>
public static class CameraUtils
{
    /// <summary>Height over width of the reference portrait screen; taller screens count as large.</summary>
    public const float STANDARD_ASPECT = 1.8f;

    /// <summary>True when the screen is taller, for its width, than the reference screen.</summary>
    public static bool PlayingOnLargeDevice() => Display.Height / (float)Display.Width > STANDARD_ASPECT;

    /// <summary>Moves the camera back along its forward direction until the box from <paramref name="origin"/> around
    /// every object's position, widened by <paramref name="paddingValue"/> on each side, fits the view. The camera's
    /// rotation is kept.</summary>
    public static void PositionCamera(Camera camera, IEnumerable<SceneObject> gameObjects, Vector3 origin, float paddingValue)
    {
        var min = origin;
        var max = origin;
        foreach (var obj in gameObjects)
        {
            var p = obj.Transform.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Frame(camera, Bounds.FromMinMax(min, max), paddingValue);
    }

    /// <summary>As the object form, growing the box from <paramref name="origin"/> by each given box.</summary>
    public static void PositionCamera(Camera camera, IEnumerable<Bounds> bounds, Vector3 origin, float paddingValue)
    {
        var min = origin;
        var max = origin;
        foreach (var b in bounds)
        {
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        Frame(camera, Bounds.FromMinMax(min, max), paddingValue);
    }

    // The horizontal half-angle is taken as the vertical field of view times the aspect, halved.
    private static void Frame(Camera camera, Bounds box, float paddingValue)
    {
        var size = box.Size;
        float fov = camera.FieldOfView * Rotation.Deg2Rad;
        float aspect = camera.Aspect;
        float byWidth = (size.X + 2f * paddingValue) * 0.5f / MathF.Tan(fov * aspect * 0.5f);
        float byHeight = (size.Y + 2f * paddingValue) * 0.5f / MathF.Tan(fov * 0.5f);
        float distance = MathF.Max(byWidth, byHeight);
        camera.Transform.Position = box.Center - distance * camera.Transform.Forward;
    }
}
