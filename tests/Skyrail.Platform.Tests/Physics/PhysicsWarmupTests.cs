/*
 * Checks that running PhysicsWarmup in a separate engine leaves a scene already in play untouched.
 * Play builds a seeded heap of 30 bodies, plays 120 frames and returns a Trace of poses, object
 * counts and later random draws. The theory plays the scene once without a warm-up and once with
 * it, then compares the two traces exactly.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Physics;

public sealed class PhysicsWarmupTests
{
    private sealed record Trace(List<(Vector3, Quaternion)[]> Poses, int Objects, int Bodies, int Shapes, float[] NextDraws);

    /// <summary>A seeded heap dropped on the ground and played; with <paramref name="warmAt"/>, a warm-up runs in a scratch engine before that frame.</summary>
    private static Trace Play(int? warmAt)
    {
        using var scene = new PhysicsScene(11);
        var random = scene.Engine.Random;
        scene.Ground();
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 30; i++)
        {
            var at = new Vector3(random.Range(-2f, 2f), random.Range(1f, 6f), random.Range(-2f, 2f));
            var obj = i % 3 == 0
                ? scene.Sphere("Ball" + i, at, random.Range(0.2f, 0.5f), body: true)
                : scene.Box("Crate" + i, at, new Vector3(random.Range(0.3f, 1f), 0.5f, random.Range(0.3f, 1f)), body: true);
            bodies.Add(obj.GetComponent<RigidBody>()!);
        }

        var poses = new List<(Vector3, Quaternion)[]>();
        for (var f = 0; f < 120; f++)
        {
            // With warmAt null this comparison is false on all frames, so the plain run never
            // creates a scratch engine.
            if (f == warmAt)
            {
                var scratch = new Engine(new EngineOptions());
                try
                {
                    PhysicsWarmup.Run(scratch);
                    Assert.Equal(StepThreading.ByWork, scratch.Physics.Threading);
                }
                finally
                {
                    scratch.Physics.Dispose();
                    // The scene's engine is made current again before its next frame is played,
                    // even if the warm-up or the assertion throws.
                    scene.Engine.MakeCurrent();
                }
            }

            if (f == 60)
            {
                bodies[random.Range(0, bodies.Count)].AddForce(new Vector3(random.Range(-5f, 5f), 4, 0), ForceMode.VelocityChange);
            }

            scene.Run(1);
            poses.Add(bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray());
        }

        var objects = scene.Engine.FindObjectsOfType<GameObject>(includeInactive: true).Count;
        // Drawn after the last frame from the scene's own generator: had the warm-up consumed a
        // number from it, these eight values would be shifted.
        var draws = Enumerable.Range(0, 8).Select(_ => random.Range(0f, 1f)).ToArray();
        return new Trace(poses, objects, scene.Physics.BodyCount, scene.Physics.ShapeCount, draws);
    }

    /// <summary>
    /// Frame 0 warms up before the scene's first step; frame 59 does so in mid-play, one frame
    /// before the push at frame 60 draws from the generator.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(59)]
    public void A_warm_up_in_a_scratch_engine_leaves_the_level_as_it_would_have_been(int warmAt)
    {
        var plain = Play(warmAt: null);
        var warmed = Play(warmAt);

        Assert.Equal(plain.Objects, warmed.Objects);
        Assert.Equal(plain.Bodies, warmed.Bodies);
        Assert.Equal(plain.Shapes, warmed.Shapes);
        Assert.Equal(plain.NextDraws, warmed.NextDraws);
        for (var f = 0; f < plain.Poses.Count; f++)
        {
            Assert.True(plain.Poses[f].SequenceEqual(warmed.Poses[f]), $"frame {f}: a pose differs");
        }
    }
}
