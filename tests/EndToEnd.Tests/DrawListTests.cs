/*
 * Checks what DrawListBuilder puts into a DrawList. Each test places objects with the Renderer and
 * PointLight helpers, calls Build, then reads the list's opaque, transparent, light and outline
 * entries. Nothing is handed to the builder directly: it finds the objects through the host's
 * world, so the host has to exist before the first SceneObject. xUnit makes a new instance of the
 * class for each test, so host, camera and builder are shared only within one test.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Desktop.Drawing;
using Searchlight.Desktop.Drawing.Batching;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Desktop.Drawing.Lists;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// The frame's draw list, built from the world's registered renderers and lights with no GPU: what is culled,
/// which lights the frame and each draw take, and in what order things are drawn.
/// </summary>
public class DrawListTests
{
    /// <summary>
    /// An upright window of aspect 0.5625. With a 60° high view, the half-width seen at depth z is
    /// about 0.577 × 0.5625 × z, or 3.2 m at 10 m, which limits how far aside a test may place
    /// things.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Field initialisers run before the constructor body, so the world is there when the camera's
    /// object is made.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_camera;
    private readonly DrawListBuilder m_builder;

    /// <summary>
    /// Only the far plane is set here; the other view values are the Camera's own defaults, and the
    /// distances in the tests depend on them too.
    /// </summary>
    public DrawListTests()
    {
        // At the origin looking along +z, 60° high, clipping at 0.3 and 100.
        m_camera = new SceneObject("Camera").AddComponent<Camera>(c => c.FarClip = 100f);
        m_builder = new DrawListBuilder(m_host.World);
    }

    /// <summary>
    /// Fills a new list on each call, so the counts a test reads come from one build.
    /// </summary>
    private DrawList Build()
    {
        var list = new DrawList();
        m_builder.Build(m_camera, Width, Height, list);
        return list;
    }

    /// <summary>
    /// A null mesh becomes the unit box, while a null material is passed on as null. Tests that
    /// look draws up by name give the material the object's name, because Names reads the material.
    /// </summary>
    private static MeshRenderer Renderer(string name, Vector3 at, Material? material = null, float scale = 1f, Mesh? mesh = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(scale);
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh ?? Mesh.Box;
            r.SharedMaterial = material;
        });
    }

    /// <summary>
    /// Intensity and colour keep the component's defaults; a test that needs other values sets them
    /// on the returned light.
    /// </summary>
    private static Light PointLight(string name, Vector3 at, float range, bool baked = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = range; l.Baked = baked; });
    }

    private static List<string> Names(IEnumerable<DrawItem> items) =>
        items.Select(i => i.Material.Name).ToList();

    [Fact]
    public void Renderers_behind_the_eye_beyond_the_far_plane_or_too_small_to_see_are_culled_and_switched_off_ones_never_seen()
    {
        Renderer("ahead", new Vector3(0f, 0f, 10f), new Material("ahead", Color.White));
        Renderer("behind", new Vector3(0f, 0f, -10f), new Material("behind", Color.White));
        Renderer("beyond", new Vector3(0f, 0f, 150f), new Material("beyond", Color.White));
        // A 5 cm box at 90 m, where one metre covers about 960 / (2 × 90 × 0.577) = 9.2 pixels, so
        // it is under half a pixel high. It lies inside the far plane, so only its size can rule
        // it out.
        Renderer("speck", new Vector3(0f, 0f, 90f), new Material("speck", Color.White), scale: 0.05f);
        Renderer("off", new Vector3(0f, 0f, 12f), new Material("off", Color.White)).Enabled = false;
        Renderer("hidden", new Vector3(0f, 0f, 12f), new Material("hidden", Color.White)).Visible = false;

        var list = Build();

        Assert.Equal(["ahead"], Names(list.Opaque));
        // Counts "behind", "beyond" and "speck". The disabled and the invisible renderer are not
        // counted, which tells being culled from never being considered.
        Assert.Equal(3, list.CulledCount);
        Assert.Same(m_camera, list.Camera);
    }

    [Fact]
    public void A_large_mesh_is_drawn_as_the_parts_in_view_only()
    {
        // A strip of 300 one-metre quads across the view at 60 m, from 150 m left to 150 m right.
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            // The index of this quad's first corner, read before its four vertices are added;
            // quads share no vertices.
            int v = vertices.Count;
            vertices.AddRange([new(i - 150f, 0f, 0f), new(i - 150f, 1f, 0f), new(i - 149f, 1f, 0f), new(i - 149f, 0f, 0f)]);
            indices.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
        }
        var strip = new Mesh("Strip", vertices.ToArray(), indices.ToArray());
        Renderer("strip", new Vector3(0f, 0f, 60f), new Material("strip", Color.White), mesh: strip);

        var list = Build();

        // 40 m cells from x = -150: the view is about ±20 m wide at 60 m, so the cells from -30 and from 10 show and six do not.
        Assert.Equal(2, list.Opaque.Count);
        // 300 m in 40 m cells gives eight parts, the last one 20 m long, and 8 - 2 = 6.
        Assert.Equal(6, list.CulledCount);
        Assert.All(list.Opaque, item => Assert.Same(strip, item.Source));
        // The items share one source mesh and differ by part, so a part listed twice would make
        // the distinct count smaller.
        Assert.Equal(list.Opaque.Count, list.Opaque.Select(i => i.Part).Distinct().Count());
    }

    [Fact]
    public void The_frame_keeps_the_point_lights_nearest_where_the_camera_looks_and_each_draw_the_deepest_few_that_reach_it()
    {
        var sun = new SceneObject("Moon").AddComponent<Light>(l => { l.Color = new Color(0.5f, 0.5f, 1f); l.Intensity = 2f; });
        new SceneObject("Second moon").AddComponent<Light>(l => l.Color = Color.Red);
        // Ten lamps in a row along the view, 3 m apart from 10 m on; where the camera looks is 30 m ahead.
        var lamps = Enumerable.Range(0, 10).Select(i => PointLight($"lamp {i}", new Vector3(0f, 2f, 10f + 3f * i), range: 12f)).ToList();
        PointLight("dark", new Vector3(0f, 2f, 30f), range: 12f).Intensity = 0f;
        var car = Renderer("car", new Vector3(0f, 0f, 24f), new Material("car", Color.White));

        var list = Build();

        Assert.Equal(SurfaceShader.MaxPointLights, list.PointLights.Count);
        Assert.DoesNotContain(lamps[0], list.PointLights);  // furthest from the focus (20 m off)
        Assert.DoesNotContain(lamps[1], list.PointLights);
        // Colour times intensity of the first directional light, (0.5, 0.5, 1) × 2. The red second
        // moon adds nothing.
        Assert.Equal(new Vector3(1f, 1f, 2f), list.Lighting.SunColor);
        Assert.Equal(list.PointLights.Count, list.Lighting.Points.Count);

        var item = Assert.Single(list.Opaque);
        // Bit i of an item's mask stands for entry i of this frame's PointLights, not for the
        // order the lamps were made in, so the bits are turned into names and sorted before
        // comparing.
        var lit = Enumerable.Range(0, list.PointLights.Count).Where(i => (item.Lights & (1u << i)) != 0).Select(i => list.PointLights[i].Name).ToList();
        // Seven of the frame's lamps reach the car; the four nearest it (19, 22, 25 and 28 m) light it, with the program for four.
        Assert.Equal(["lamp 3", "lamp 4", "lamp 5", "lamp 6"], lit.Order());
        Assert.Equal(1 + SurfaceShader.MaxPointLightsPerDraw, item.Program);
        _ = (sun, car);
    }

    [Fact]
    public void A_baked_light_leaves_still_scenery_out_but_lights_what_moves()
    {
        // The lamp hangs 2 m above both objects with a range of 10 m, so reach cannot explain a
        // difference between them; only IsStatic can.
        PointLight("lamp", new Vector3(0f, 2f, 10f), range: 10f, baked: true);
        Renderer("road", new Vector3(0f, 0f, 10f), new Material("road", Color.Grey)).IsStatic = true;
        Renderer("car", new Vector3(0f, 0f, 10f), new Material("car", Color.White));

        var list = Build();

        Assert.Single(list.PointLights);
        // A still renderer is drawn with the batches' shared surface material, so it cannot be
        // found under its own name "road".
        var road = Assert.Single(list.Opaque, i => i.Material == StillBatches.Surface);
        var car = Assert.Single(list.Opaque, i => i.Material.Name == "car");
        Assert.Equal(0u, road.Lights);
        Assert.Equal(1u, car.Lights);
        // The still batches hold tints for the mesh the road is drawn from, although its draw
        // takes no live light.
        Assert.NotNull(m_builder.Still.TintsOf(road.Source));
    }

    [Fact]
    public void Opaque_draws_go_by_program_then_material_then_nearest_first_and_see_through_ones_furthest_first()
    {
        var grey = new Material("grey", Color.Grey);
        var white = new Material("white", Color.White);
        var glow = new Material("glow", Color.White, Material.UnlitShader);
        Renderer("far grey", new Vector3(0f, 0f, 30f), grey);
        Renderer("white", new Vector3(1f, 0f, 12f), white);
        Renderer("near grey", new Vector3(-1f, 0f, 10f), grey);
        Renderer("glow", new Vector3(0f, 0f, 40f), glow);
        Renderer("near glass", new Vector3(0f, 0f, 5f), new Material("near glass", Color.White) { Transparent = true });
        Renderer("far glass", new Vector3(0f, 0f, 50f), new Material("far glass", Color.White) { Transparent = true });
        Renderer("disc", new Vector3(0f, 0f, 20f), new Material("disc", Color.White, EffectCatalog.RadialFillName));

        var list = Build();

        // "glow" comes first though it is furthest, as its program number is lowest. The grey pair
        // at 10 m and 30 m stays together although white stands between them at 12 m: material
        // outranks distance.
        Assert.Equal(["glow", "grey", "grey", "white"], Names(list.Opaque));
        var greys = list.Opaque.Where(i => i.Material == grey).ToList();
        Assert.True(greys[0].Distance < greys[1].Distance);
        Assert.Equal(0, list.Opaque[0].Program);
        // Depths 50, 20 and 5. The disc's material is not marked transparent; its effect shader
        // alone puts it in this list, with -1 as its program.
        Assert.Equal(["far glass", "disc", "near glass"], Names(list.Transparent));
        Assert.Equal(-1, list.Transparent[1].Program);
    }

    [Fact]
    public void A_shown_outline_draws_its_objects_opaque_meshes_and_one_switched_off_waits()
    {
        var car = Renderer("car", new Vector3(0f, 0f, 10f), new Material("body", Color.White));
        var glass = new SceneObject("glass", car.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("glass", Color.White) { Transparent = true });
        // The roof is given no material and is still outlined, and the outline component on the
        // car covers this child as well.
        var roof = new SceneObject("roof", car.Transform).AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Plane);
        car.SceneObject.AddComponent<MeshOutline>(o => o.OutlineWidth = 6f);
        var waiting = Renderer("other", new Vector3(3f, 0f, 10f)).SceneObject.AddComponent<MeshOutline>();
        waiting.Enabled = false;

        var list = Build();

        // "other" uses the box mesh too, so its switched-off outline would show here as a third
        // entry.
        Assert.Equal([Mesh.Box, Mesh.Plane], list.Outlines.Select(o => o.Mesh));
        // Outline widths are given for the reference window width and scale with the real one.
        Assert.All(list.Outlines, o => Assert.Equal(6f * Width / DrawListBuilder.OutlineReferenceWidth, o.Pixels));
        Assert.Same(waiting, Assert.Single(list.WaitingOutlines));
        _ = (glass, roof);
    }

    [Fact]
    public void Without_a_camera_nothing_is_listed()
    {
        Renderer("box", new Vector3(0f, 0f, 10f));
        var list = new DrawList();

        // Calls the builder directly, since the Build helper passes the test's camera. The box
        // would be in view if there were one.
        m_builder.Build(null, Width, Height, list);

        Assert.Null(list.Camera);
        Assert.Empty(list.Opaque);
    }
}
