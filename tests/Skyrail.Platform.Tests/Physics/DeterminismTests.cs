/*
 * Plays seeded scenes repeatedly and compares the resulting poses exactly, with no tolerance. Run
 * records a mixed heap of 60 bodies after each frame, so a failure names the first frame that
 * differs; Topple keeps only the final poses of 600 crates, plus the step counters. Both take
 * their random numbers from the scene's engine, so the seed fixes the starting layout and the
 * pushes, and the threading mode is the one thing varied between runs of the same seed.
 */
using System.Numerics;
using Skyrail.Platform.Physics;

namespace Skyrail.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A seeded heap: crates and balls dropped with random poses onto the ground, some pushed; every pose every frame.</summary>
    private static List<(Vector3, Quaternion)[]> Run(int seed, int frames, StepThreading threading = StepThreading.ByWork)
    {
        using var scene = new PhysicsScene(seed);
        scene.Physics.Threading = threading;
        var random = scene.Engine.Random;
        scene.Ground();
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 60; i++)
        {
            // The order of draws is part of the scene: position first, then one size for a ball or
            // three for a crate, then two angles. Adding, removing or reordering a draw changes
            // all bodies that follow.
            var at = new Vector3(random.Range(-2f, 2f), random.Range(1f, 8f), random.Range(-2f, 2f));
            var obj = i % 3 == 0
                ? scene.Sphere("Ball" + i, at, random.Range(0.2f, 0.5f), body: true)
                : scene.Box("Crate" + i, at, new Vector3(random.Range(0.3f, 1f), random.Range(0.3f, 1f), random.Range(0.3f, 1f)), body: true);
            obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, 3f), random.Range(0f, 3f), 0);
            bodies.Add(obj.GetComponent<RigidBody>()!);
        }

        var poses = new List<(Vector3, Quaternion)[]>();
        for (var f = 0; f < frames; f++)
        {
            // The push comes before frame 100 is run. Its draws continue the same sequence,
            // picking the body first and the sideways speed second.
            if (f == 100)
            {
                bodies[random.Range(0, bodies.Count)].AddForce(new Vector3(random.Range(-5f, 5f), 4, 0), ForceMode.VelocityChange);
            }

            scene.Run(1);
            poses.Add(bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray());
        }

        return poses;
    }

    [Fact]
    public void The_same_seeded_scene_gives_the_same_poses_frame_by_frame()
    {
        var first = Run(11, 240);
        var second = Run(11, 240);

        for (var f = 0; f < first.Count; f++)
        {
            Assert.True(first[f].SequenceEqual(second[f]), $"poses differ at frame {f}");
        }

        // Guards against an empty success: if the poses did not depend on the seed, the comparison
        // above would prove little.
        var other = Run(12, 240);
        Assert.False(first[^1].SequenceEqual(other[^1]), "a different seed should give a different heap");
    }

    [Fact]
    public void One_thread_and_the_worker_threads_give_the_same_poses_frame_by_frame()
    {
        var one = Run(11, 240, StepThreading.OneThread);
        var workers = Run(11, 240, StepThreading.WorkerThreads);
        var byWork = Run(11, 240);

        for (var f = 0; f < one.Count; f++)
        {
            Assert.True(one[f].SequenceEqual(workers[f]), $"poses differ at frame {f}");
            Assert.True(one[f].SequenceEqual(byWork[f]), $"poses differ at frame {f}");
        }
    }

    /// <summary>A stack of 600 crates shoved over: every pose at the end, and how many steps ran on the workers.</summary>
    private static ((Vector3, Quaternion)[] Poses, long WorkerSteps, long Steps) Topple(StepThreading threading)
    {
        using var scene = new PhysicsScene(3);
        scene.Physics.Threading = threading;
        scene.Ground();
        var random = scene.Engine.Random;
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 600; i++)
        {
            // Fills six layers of 10 × 10 crates at a spacing of 1. For i = 237 the cell is x 7,
            // layer 2, z 3, which gives (2.5, 2.5, -1.5). At size 0.95 neighbours start 0.05
            // apart, so no pair overlaps at the start.
            var at = new Vector3(i % 10 - 4.5f, i / 100 + 0.5f, i / 10 % 10 - 4.5f);
            var crate = scene.Box("Crate" + i, at, Vector3.One * 0.95f, body: true).GetComponent<RigidBody>()!;
            crate.AddForce(new Vector3(random.Range(-2f, 2f), 0, random.Range(-2f, 2f)), ForceMode.VelocityChange);
            bodies.Add(crate);
        }

        scene.Run(200);
        return (bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray(), scene.Physics.WorkerSteps, scene.Physics.StepCount);
    }

    [Fact]
    public void A_step_chosen_by_its_work_switches_threads_without_changing_what_happens()
    {
        var byWork = Topple(StepThreading.ByWork);
        var one = Topple(StepThreading.OneThread);

        // The heap starts above the crossover and settles below it.
        Assert.InRange(byWork.WorkerSteps, 1, byWork.Steps - 1);
        // With one thread forced, no step may be counted as a worker step, which shows that the
        // two runs really took different paths before their poses are compared.
        Assert.Equal(0, one.WorkerSteps);
        Assert.Equal(one.Poses, byWork.Poses);
    }
}
