using System.Numerics;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Autoplay;

/// <summary>The automatic player at a point: where it aims, when it holds the pointer, which weapon it takes.</summary>
[Collection(GameStatics.Name)]
public sealed class AutoPlayerFightTests
{
    public enum Unit
    {
        // The one unit fires at the craft.
        Firing,
        // The one unit has no target.
        Quiet,
        // A second unit stands 4 units from the first.
        Grouped,
        // A second unit stands 30 units from the first.
        Apart,
    }

    [Theory]
    [InlineData(Unit.Firing, Projectile.WeaponTypes.Freeze)]
    [InlineData(Unit.Quiet, Projectile.WeaponTypes.Gun)]
    [InlineData(Unit.Grouped, Projectile.WeaponTypes.Rocket)]
    [InlineData(Unit.Apart, Projectile.WeaponTypes.Gun)]
    public void It_aims_at_the_nearest_live_piece_holds_fire_and_takes_the_weapon_the_point_calls_for(Unit units, Projectile.WeaponTypes first)
    {
        using var rig = new FiringRig(0, 0);
        rig.ModTemplate.Set("targetOnlyPlayer", units == Unit.Firing);
        rig.AddPiece(rig.ModTemplate, new Vector3(0, 1, 0));
        rig.AddPiece(rig.ModTemplate, new Vector3(0, 3, 0));
        if (units is Unit.Grouped or Unit.Apart)
        {
            var other = rig.AddUnit(FiringRig.UnitAt + new Vector3(units == Unit.Grouped ? 4 : 30, 0, 0));
            rig.AddPiece(other, new Vector3(0, 1, 0));
        }

        Armory.Arm(rig.Rig);
        HudRig.AddTo(rig.Rig);
        var player = AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null);
        rig.Rig.Launch(new[] { rig.Layout });
        rig.Rig.StepUntil(() => !rig.Rig.Manager.GamePause);
        var manager = rig.Rig.Manager;
        var weapons = new List<Projectile.WeaponTypes>();
        for (var i = 0; i < 60; i++)
        {
            rig.Step();
            if (weapons.Count == 0 || weapons[^1] != manager.CurrentWeapon)
            {
                weapons.Add(manager.CurrentWeapon);
            }
        }

        // The piece nearest the craft is the lower piece of the first unit; the aim sits on it on the screen.
        var nearest = rig.Mod.objectParts![0];
        Assert.Same(nearest, player.Aimed);
        var camera = rig.Rig.Engine.Rendering.MainCamera!;
        var onScreen = camera.WorldToScreenPoint(nearest.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), new Vector2(manager.AimPosition.X, manager.AimPosition.Y)) < 0.5f);
        Assert.True(rig.Rig.Engine.Input.PointerHeld || rig.Rig.Engine.Input.PointerWentUp);

        // Rocket and freeze are taken once, while cooled down; the guns do the rest.
        Assert.Equal(first, weapons[0]);
        Assert.Equal(Projectile.WeaponTypes.Gun, weapons[^1]);
    }

    [Fact]
    public void Pieces_broken_away_are_passed_over_and_the_pointer_is_let_go_once_the_point_is_cleared()
    {
        using var rig = new FiringRig(0, 0);
        rig.AddPiece(rig.ModTemplate, new Vector3(0, 1, 0));
        rig.AddPiece(rig.ModTemplate, new Vector3(0, 3, 0));
        Armory.Arm(rig.Rig);
        HudRig.AddTo(rig.Rig);
        var player = AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null);
        rig.Rig.Launch(new[] { rig.Layout });
        rig.Rig.StepUntil(() => !rig.Rig.Manager.GamePause);
        rig.Step(10);

        // Half the hit points take the hit piece away.
        var pieces = rig.Mod.objectParts!.ToArray();
        rig.Mod.SetDamage(50, pieces[0], Vector3.UnitX, 0);
        Assert.True(pieces[0].IsDead);
        rig.Step(2);
        Assert.Same(pieces[1], player.Aimed);

        rig.Mod.SetDamage(50, pieces[1], Vector3.UnitX, 0);
        Assert.True(rig.Unit.IsDead);
        rig.Rig.StepUntil(() => rig.Rig.MyPlayer.IsMove);
        rig.Step(2);
        Assert.Null(player.Aimed);
        Assert.False(rig.Rig.Engine.Input.PointerHeld);
    }
}
