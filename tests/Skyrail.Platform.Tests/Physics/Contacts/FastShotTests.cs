/*
 * Fires a small, gravity-free sphere at a 0.2-thick box and checks what the contact recorders on
 * both sides heard. Fire builds a fresh scene per shot, runs 12 frames and hands back both logs
 * with the shot's final z. Cases feeds the swept theory both kinds of piece at 24 start offsets;
 * the unswept fact reuses those offsets against the solid piece. The last test builds its own
 * scene, because there the shot is the trigger and the piece is solid.
 */
using System.Numerics;
using Skyrail.Platform.Physics;

namespace Skyrail.Platform.Tests.Physics;

/// <summary>A 0.1-radius shot at 200 units/s moves 3.33 units a step: far more than a 0.2-thick piece.</summary>
public sealed class FastShotTests
{
    private const float Speed = 200f;
    private const int Starts = 24;

    public static TheoryData<bool, int> Cases()
    {
        var data = new TheoryData<bool, int>();
        foreach (var trigger in new[] { false, true })
        {
            for (var i = 0; i < Starts; i++)
            {
                data.Add(trigger, i);
            }
        }

        return data;
    }

    /// <summary>Fires along +z at a 4 × 4 × 0.2 piece at z = 10, from a start that shifts the step phase; returns what both sides heard.</summary>
    private static (ContactRecorder Shot, ContactRecorder Piece, float EndZ) Fire(bool trigger, int start, bool continuous)
    {
        using var scene = new PhysicsScene();
        var piece = scene.Box("Piece", new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f), trigger: trigger);
        var pieceLog = piece.AddComponent<ContactRecorder>();
        // The offsets cut one step's travel, 200 / 60 ≈ 3.33, into 24 parts of about 0.139, so
        // start 12 begins at z ≈ 1.67. Without a sweep, a step must end with the centre within
        // about 0.2 of z = 10 (half thickness 0.1 plus radius 0.1) to overlap the piece, which
        // only about 3 of the 24 starts can do.
        var shot = scene.Shot(new Vector3(0.3f, -0.2f, start * (Speed / 60f) / Starts), continuous: continuous);
        var shotLog = shot.GameObject.AddComponent<ContactRecorder>();

        shot.AddForce(Vector3.UnitZ * Speed * shot.Mass, ForceMode.Impulse);
        // Twelve steps of 3.33 cover about 40 units, so an unstopped shot ends beyond z = 30 from
        // any start.
        scene.Run(12);
        return (shotLog, pieceLog, shot.Transform.Position.Z);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_swept_shot_meets_a_thin_piece_or_trigger_every_time(bool trigger, int start)
    {
        var (shot, piece, endZ) = Fire(trigger, start, continuous: true);

        if (trigger)
        {
            Assert.Single(shot.Triggers);
            Assert.Single(piece.Triggers);
            Assert.Empty(shot.Contacts);
            Assert.True(endZ > 30, "a trigger does not stop the shot");
        }
        else
        {
            var hit = Assert.Single(shot.Contacts);
            Assert.Single(piece.Contacts);
            Assert.Empty(shot.Triggers);
            // The front face is at 10 - 0.1 = 9.9, and the normal points back towards the shot.
            Assert.InRange(hit.Point.Z, 9.85f, 9.95f);
            Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Comparer(0.01f));
            Assert.True(endZ < 10, "the piece stops the shot");
        }
    }

    [Fact]
    public void Without_sweeps_the_same_shots_go_through()
    {
        var missed = 0;
        for (var i = 0; i < Starts; i++)
        {
            var (shot, _, _) = Fire(trigger: false, i, continuous: false);
            missed += shot.Contacts.Count == 0 ? 1 : 0;
        }

        Assert.True(missed > Starts / 2, $"only {missed} of {Starts} unswept shots passed through");
    }

    [Fact]
    public void A_trigger_shot_enters_a_solid_piece_without_a_solid_contact()
    {
        using var scene = new PhysicsScene();
        var piece = scene.Box("Piece", new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f));
        var pieceLog = piece.AddComponent<ContactRecorder>();
        var rocket = scene.Shot(new Vector3(0, 0, 1), trigger: true);
        var rocketLog = rocket.GameObject.AddComponent<ContactRecorder>();

        rocket.AddForce(Vector3.UnitZ * Speed, ForceMode.VelocityChange);
        scene.Run(12);

        Assert.Single(rocketLog.Triggers);
        Assert.Single(pieceLog.Triggers);
        Assert.Empty(rocketLog.Contacts);
        Assert.Empty(pieceLog.Contacts);
    }
}
