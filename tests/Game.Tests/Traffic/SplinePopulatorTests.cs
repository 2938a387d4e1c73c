/*
 * Checks how copies of start, end and middle templates are laid along a straight spline: how many,
 * where, facing which way, and at what height over ground colliders. Populator builds the
 * component under test, and UpdatePopulation does the placing; its flag chooses between reusing
 * the existing copies and destroying them first. The tests index into m_instances, whose order is
 * start, end, then the middle copies by rising distance, left before right in a pair.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Traffic;

public sealed class SplinePopulatorTests
{
    private const int GroundLayer = 8;

    private readonly HeadlessHost m_host = new();
    private readonly ObjectTemplate m_start = new("Start", () => new SceneObject("Start"));
    private readonly ObjectTemplate m_end = new("End", () => new SceneObject("End"));
    private readonly ObjectTemplate m_middle = new("Middle", () => new SceneObject("Middle"));

    /// <summary>
    /// The populator's own object serves as the populate root, so copies are expected as children
    /// of its transform. The height lifts the whole spline, which matters only where a test puts
    /// ground beneath it.
    /// </summary>
    private SplinePopulator Populator(float length, float spacing, float separation, float height = 2f)
    {
        var spline = SplinePath.CreateBezier("Road", [new Vector3(0, height, 0), new Vector3(0, height, length)]);
        var obj = new SceneObject("Populator");
        return obj.AddComponent<SplinePopulator>(p =>
        {
            p.m_populateSpline = spline;
            p.m_populateRoot = obj;
            p.m_spacing = spacing;
            p.m_splineSeparation = separation;
            p.m_startPrefab = [m_start];
            p.m_endPrefab = [m_end];
            p.m_middlePrefabs = [m_middle];
            // This is a mask of layers, not a layer index: 1 << 8 = 256 selects layer 8 alone.
            p.m_groundCollisionLayer = 1 << GroundLayer;
        });
    }

    /// <summary>
    /// Two ends plus the middle steps strictly inside the length. Row one gives 2 + 3 × 2 = 8 and
    /// row three 2 + 3 × 1 = 5. In the last row the step at 9 equals the length, so only 3 and 6
    /// count: 2 + 2 × 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, 1f, 8)] // start, end, and pairs at 3, 6 and 9
    [InlineData(3f, 3f, 1f, 2)]  // the length must exceed the spacing for any middle step
    [InlineData(10f, 3f, 0f, 5)] // no separation: one middle copy per step
    [InlineData(9f, 3f, 1f, 6)]  // a step landing on the end is not placed
    public void Copy_counts_follow_length_spacing_and_separation(float length, float spacing, float separation, int expected)
    {
        var populator = Populator(length, spacing, separation);

        populator.UpdatePopulation(false);

        Assert.Equal(expected, populator.m_instances.Count);
        Assert.Equal(expected, populator.m_instanceCount);
        Assert.All(populator.m_instances, c => Assert.Same(populator.Transform, c.Transform.Parent));
    }

    [Fact]
    public void Middle_pairs_sit_either_side_facing_opposite_ways_and_ends_face_backwards()
    {
        var populator = Populator(10f, 3f, 1f, height: 0f);

        populator.UpdatePopulation(false);

        var start = populator.m_instances[0];
        Assert.Equal("Start", start.Name);
        AssertNear(Vector3.Zero, start.Transform.Position);
        AssertNear(-Vector3.UnitZ, start.Transform.Forward);
        var end = populator.m_instances[1];
        AssertNear(new Vector3(0, 0, 10), end.Transform.Position);
        // The first copy of a pair goes to the left of travel (−x for travel along +z) and faces back.
        var left = populator.m_instances[2];
        var right = populator.m_instances[3];
        // The separation is the offset to each side, not the gap between the two: a value of 1
        // puts the pair at x −1 and 1.
        AssertNear(new Vector3(-1, 0, 3), left.Transform.Position);
        AssertNear(-Vector3.UnitZ, left.Transform.Forward);
        AssertNear(new Vector3(1, 0, 3), right.Transform.Position);
        AssertNear(Vector3.UnitZ, right.Transform.Forward);
    }

    [Fact]
    public void Repopulating_reuses_copies_in_order_destroys_surplus_and_creates_the_rest()
    {
        var populator = Populator(10f, 3f, 1f);
        populator.UpdatePopulation(false);
        // A copied list, so later changes to m_instances cannot alter what the result is compared
        // with.
        var first = populator.m_instances.ToList();
        var spline = populator.m_populateSpline!;

        spline.ControlPoints[1].Position = new Vector3(0, 2, 4); // length 4: start, end, one pair
        populator.UpdatePopulation(false);

        Assert.Equal(4, populator.m_instances.Count);
        Assert.Equal(first.Take(4), populator.m_instances);
        Assert.All(first.Skip(4), c => Assert.True(c.IsDestroyed));
        // The second entry is the end copy; being reused, it has to move from z 10 to the new end
        // at z 4.
        AssertNear(new Vector3(0, 2, 4), first[1].Transform.Position);

        spline.ControlPoints[1].Position = new Vector3(0, 2, 13); // pairs at 3, 6, 9, 12
        populator.UpdatePopulation(false);

        // Two ends plus four pairs make 10: the four survivors keep their places at the front and
        // six new copies follow.
        Assert.Equal(10, populator.m_instances.Count);
        Assert.Equal(first.Take(4), populator.m_instances.Take(4));
        Assert.All(populator.m_instances, c => Assert.False(c.IsDestroyed));
    }

    [Fact]
    public void Destroying_first_makes_fresh_copies()
    {
        var populator = Populator(10f, 3f, 1f);
        populator.UpdatePopulation(false);
        var first = populator.m_instances.ToList();

        // Passing true rules out reuse: the count is again 8, but none of the old copies may be
        // among them.
        populator.UpdatePopulation(true);

        Assert.Equal(8, populator.m_instances.Count);
        Assert.All(first, c => Assert.True(c.IsDestroyed));
        Assert.Empty(populator.m_instances.Intersect(first));
    }

    [Fact]
    public void Copies_drop_onto_ground_colliders_past_their_own_and_keep_height_above_nothing()
    {
        // A box 1 high centred at y −0.5 has its top at y 0, which is the height expected of
        // copies that land on it.
        var ground = new SceneObject("Ground") { Layer = GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 8)); // covers z −4..4 only
        // The lamp's own collider is on the ground layer, so a downward search could hit the lamp
        // itself. It must still end at y 0.
        var selfColliding = new ObjectTemplate("Lamp", () =>
        {
            var lamp = new SceneObject("Lamp") { Layer = GroundLayer };
            lamp.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 4f, 0.5f));
            return lamp;
        });
        // This lies between the spline at y 3 and the ground at y 0. With trigger hits switched on
        // below, a plain query would stop at it, so the expected y 0 shows that triggers are
        // passed over.
        var trigger = new SceneObject("Trigger above the ground") { Layer = GroundLayer };
        trigger.Transform.Position = new Vector3(0, 1, 0);
        trigger.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 0.2f, 8); b.IsTrigger = true; });
        var populator = Populator(10f, 3f, 1f, height: 3f);
        populator.m_startPrefab = [selfColliding];
        Physics.QueriesHitTriggers = true;

        populator.UpdatePopulation(false);

        // Indices 0 and 1 are the ends, 2 and 3 the pair at z 3, 4 and 5 at z 6, 6 and 7 at z 9.
        // The ground stops at z 4, so only the start and the first pair drop.
        Assert.Equal(0f, populator.m_instances[0].Transform.Position.Y, 4); // start at z 0, above ground
        Assert.Equal(0f, populator.m_instances[2].Transform.Position.Y, 4); // pair at z 3
        Assert.Equal(3f, populator.m_instances[1].Transform.Position.Y, 4); // end at z 10: nothing below
        Assert.Equal(3f, populator.m_instances[6].Transform.Position.Y, 4); // pair at z 9
        Assert.True(populator.m_instances[0].ActiveSelf);
        // The physics setting is global, so it has to read the same after populating as before.
        Assert.True(Physics.QueriesHitTriggers);
    }

    [Fact]
    public void Once_validated_a_refreshed_spline_repopulates()
    {
        var populator = Populator(10f, 3f, 1f);
        // Called by hand here. After it, moving a control point and stepping one frame must be
        // enough to go from 8 copies to 4, with no further call to UpdatePopulation.
        populator.OnValidate();
        populator.UpdatePopulation(false);

        populator.m_populateSpline!.ControlPoints[1].Position = new Vector3(0, 2, 4);
        m_host.Step();

        Assert.Equal(4, populator.m_instances.Count);
    }

    [Fact]
    public void No_spline_places_nothing()
    {
        var populator = Populator(10f, 3f, 1f);
        populator.m_populateSpline = null;

        populator.UpdatePopulation(false);

        Assert.Empty(populator.m_instances);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
