using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Physics;

/// <summary>The rigid-body world of one engine.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine engine, IReadOnlyList<string> layerNames)
    {
        Engine = engine;
        LayerNames = layerNames;
    }

    public Engine Engine { get; }

    public IReadOnlyList<string> LayerNames { get; }

    internal void Simulate(float deltaTime)
    {
    }
}
