using System.Numerics;
using System.Text;
using Skyrail.Game.Buildings;
using Skyrail.Game.Tests.Support;
using static Skyrail.Game.Tests.Support.BuildingKit;

namespace Skyrail.Game.Tests.Buildings;

/// <summary>
/// The pieces' rest and fall checks run only for bodies the physics layer hands over as awake or moved: over whole
/// collapses, every piece must go through exactly the states it goes through when every piece is checked every frame.
/// </summary>
[Collection(GameStatics.Name)]
public class BuildingRestCheckTests
{
    public static TheoryData<string> Collapses => new()
    {
        "column knocked at its foot", "wall hit twice, rubble released", "two buildings, late hits",
        // Rubble listed after the pieces of a leaning column that falls once released: their fall deaths, in their
        // own updates, release it in the frame where its own check still comes (and holds it again at once).
        "rubble listed after a leaning column",
    };

    [Theory]
    [MemberData(nameof(Collapses))]
    public void Checks_of_awake_bodies_only_give_every_piece_the_states_of_checks_every_frame(string collapse)
    {
        var gated = Run(collapse, motionGated: true);
        var everyFrame = Run(collapse, motionGated: false);

        Assert.Equal(everyFrame.Count, gated.Count);
        Assert.NotEqual(gated[0], gated[^1]);
        for (var f = 0; f < gated.Count; f++)
        {
            Assert.True(everyFrame[f] == gated[f], $"frame {f}:\nevery frame: {everyFrame[f]}\nawake only:  {gated[f]}");
        }

        // The collapse did happen: pieces died, and at some point rubble was held with its collider off.
        Assert.Contains("D", gated[^1]);
        Assert.Contains(gated, s => s.Contains("DFK-", StringComparison.Ordinal) || s.Contains("D-K-", StringComparison.Ordinal));
    }

    private static List<string> Run(string collapse, bool motionGated)
    {
        using var rig = new GameRig(seed: 3, motionGated: motionGated);
        var layout = rig.Straight("Yard");
        rig.AddGround(layout);
        rig.AddBuildingOf(layout, 60, new Vector3(20, 0, 0), Column(6));
        var wall = new List<Vector3>();
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                wall.Add(new Vector3(x * 1.02f, 0.5f + y, 0));
            }
        }

        rig.AddBuildingOf(layout, 90, new Vector3(30, 0, 4), wall.ToArray());
        var leaning = Enumerable.Range(0, 5).Select(i => new Vector3(i * 0.45f, 0.5f + i, 0)).Append(new Vector3(8, 0.5f, 0)).ToArray();
        rig.AddBuildingOf(layout, 60, new Vector3(20, 0, 12), leaning);
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        var (column, block, lean) = (rig.Manager.Builds![0], rig.Manager.Builds[1], rig.Manager.Builds[2]);
        var pieces = column.buildParts.Concat(block.buildParts).Concat(lean.buildParts).ToList();

        var hits = collapse switch
        {
            "column knocked at its foot" => new (int Frame, BuildPart Piece, float Damage, Vector3 Direction, float Force)[]
            {
                (0, column.buildParts[0], 1000, Vector3.UnitX, 40),
            },
            "wall hit twice, rubble released" =>
            [
                (0, block.buildParts[4], 1000, Vector3.UnitZ, 30),
                (200, block.buildParts[8], 1000, -Vector3.UnitZ, 5),
                (260, block.buildParts[0], 1000, Vector3.UnitX, 5),
            ],
            "rubble listed after a leaning column" =>
            [
                (0, lean.buildParts[5], 1000, Vector3.UnitY, 0),
            ],
            _ =>
            [
                (0, block.buildParts[1], 1000, Vector3.UnitZ, 20),
                (5, column.buildParts[3], 5, Vector3.UnitX, 10),
                (90, column.buildParts[3], 1000, Vector3.UnitX, 10),
                (400, block.buildParts[6], 1000, Vector3.UnitY, 2),
            ],
        };

        var states = new List<string>();
        for (var frame = 0; frame < 700; frame++)
        {
            foreach (var hit in hits)
            {
                if (hit.Frame == frame)
                {
                    hit.Piece.SetDamage(hit.Damage, hit.Direction, hit.Force);
                }
            }

            rig.Step();
            states.Add(Describe(pieces));
        }

        return states;
    }

    // Per piece: dead (D), fell (F), kinematic (K), collider on (C), hit points and place.
    private static string Describe(List<BuildPart> pieces)
    {
        var text = new StringBuilder();
        foreach (var p in pieces)
        {
            var at = p.Transform.Position;
            text.Append(IsDead(p) ? 'D' : '-').Append(FallDead(p) ? 'F' : '-').Append(p.Rb!.IsKinematic ? 'K' : '-')
                .Append(PieceCollider(p).Enabled ? 'C' : '-')
                .Append($"{p.Hp:R}@{at.X:R},{at.Y:R},{at.Z:R} ");
        }

        return text.ToString();
    }
}
