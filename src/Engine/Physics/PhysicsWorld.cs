namespace Searchlight.Engine;

/// <summary>The world's physics: the frame loop calls <see cref="Simulate"/> then <see cref="DispatchContacts"/> once per physics step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world)
    {
        World = world;
    }

    internal World World { get; }

    /// <summary>Physics steps run since the world started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Moves bodies by one step of <paramref name="dt"/> scaled seconds.</summary>
    internal void Simulate(float dt)
    {
        StepCount++;
    }

    /// <summary>Raises this step's trigger and collision callbacks.</summary>
    internal void DispatchContacts()
    {
    }
}
