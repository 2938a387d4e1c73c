using System.Numerics;
using Searchlight.Desktop.Drawing.Batching;
using Searchlight.Desktop.Drawing.Lists;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// Still scenery merged on a worker, as the window does it: a new set is shown whole once merged, a changed set
/// keeps the meshes merged before until the new ones are in, and never more than a few frames late.
/// </summary>
public class StillMergeTests
{
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_camera;
    private readonly DrawListBuilder m_builder;

    public StillMergeTests()
    {
        m_camera = new SceneObject("Camera").AddComponent<Camera>(c => c.FarClip = 100f);
        m_builder = new DrawListBuilder(m_host.World, mergeInBackground: true);
    }

    private DrawList Build()
    {
        var list = new DrawList();
        m_builder.Build(m_camera, 540, 960, list);
        return list;
    }

    private static void Still(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            r.SharedMaterial = new Material(name, Color.Grey);
            r.IsStatic = true;
        });
    }

    private static void Moving(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material(name, Color.White); });
    }

    /// <summary>Frames until <paramref name="renderers"/> still renderers are merged and drawn, each one's list, the last the first with them.</summary>
    private List<DrawList> BuildUntilMerged(int renderers)
    {
        var lists = new List<DrawList>();
        for (int frame = 0; frame <= StillBatches.MaxFramesBehind; frame++)
        {
            lists.Add(Build());
            if (m_builder.Still.MergedCount == renderers && lists[^1].Opaque.Any(i => i.Material == StillBatches.Surface))
            {
                break;
            }
        }
        return lists;
    }

    [Fact]
    public void A_new_city_is_not_drawn_until_its_scenery_is_merged_and_then_comes_whole_within_a_few_frames()
    {
        for (int i = 0; i < 40; i++)
        {
            Still($"block {i}", new Vector3(i % 8 - 4f, 0f, 10f + i / 8 * 3f));
        }
        Moving("car", new Vector3(0f, 0f, 12f));

        var lists = BuildUntilMerged(40);

        Assert.InRange(lists.Count, 2, StillBatches.MaxFramesBehind + 1);
        var shown = lists[^1];
        // One merged, tinted mesh for all forty blocks, and the car with it.
        var merged = Assert.Single(shown.Opaque, i => i.Material == StillBatches.Surface);
        Assert.Equal(40 * 12, merged.Source.TriangleCount);
        Assert.NotNull(m_builder.Still.TintsOf(merged.Source));
        Assert.Contains(shown.Opaque, i => i.Material.Name == "car");
        Assert.False(m_builder.Still.Waiting);
        Assert.Equal(1, m_builder.Still.FreshCities); // the drawer holds a fresh city back until its parts in view are up
        // The frames before it drew nothing at all, not the car without its streets.
        Assert.All(lists.SkipLast(1), l => Assert.Null(l.Camera));
    }

    [Fact]
    public void A_changed_set_keeps_the_old_merge_on_screen_until_the_new_one_is_in_and_is_never_more_than_a_few_frames_late()
    {
        Still("first", new Vector3(0f, 0f, 10f));
        var before = BuildUntilMerged(1)[^1].Opaque.Single(i => i.Material == StillBatches.Surface).Source;
        Still("second", new Vector3(2f, 0f, 10f));

        var lists = BuildUntilMerged(2);

        Assert.InRange(lists.Count, 2, StillBatches.MaxFramesBehind + 1);
        // Every frame drew scenery: the old merge while the new one ran, then the new one with both blocks.
        Assert.All(lists.SkipLast(1), l => Assert.Same(before, l.Opaque.Single(i => i.Material == StillBatches.Surface).Source));
        var after = lists[^1].Opaque.Single(i => i.Material == StillBatches.Surface).Source;
        Assert.Equal(24, after.TriangleCount);
        Assert.Equal(2, m_builder.Still.MergedCount);
        Assert.Equal(1, m_builder.Still.FreshCities); // a change within a city is not a new one: never held back
    }

    [Fact]
    public void The_scenery_merged_on_a_worker_is_the_scenery_merged_on_the_drawing_thread()
    {
        for (int i = 0; i < 10; i++)
        {
            Still($"block {i}", new Vector3(i - 5f, 0f, 20f + i));
        }
        var foreground = new DrawListBuilder(m_host.World);
        var expected = new DrawList();
        foreground.Build(m_camera, 540, 960, expected);

        var background = BuildUntilMerged(10)[^1];

        var a = expected.Opaque.Single(i => i.Material == StillBatches.Surface).Source;
        var b = background.Opaque.Single(i => i.Material == StillBatches.Surface).Source;
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Indices, b.Indices);
        Assert.Equal(a.Normals, b.Normals);
        Assert.Equal(foreground.Still.TintsOf(a), m_builder.Still.TintsOf(b));
    }
}
