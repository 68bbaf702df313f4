using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Mathematics;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>How a weapon module turns to its target as it fires: not at all, fully, or about the vertical only.</summary>
[Collection(GameStatics.Name)]
public sealed class ModuleTurnTests
{
    // Authored turned away from the craft and rolled, and raised above it (below), so that a turn, a tilt, a kept up
    // direction and a levelled one all show.
    private static readonly Quaternion Authored = MathEx.FromEulerDegrees(0, 90, 30);

    public enum Turn
    {
        None,
        Full,
        YawOnly,
    }

    [Theory]
    [InlineData(false, false, Turn.None)]
    [InlineData(false, true, Turn.None)]
    [InlineData(true, false, Turn.Full)]
    [InlineData(true, true, Turn.YawOnly)]
    public void A_module_turns_to_its_target_as_it_fires_as_far_as_canRotate_and_rotateOnlyY_let_it(bool canRotate, bool rotateOnlyY, Turn turn)
    {
        using var rig = new FiringRig(0, 0);
        rig.ModTemplate.Set("targetOnlyPlayer", true).Set("canRotate", canRotate).Set("rotateOnlyY", rotateOnlyY);
        rig.ModTemplate.Transform.LocalPosition = new Vector3(0, 6, 0);
        rig.ModTemplate.Transform.LocalRotation = Authored;
        rig.Start();
        var before = rig.Mod.Transform.Rotation;
        while (rig.Shots.Count == 0)
        {
            before = rig.Mod.Transform.Rotation;
            rig.Step();
        }

        var module = rig.Mod.Transform;
        var aim = Vector3.Normalize(rig.CraftAt - module.Position);
        // The module stands above the craft: a full turn tilts the module, a turn about the vertical does not.
        Assert.True(MathF.Abs(aim.Y) > 0.05f, $"the craft should be above or below the module; aim {aim}");
        switch (turn)
        {
            case Turn.None:
                Assert.Equal(before, module.Rotation);
                break;
            case Turn.Full:
                // Along the aim, with the module's up before the shot kept as far as the new forward allows.
                var oldUp = Vector3.Transform(Vector3.UnitY, before);
                var up = Vector3.Normalize(oldUp - (Vector3.Dot(oldUp, aim) * aim));
                AssertClose(aim, module.Forward);
                AssertClose(up, module.Up);
                break;
            case Turn.YawOnly:
                AssertClose(Vector3.Normalize(aim with { Y = 0 }), module.Forward);
                AssertClose(Vector3.UnitY, module.Up);
                break;
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
