/*
 * Wraps an Engine for physics tests: the constructor sets its layer names and seed, the helpers
 * add objects with colliders and optional bodies, and Run plays whole frames. Ground is built on
 * Box and Shot on Sphere, so a change to either base helper reaches both. The owner must dispose
 * the scene, which releases the engine's physics world.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Physics;

/// <summary>A headless engine with helpers that build small scenes of known shapes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// The index is the layer number: Player 8, Enemy 9, Building 10, Ground 11. Empty entries keep
    /// the later names in place, and tests use these numbers directly in masks.
    /// </summary>
    public static readonly string[] LayerNames =
        ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Enemy", "Building", "Ground"];

    public PhysicsScene(int seed = 7)
    {
        Engine = new Engine(new EngineOptions { LayerNames = LayerNames, Seed = seed });
    }

    public Engine Engine { get; }

    public PhysicsWorld Physics => Engine.Physics;

    public GameObject Ground(float top = 0f)
    {
        // The box is 1 thick and centred half a unit below its surface, so top = 2 gives a centre
        // at y = 1.5.
        var ground = Box("Ground", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));
        ground.Tag = "Ground";
        ground.Layer = 11;
        return ground;
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, bool kinematic = false, int layer = 0,
        bool trigger = false, Transform? parent = null)
    {
        var obj = Engine.CreateObject(name, parent);
        obj.Layer = layer;
        // The position is set after parenting and is in world space, so a child lands at the given
        // point wherever its parent stands.
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        // The kinematic flag has an effect only together with body; without a body the object is a
        // static collider.
        if (body)
        {
            obj.AddComponent<RigidBody>().IsKinematic = kinematic;
        }

        return obj;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, bool body = false, int layer = 0, bool trigger = false)
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        if (body)
        {
            obj.AddComponent<RigidBody>();
        }

        return obj;
    }

    /// <summary>A small fast sphere body without gravity, swept or not.</summary>
    public RigidBody Shot(Vector3 position, float radius = 0.1f, bool continuous = true, bool trigger = false)
    {
        var obj = Sphere("Shot", position, radius, body: true, trigger: trigger);
        var rb = obj.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Mass = 0.2f;
        rb.ContinuousDetection = continuous;
        return rb;
    }

    public void Run(int frames) => Engine.RunFrames(frames);

    public void Dispose() => Engine.Physics.Dispose();
}
