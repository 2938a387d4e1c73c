/*
 * Sets up a headless world, fills it with simple objects and advances it step by step, collecting
 * contact callbacks as text. Objects are created without naming a world, so the fixture has to
 * exist before the first of them. Recorders attached through it share one list, which keeps
 * callbacks from different objects in the order they were heard. A test builds its scene, steps
 * it, then drains the list.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in a fresh headless world.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public List<string> Log { get; } = new();

    /// <summary>A static ground slab whose top face is at y = 0.</summary>
    public BoxCollider Ground(float size = 100f)
    {
        var obj = new SceneObject("Ground");
        obj.Transform.Position = new Vector3(0f, -0.5f, 0f);
        return obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1f, size));
    }

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, bool body = false, bool trigger = false, bool record = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = size ?? Vector3.One;
            c.IsTrigger = trigger;
        });
        // With no body the box stays a bare collider; a test that needs a kinematic body leaves
        // this off and adds its own Rigidbody.
        if (body)
        {
            obj.AddComponent<Rigidbody>();
        }
        if (record)
        {
            Record(obj);
        }
        return obj;
    }

    /// <summary>
    /// Replaces the recorder's own list with the shared one.
    /// </summary>
    public ContactRecorder Record(SceneObject obj) => obj.AddComponent<ContactRecorder>(r => r.Log = Log);

    /// <summary>Runs exactly one physics step (one frame of one step length).</summary>
    public void Step() => Host.Step(World.Clock.PhysicsStep);

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>The log since the last call, then cleared.</summary>
    public List<string> Take()
    {
        // Copied before clearing, because returning Log itself would hand back an emptied list.
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }
}

/// <summary>Writes every contact callback it hears as "Object.Callback(Other)".</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Log { get; set; } = new();
    public Collision? LastCollision { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Write("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Write("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Write("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collision collision) => WriteCollision("CollisionEnter", collision);
    protected internal override void OnCollisionStay(Collision collision) => WriteCollision("CollisionStay", collision);
    protected internal override void OnCollisionExit(Collision collision) => WriteCollision("CollisionExit", collision);

    private void WriteCollision(string name, Collision collision)
    {
        // Enter, stay and exit all overwrite this, so it holds the latest collision callback;
        // triggers leave it alone.
        LastCollision = collision;
        Write(name, collision.Collider);
    }

    private void Write(string name, Collider other) => Log.Add($"{Name}.{name}({other.Name})");
}
