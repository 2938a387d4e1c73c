using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>What a flock follows: its velocity and its transform (whose position is used).</summary>
public interface IFlockLead
{
    Vector3 GetVelocity();
    Transform GetTransform();
}

/// <summary>The mover of one flock agent: it turns the velocity it is sent into motion.</summary>
public interface IFlockableAgent
{
    void SetVelocity(Vector3 velocity);
    Vector3 GetCurrentVelocity();
}

/// <summary>The test of <see cref="FlockLead.GetClosestAgentThatCanDoSomething"/>.</summary>
public delegate bool CanAgentDoSomething(FlockAgent agent);
