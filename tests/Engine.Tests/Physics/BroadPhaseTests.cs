using System.Numerics;

namespace Searchlight.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// A broad phase kept from step to step finds the same pairs in the same order as a new one, which sorts from
    /// scratch, while boxes drift, swap places, share a low end or lose their numbers.
    /// </summary>
    [Fact]
    public void A_kept_order_gives_the_pairs_a_fresh_sort_gives()
    {
        _ = new HeadlessHost();
        var random = new Random(5);
        var colliders = Enumerable.Range(0, 60).Select(i => new SceneObject($"Box {i}").AddComponent<BoxCollider>()).Cast<Collider>().ToList();
        var centres = colliders.Select(_ => new Vector3(random.NextSingle() * 80f, random.NextSingle() * 4f, random.NextSingle() * 20f)).ToArray();
        var kept = new BroadPhase();
        for (int step = 0; step < 300; step++)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                centres[i] += new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * (step % 50 == 0 ? 30f : 0.8f);
                colliders[i].ShapeBounds = new Bounds(centres[i], new Vector3(3f, 2f, 4f));
            }
            if (step % 7 == 0)
            {
                // Two boxes with the same low end along every axis.
                colliders[3].ShapeBounds = colliders[4].ShapeBounds;
            }
            if (step == 120)
            {
                colliders[9].ShapeBounds = new Bounds(new Vector3(float.NaN), Vector3.One);
            }
            if (step == 200)
            {
                colliders.RemoveAt(11);
            }

            var expected = new BroadPhase().FindPairs(colliders).ToList();
            var actual = kept.FindPairs(colliders);

            Assert.Equal(expected, actual);
        }
    }
}
