using System.Diagnostics;
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Bench;

/// <summary>
/// Cost of one physics step with 300 bodies laid out like traffic: cars in lanes on a ground slab, most of them
/// dynamic and driven by setting their velocity each step, some kinematic and moved with MovePosition, plus parked
/// cars, roadside buildings and a trigger zone. Reports mean and 95th percentile microseconds per step.
/// </summary>
public static class PhysicsBench
{
    private const int DynamicCars = 180;
    private const int KinematicCars = 60;
    private const int ParkedCars = 30;
    private const int Buildings = 30;
    private const int WarmUpSteps = 200;
    private const int MeasuredSteps = 1500;

    public static void Run()
    {
        var world = new World();
        var physics = world.Physics;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 600f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(120f, 1f, 1400f));

        var driven = new List<(Rigidbody Body, float Speed)>();
        var kinematic = new List<(Rigidbody Body, float Speed)>();
        int lanes = 6;
        for (int i = 0; i < DynamicCars + KinematicCars + ParkedCars; i++)
        {
            int lane = i % lanes;
            float x = -15f + lane * 6f;
            float z = (i / lanes) * 12f;
            var car = new SceneObject($"Car{i}");
            car.Transform.Position = new Vector3(x, 0.75f, z);
            car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4.5f));
            var body = car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
            float speed = 6f + lane;
            if (i < DynamicCars)
            {
                driven.Add((body, speed));
            }
            else if (i < DynamicCars + KinematicCars)
            {
                body.IsKinematic = true;
                kinematic.Add((body, speed));
            }
        }
        for (int i = 0; i < Buildings; i++)
        {
            var building = new SceneObject($"Building{i}");
            float side = i % 2 == 0 ? -30f : 30f;
            building.Transform.Position = new Vector3(side, 5f, i * 25f);
            building.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 10f, 15f));
        }
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 100f);
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(40f, 4f, 20f); c.IsTrigger = true; });

        float dt = world.Clock.PhysicsStep;
        var samples = new double[MeasuredSteps];
        var clock = new Stopwatch();
        for (int step = 0; step < WarmUpSteps + MeasuredSteps; step++)
        {
            // What the game does each step: drive the cars along their lanes.
            foreach (var (body, speed) in driven)
            {
                var v = body.Velocity;
                body.Velocity = new Vector3(v.X, v.Y, speed);
            }
            foreach (var (body, speed) in kinematic)
            {
                body.MovePosition(body.Position + new Vector3(0f, 0f, speed * dt));
            }
            // A frame of exactly one step: the frame loop's own work around the step is tiny next to it.
            clock.Restart();
            world.RunFrame(dt);
            clock.Stop();
            if (step >= WarmUpSteps)
            {
                samples[step - WarmUpSteps] = clock.Elapsed.TotalMicroseconds;
            }
        }
        Array.Sort(samples);
        double mean = samples.Average();
        double p95 = samples[(int)(samples.Length * 0.95)];
        int bodies = physics.BodyCount;
        Console.WriteLine($"physics: {bodies} bodies, {physics.ColliderCount} colliders, {physics.ContactPairCount} touching pairs");
        Console.WriteLine($"physics step: mean {mean:F1} us, p95 {p95:F1} us over {MeasuredSteps} steps after {WarmUpSteps} warm-up steps");
    }
}
