/*
 * Tests two points at which a wrong animator name is caught: content validation, and the start of
 * a level. The first test writes a small content folder with one faulty enemy and one correct one,
 * then compares the full text of the reported problems. The second gives the craft a weapon
 * animator without the expected parameter and checks that the level still starts, with a single
 * warning in the log.
 */
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>The content check of the animation names the game calls: each slip named by file, JSON path and name.</summary>
[Collection(GameStatics.Name)]
public sealed class AnimatorNameRulesTests
{
    [Fact]
    public void Missing_animation_names_and_wall_references_are_named_once_where_they_were_authored()
    {
        using var folder = new ContentFolder();
        // Here move exists but as a Trigger, while the enemy needs a Bool: a parameter of the
        // right name and wrong kind is reported as missing. Since shoot has the right kind, it
        // brings no message.
        folder.Write("assets/anim/Legs.json", """
            { "type": "AnimatorController", "parameters": [ { "name": "shoot", "kind": "Bool" }, { "name": "move", "kind": "Trigger" } ],
              "states": [ { "name": "Idle" } ] }
            """);
        // The correct counterpart of Legs: both parameters are Bools, so the enemy using it should
        // bring no message.
        folder.Write("assets/anim/Body.json", """
            { "type": "AnimatorController", "parameters": [ { "name": "move", "kind": "Bool" }, { "name": "shoot", "kind": "Bool" } ],
              "states": [ { "name": "Idle" } ] }
            """);
        // Wrong in two ways for a shield wall: defend is a Bool where a Trigger is needed, and
        // there is no state called Hide.
        folder.Write("assets/anim/Wall.json", """
            { "type": "AnimatorController", "parameters": [ { "name": "defend", "kind": "Bool" } ], "states": [ { "name": "Up" } ] }
            """);
        // The wall sets only Anim, leaving out its tag, ShieldP and Protector, so those three
        // faults add to the two from its controller and make five messages for this one component.
        folder.Write("prefabs/enemies/Crab.json", """
            { "name": "Crab", "components": [ { "type": "Animator", "controller": "@assets/anim/Legs" },
                                              { "type": "EnemyBase", "animator": "#crab", "shieldObject": "#wall" } ],
              "id": "crab",
              "children": [ { "id": "wall", "name": "Wall", "components": [
                  { "type": "Animator", "controller": "@assets/anim/Wall" }, { "type": "ShieldController", "Anim": "#wall" } ] } ] }
            """);
        folder.Write("prefabs/enemies/Good.json", """
            { "id": "good", "name": "Good", "components": [ { "type": "Animator", "controller": "@assets/anim/Body" },
                                                         { "type": "EnemyBase", "animator": "#good" } ] }
            """);
        // Places the faulty enemy as a prefab instance, to show which faults are repeated for the
        // level and which are reported only for the template.
        folder.Write("levels/Level1.json", """
            { "name": "Level1", "components": [
                { "type": "SetPathDraw", "path": [[0, 0, 0], [30, 0, 0]] },
                { "type": "LevelSettings", "difficulty": "Medium", "enemiesAtPoints": [
                    { "name": "start", "enemies": [] }, { "name": "end", "enemies": ["#crab"] } ] } ],
              "children": [ { "id": "crab", "prefab": "prefabs/enemies/Crab", "name": "Crab" } ] }
            """);

        // Both sides are sorted ordinally, so the order in which problems are found is free, but
        // their number is not: a fault reported twice would make the lists differ. The filter
        // keeps out problems of this tiny folder that do not mention the crab.
        Assert.Equal(
            new[]
            {
                // The instance root is authored in the level (it could override the field), the rest in the template.
                "levels/Level1.json: $.children[0] EnemyBase \"Crab\": animator: controller \"Legs\" has no bool parameter \"move\"",
                "prefabs/enemies/Crab.json: $ EnemyBase \"Crab\": animator: controller \"Legs\" has no bool parameter \"move\"",
                "prefabs/enemies/Crab.json: $.children[0] ShieldController \"Wall\": the wall's object is tagged \"Untagged\"; shots react only to a wall tagged \"Shield\"",
                "prefabs/enemies/Crab.json: $.children[0] ShieldController \"Wall\": ShieldP is not set; a shield wall needs its animator, effect and box collider",
                "prefabs/enemies/Crab.json: $.children[0] ShieldController \"Wall\": Protector is not set; a shield wall needs its animator, effect and box collider",
                "prefabs/enemies/Crab.json: $.children[0] ShieldController \"Wall\": Anim: controller \"Wall\" has no trigger parameter \"defend\"",
                "prefabs/enemies/Crab.json: $.children[0] ShieldController \"Wall\": Anim: controller \"Wall\" has no state \"Hide\"",
            }.Order(StringComparer.Ordinal),
            folder.Validate().Where(p => p.Contains("Crab", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // Proves that the rules stay quiet on a correct enemy, which the filtered comparison above
        // cannot show.
        Assert.DoesNotContain(folder.Validate(), p => p.Contains("Good", StringComparison.Ordinal));
    }

    [Fact]
    public void A_craft_weapon_without_activated_starts_the_level_with_one_warning()
    {
        using var rig = new GameRig();
        // The name activated is given in the second list, not the first, and the warning expected
        // below says that the controller has no bool of that name.
        var controller = UnitKit.Controller("Bare", System.Array.Empty<string>(), new[] { "activated" }, "Idle");
        var gun = rig.Engine.CreateTemplate("GunLeft", rig.Craft.Transform).AddComponent<Animator>();
        gun.Controller = controller;
        // The animator must be in place before Launch, since the check under test belongs to the
        // start of the level.
        rig.Craft.Set("gunLeftAnimator", gun);

        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 3) });
        rig.Step(5);

        // Single also guards against the warning being repeated during the five steps.
        var warning = Assert.Single(rig.Log.Warnings);
        Assert.Contains("Player", warning);
        Assert.Contains("no bool parameter \"activated\"", warning);
        // The fault is only warned about: the player is still there afterwards.
        Assert.True(rig.MyPlayer.IsPresent());
    }
}
