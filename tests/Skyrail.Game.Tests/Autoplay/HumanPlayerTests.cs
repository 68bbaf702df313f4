using System.Numerics;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Autoplay;

/// <summary>
/// The profiled automatic player seen from outside, in the pointer it moves frame by frame: when it starts, how fast
/// the reticle goes, where it fires from and when it lets go, which buttons it taps and what it leaves alone.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class HumanPlayerTests
{
    // Fixed figures, so each time it takes shows in the trace to the frame.
    private static PlayerProfile Person(float reaction = 0.3f, float speed = 1, float pick = 0.5f, float overshoot = 0) => new()
    {
        name = "tester",
        reactionMin = reaction,
        reactionMax = reaction,
        dragSpeed = speed,
        dragRampSeconds = 0.1f,
        dragEasing = 6,
        overshoot = overshoot,
        aimSpread = 0,
        holdMin = 0.8f,
        holdMax = 0.8f,
        gapMin = 0.2f,
        gapMax = 0.2f,
        weaponPickMin = pick,
        weaponPickMax = pick,
        giveUpSeconds = 20,
    };

    /// <summary>One frame of the pointer as the engine read it, and where the reticle and the unit's lower piece were drawn.</summary>
    private sealed record Frame(int Index, bool Held, bool WentDown, bool WentUp, Vector2 Pointer, Vector2 Reticle, Vector2 Target, WeaponTypes Weapon)
    {
        /// <summary>A press that stays down: the start of a hold, not a tap.</summary>
        public bool Pressed => WentDown && Held;
    }

    private static FiringRig Rig(bool firing = false)
    {
        var rig = new FiringRig(0, 0);
        rig.ModTemplate.Set("targetOnlyPlayer", firing);
        rig.AddPiece(rig.ModTemplate, new Vector3(0, 1, 0));
        rig.AddPiece(rig.ModTemplate, new Vector3(0, 3, 0));
        Armory.Arm(rig.Rig);
        HudRig.AddTo(rig.Rig);
        return rig;
    }

    // Starts the level and records every frame from the one the start tap lands in.
    private static List<Frame> Trace(FiringRig rig, int frames)
    {
        rig.Rig.Launch(new[] { rig.Layout });
        var manager = rig.Rig.Manager;
        var engine = rig.Rig.Engine;
        var camera = engine.Rendering.MainCamera!;
        rig.Rig.StepUntil(() => !manager.GamePause);
        var trace = new List<Frame>();
        for (var i = 0; i < frames; i++)
        {
            var input = engine.Input;
            var piece = rig.Mod.objectParts![0];
            var drawn = camera.WorldToScreenPoint(piece.Transform.Position);
            trace.Add(new Frame(i, input.PointerHeld, input.PointerWentDown, input.PointerWentUp, input.PointerPosition,
                new Vector2(manager.AimPosition.X, manager.AimPosition.Y), new Vector2(drawn.X, drawn.Y), manager.CurrentWeapon));
            rig.Step();
        }

        return trace;
    }

    [Fact]
    public void It_starts_for_a_target_after_its_reaction_time_and_drags_the_reticle_no_faster_than_its_hand()
    {
        using var rig = Rig();
        var person = Person(reaction: 0.3f, speed: 1);
        AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null, profile: person);
        var trace = Trace(rig, 240);

        // The unit is on the screen from the frame of the start tap; the first press comes once the reaction time is over.
        var press = trace.First(f => f.Pressed).Index;
        Assert.InRange(press, 18, 21);

        // Frame to frame while held, the pointer moves at most the top speed: one screen height (720 px) a second.
        var steps = trace.Zip(trace.Skip(1)).Where(p => p.First.Held && p.Second.Held && !p.Second.WentDown)
            .Select(p => Vector2.Distance(p.First.Pointer, p.Second.Pointer)).ToList();
        Assert.All(steps, s => Assert.True(s <= (720f / 60) + 1e-3f, $"a step of {s} px"));

        // The reticle goes as the pointer does, and comes onto the piece no sooner than that speed allows.
        var start = trace[press];
        var way = Vector2.Distance(start.Reticle, start.Target);
        Assert.True(way > 100, $"the piece is drawn only {way} px from the reticle");
        var on = trace.First(f => f.Index > press && Vector2.Distance(f.Reticle, f.Target) < 3).Index;
        Assert.InRange(on - press, way / 12f, (way / 12f) + 60);
        Assert.True(steps.Max() > 12 * 0.9f, $"the hand never came near its top speed: {steps.Max()} px a frame");
    }

    [Fact]
    public void The_sharp_player_presses_at_once_and_covers_the_same_way_in_a_few_frames()
    {
        using var rig = Rig();
        AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null);
        var trace = Trace(rig, 60);
        var press = trace.First(f => f.Pressed).Index;
        Assert.InRange(press, 0, 2);
        // A fifth of the screen's height a frame: the 470 px to the piece in four frames.
        Assert.True(Vector2.Distance(trace[press + 5].Reticle, trace[press + 5].Target) < 1, trace[press + 5].ToString());
    }

    [Fact]
    public void It_fires_in_holds_with_gaps_and_a_move_past_the_target_is_brought_back()
    {
        using var rig = Rig();
        AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null, profile: Person(overshoot: 0.2f));
        var trace = Trace(rig, 360);
        var downs = trace.Where(f => f.Pressed).Select(f => f.Index).ToList();
        var ups = trace.Where(f => f.WentUp && !f.WentDown).Select(f => f.Index).ToList();

        // Holds of 0.8 s (48 frames) and gaps of 0.2 s (12 frames): a press every 60 frames or so.
        Assert.True(downs.Count >= 4, string.Join(", ", downs));
        Assert.All(downs.Zip(downs.Skip(1)), d => Assert.InRange(d.Second - d.First, 58, 63));
        Assert.All(ups.Zip(downs.Skip(1)), g => Assert.InRange(g.Second - g.First, 11, 14));

        // The first move goes past the piece, farther than it ends up, and the holds after it bring it back onto it.
        var path = trace.Skip(downs[0]).Take(downs[1] - downs[0]).ToList();
        var way = path[0].Target - path[0].Reticle;
        var furthest = path.Max(f => Vector2.Dot(f.Reticle - path[0].Reticle, Vector2.Normalize(way)));
        Assert.True(furthest > way.Length() * 1.05f, $"went {furthest} px of a {way.Length()} px way");
        Assert.True(Vector2.Distance(trace[downs[3]].Reticle, trace[downs[3]].Target) < 3);
    }

    [Fact]
    public void It_takes_time_to_pick_a_weapon_and_picks_it_with_a_tap_on_that_button()
    {
        using var rig = Rig(firing: true);
        rig.AddMuzzleFlash();
        AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null, profile: Person(reaction: 0.3f, pick: 0.5f));
        var trace = Trace(rig, 120);

        // The unit is seen firing (its muzzle flash), so the freeze gun is wanted: noticed after 0.3 s, its first
        // flash seen about half a second in, and tapped 0.5 s after that.
        var tap = trace.First(f => f.Weapon == WeaponTypes.Freeze);
        Assert.True(tap.WentDown && tap.WentUp, "the freeze gun was picked without a tap");
        var button = rig.Rig.Engine.FindObjectsOfType<Button>().Single(b => b.Handler == "FreezeButtonClick").GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Equal(button, tap.Pointer);
        Assert.InRange(tap.Index, 18 + 29, 30 + 32);

        // Until it saw the flash it fought with the guns; for the pick time before the tap the finger was up.
        Assert.All(trace.Take(tap.Index), f => Assert.Equal(WeaponTypes.Gun, f.Weapon));
        Assert.DoesNotContain(trace.Skip(tap.Index - 28).Take(28), f => f.Held);
    }

    [Fact]
    public void A_unit_that_fires_with_no_flash_to_see_is_fought_with_the_guns()
    {
        // The module fires at the craft all along, but nothing of it shows on the screen: a person has no reason to
        // reach for the freeze gun.
        using var rig = Rig(firing: true);
        AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null, profile: Person(reaction: 0.3f, pick: 0.5f));
        var trace = Trace(rig, 120);

        Assert.NotEmpty(rig.Shots);
        Assert.All(trace, f => Assert.Equal(WeaponTypes.Gun, f.Weapon));
        Assert.Contains(trace, f => f.Held);
    }

    public enum Cover
    {
        // Scenery on the ground layer.
        Scenery,
        // Something on the craft's own layer.
        Craft,
        // A prop drawn with no collider: rays pass through it, a person's eye does not.
        Prop,
    }

    [Theory]
    [InlineData(Cover.Scenery, "Ground")]
    [InlineData(Cover.Craft, "Player")]
    [InlineData(Cover.Prop, "Default")]
    public void A_unit_hidden_from_the_camera_is_not_chosen_until_it_shows(Cover cover, string layer)
    {
        using var rig = Rig();
        var engine = rig.Rig.Engine;
        var wall = engine.CreateTemplate($"Wall ({cover})", rig.Layout.Transform);
        wall.Layer = engine.Physics.NameToLayer(layer);
        wall.Transform.LocalPosition = FiringRig.UnitAt + new Vector3(-3, 2, -3);
        if (cover == Cover.Prop)
        {
            var drawn = wall.AddComponent<MeshRenderer>();
            drawn.Mesh = PrimitiveMesh.Box;
            drawn.Size = new Vector3(4, 8, 4);
        }
        else
        {
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 8, 4);
        }

        var player = AutoPlayer.Create(engine, autoplay: true, levelLimit: null, profile: Person());
        rig.Rig.Launch(new[] { rig.Layout });
        rig.Rig.StepUntil(() => !rig.Rig.Manager.GamePause);
        var level = rig.Rig.Manager.Level!;
        var walls = new List<Transform>();
        level.GameObject.GetComponentsInChildren(walls, includeInactive: true);
        var standing = walls.Single(c => c.Name.StartsWith("Wall", StringComparison.Ordinal));

        rig.Step(120);
        Assert.Null(player.Aimed);
        Assert.Equal(HandState.Resting, player.Hand);
        Assert.False(engine.Input.PointerHeld);

        engine.Destroy(standing.GameObject);
        rig.Step(17);
        Assert.False(engine.Input.PointerHeld);
        rig.Step(10);
        Assert.NotNull(player.Aimed);
    }
}
