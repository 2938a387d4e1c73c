using Searchlight.Desktop.Drawing.Text;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Everything drawn in a frame, in order: the 3D view, the text labels over it, then the interface canvases on
/// top. Owns the GPU resources the passes share (the shape shader, textures, glyph atlases).
/// </summary>
internal sealed class FrameDrawer : IDisposable
{
    private readonly ShapeShader m_shapes = new();
    private readonly TextureCache m_textures = new();
    private readonly TextPainter? m_painter;
    private readonly SceneDrawer m_scene;
    private readonly TextDrawer m_labels;
    private readonly UiDrawer m_ui;
    private readonly World m_world;

    public FrameDrawer(World world)
    {
        m_world = world;
        var measurer = UiContext.Of(world).TextMeasurer as FontTextMeasurer;
        if (measurer != null)
        {
            m_painter = new TextPainter(measurer.Fonts);
        }
        m_scene = new SceneDrawer(world, m_shapes, m_textures, Profile);
        m_labels = new TextDrawer(world.Log);
        m_ui = new UiDrawer(m_shapes, m_textures, m_painter);
    }

    public SceneDrawer Scene => m_scene;

    /// <summary>Time per drawing phase, draw calls and triangles, over the frames drawn so far.</summary>
    public DrawProfile Profile { get; } = new();

    public UiDrawer Ui => m_ui;

    public void Draw(int width, int height)
    {
        m_textures.BeginFrame();
        m_painter?.BeginFrame();
        m_scene.Draw(width, height);
        long mark = DrawProfile.Now();
        m_labels.Draw(m_world, width, height);
        mark = Profile.Mark(DrawPhase.Labels, mark);
        m_ui.Draw(m_world, width, height);
        Profile.Mark(DrawPhase.Interface, mark);
    }

    public void Dispose()
    {
        m_scene.Dispose();
        m_labels.Dispose();
        m_painter?.Dispose();
        m_textures.Dispose();
        m_shapes.Dispose();
    }
}
