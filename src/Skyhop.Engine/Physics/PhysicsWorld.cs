using System.Numerics;

namespace Skyhop.Engine;

/// <summary>The rigid-body world of the runtime.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void Simulate(float frameTime)
    {
        _ = _runtime;
        _ = frameTime;
    }
}
