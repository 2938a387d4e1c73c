using System.Numerics;
using HVGameplay;
using Searchlight.Desktop.Drawing.Culling;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing.Lists;

/// <summary>
/// One part of an engine mesh to draw this frame (<see cref="Part"/> indexes its <see cref="MeshPartCache"/>
/// parts), with the square of its distance from the eye, the surface program it is drawn with (0 self-lit, 1 + n
/// lit by n point lights, -1 for a named effect) and the frame's point lights it is shaded with (bit i for
/// <see cref="DrawList.PointLights"/>[i]). <see cref="Model"/> is already Raylib's model matrix.
/// </summary>
internal readonly record struct DrawItem(
    Engine.Mesh Source,
    int Part,
    Engine.Material Material,
    SurfaceKind Kind,
    BoundingSphere Bounds,
    Matrix4x4 Model,
    float Distance,
    int Order,
    int Program,
    uint Lights,
    int MaterialId);

/// <summary>One mesh drawn again as an outline hull: where it stands, and the outline's width on screen and colour.</summary>
internal readonly record struct OutlineDraw(Engine.Mesh Mesh, Matrix4x4 LocalToWorld, float Pixels, Engine.Color Color);

/// <summary>A sprite in drawing order: by sorting order, then furthest first.</summary>
internal readonly record struct SpriteDraw(int Order, float Distance, SpriteRenderer Sprite);

/// <summary>
/// Everything the scene pass draws in a frame, decided before any of it reaches the GPU: plain data, so what is
/// culled, lit and in which order can be checked without a window. Made once and filled again every frame.
/// </summary>
internal sealed class DrawList
{
    /// <summary>The camera drawn from; null when none is live (or the window has no size), and nothing is drawn.</summary>
    public Engine.Camera? Camera { get; set; }

    /// <summary>Width over height of the view.</summary>
    public float Aspect { get; set; }

    /// <summary>Opaque draws by program, then material, then nearest first.</summary>
    public List<DrawItem> Opaque { get; } = new();

    /// <summary>See-through surfaces and named effects, furthest first.</summary>
    public List<DrawItem> Transparent { get; } = new();

    public List<OutlineDraw> Outlines { get; } = new();

    /// <summary>Outlines switched off for now, whose hulls may be made ahead of their first showing.</summary>
    public List<MeshOutline> WaitingOutlines { get; } = new();

    public List<SpriteDraw> Sprites { get; } = new();

    public List<LineRenderer> Lines { get; } = new();

    /// <summary>The point lights of the frame, at most the shader's number, nearest where the camera looks first.</summary>
    public List<Light> PointLights { get; } = new();

    /// <summary>The frame's lighting in Raylib space, its point lights in the order of <see cref="PointLights"/>.</summary>
    public LightingFrame Lighting { get; set; }

    /// <summary>Mesh renderers and parts left out for lying outside the view or being too small to see.</summary>
    public int CulledCount { get; set; }

    public void Clear()
    {
        Camera = null;
        Opaque.Clear();
        Transparent.Clear();
        Outlines.Clear();
        WaitingOutlines.Clear();
        Sprites.Clear();
        Lines.Clear();
        PointLights.Clear();
        CulledCount = 0;
    }
}
