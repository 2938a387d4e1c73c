using System.Numerics;
using EngineColor = Searchlight.Engine.Color;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Converts from the engine's left-handed world to Raylib's right-handed one by mirroring z. The picture is
/// unchanged by the mirror, so front faces (clockwise in the engine) still appear clockwise on screen, which
/// OpenGL calls back faces: the scene pass therefore culls OpenGL's front faces.
/// </summary>
internal static class Handedness
{
    /// <summary>The z mirror, in System.Numerics' row-vector convention.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine local-to-world matrix as the model matrix Raylib expects (mirrored, column-vector layout).</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * Mirror);

    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
