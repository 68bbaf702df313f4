using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Content;

public class ContentRoundTripTests
{
    /// <summary>
    /// The base of the nested cases. Its muzzle refers to its own child, which shows whether
    /// references stay within each instance, and its speed of 4 and team Red are the values that
    /// instances inherit or override.
    /// </summary>
    private const string Drone = """
        { "name": "Drone", "tag": "Player", "layer": "Player",
          "components": [ { "type": "Unit", "speed": 4, "tuning": "@assets/Tuning", "muzzle": "#barrel", "team": "Red" } ],
          "children": [ { "name": "Barrel", "id": "barrel", "position": [0, 0, 1] } ] }
        """;

    /// <summary>
    /// Holds two Drones: the left one overrides name, layer, speed, team and enabled state and adds
    /// a child, while the right one changes only its position. The root refers to both by id, once
    /// inside a list, and to the Drone template by path.
    /// </summary>
    private const string Squad = """
        { "name": "Squad", "id": "root",
          "components": [ { "type": "Unit", "speed": 3, "partnerObject": "#left", "partner": "#right",
              "waves": [ { "label": "w", "count": 2, "units": ["#left", "#right"] } ],
              "spawn": "@prefabs/Drone", "spawnUnit": "@prefabs/Drone" } ],
          "children": [
            { "prefab": "prefabs/Drone", "id": "left", "name": "Left", "position": [-1, 0, 0], "layer": 0,
              "components": [ { "type": "Unit", "speed": 9, "team": "Blue", "enabled": false, "partner": "#root" } ],
              "children": [ { "name": "Light" } ] },
            { "prefab": "prefabs/Drone", "id": "right", "position": [1, 0, 0] } ] }
        """;

    /// <summary>
    /// Adds nesting in both directions: FastDrone is itself an instance of Drone, and Level1 holds
    /// a Squad that holds Drones. Tuning.json replaces the default one. The caller disposes the
    /// folder.
    /// </summary>
    private static ContentFolder SquadContent() => new ContentFolder()
        .Write("assets/Tuning.json", """{ "type": "Tuning", "damage": 2.5, "waves": [ { "label": "first", "count": 3 } ] }""")
        .Write("prefabs/Drone.json", Drone)
        .Write("prefabs/units/Squad.json", Squad)
        .Write("prefabs/FastDrone.json", """{ "prefab": "prefabs/Drone", "name": "FastDrone", "components": [ { "type": "Unit", "speed": 20 } ] }""")
        .Write("levels/Level1.json", """
            { "name": "Level1", "children": [
                { "prefab": "prefabs/units/Squad", "id": "squad", "position": [0, 0, 50], "components": [ { "type": "Unit", "speed": 7 } ] } ] }
            """);

    /// <summary>
    /// Throws on a null reference inside the test if the object has no Unit.
    /// </summary>
    private static Unit UnitOf(Transform t) => t.GameObject.GetComponent<Unit>()!;

    [Fact]
    public void A_template_holds_its_nested_instances_with_their_overrides_and_its_own_references()
    {
        using var folder = SquadContent();
        var content = ContentFolder.Attach(folder.Load());

        var squad = content.GetTemplate("prefabs/units/Squad");
        var left = squad.Transform.GetChild(0);
        var right = squad.Transform.GetChild(1);
        var tuning = content.GetAsset<Tuning>("assets/Tuning");

        Assert.True(squad.IsTemplate && left.GameObject.IsTemplate);
        // The override gives the layer as the number 0, which replaces the Drone's "Player". The
        // tag is not mentioned there and stays.
        Assert.Equal(("Left", "Player", 0, new Vector3(-1, 0, 0)), (left.GameObject.Name, left.GameObject.Tag, left.GameObject.Layer, left.LocalPosition));
        // "Player" is the ninth entry of the project's layer list, so its index is 8. The name
        // stays "Drone", since the id "right" does not rename the object.
        Assert.Equal(("Drone", "Player", 8, new Vector3(1, 0, 0)), (right.GameObject.Name, right.GameObject.Tag, right.GameObject.Layer, right.LocalPosition));
        // A component entry of the same type changes the inherited component field by field and
        // does not add a second one.
        Assert.Equal((9f, Team.Blue, false), (UnitOf(left).Speed, UnitOf(left).team, UnitOf(left).Enabled));
        Assert.Equal((4f, Team.Red, true), (UnitOf(right).Speed, UnitOf(right).team, UnitOf(right).Enabled));
        // Children from the template come first and those added by the instance follow, so
        // existing child indices stay valid.
        Assert.Equal(new[] { "Barrel", "Light" }, new[] { left.GetChild(0).GameObject.Name, left.GetChild(1).GameObject.Name });

        // Each instance's own references point into that instance; an override's point into the outer file.
        Assert.Same(left.GetChild(0), UnitOf(left).muzzle);
        Assert.Same(right.GetChild(0), UnitOf(right).muzzle);
        // "#root" was written in the Squad file, so it leads to the Squad's root and not to the
        // Drone that carries the override.
        Assert.Same(squad.GetComponent<Unit>(), UnitOf(left).partner);
        Assert.Null(UnitOf(right).partner);

        var root = squad.GetComponent<Unit>()!;
        // The same kind of id fills fields of different types: partnerObject receives the object
        // itself, partner the Unit on it.
        Assert.Same(left.GameObject, root.partnerObject);
        Assert.Same(UnitOf(right), root.partner);
        Assert.Equal("w", root.waves.Single().Label);
        Assert.Equal(new[] { UnitOf(left), UnitOf(right) }, root.waves[0].units);
        // A template reference gives the one shared template, as an object or as its component
        // depending on the field.
        Assert.Same(content.GetTemplate("prefabs/Drone"), root.spawn);
        Assert.Same(content.GetTemplate<Unit>("prefabs/Drone"), root.spawnUnit);

        // All users of an asset hold the same instance within one engine.
        Assert.Same(tuning, UnitOf(left).tuning);
        Assert.Same(tuning, UnitOf(right).tuning);
        Assert.Same(tuning, content.GetTemplate<Unit>("prefabs/Drone").tuning);
        Assert.Equal(("Tuning", 2.5f, "first", 3), (tuning.Name, tuning.damage, tuning.waves[0].Label, tuning.waves[0].count));
    }

    [Fact]
    public void Templates_nest_two_deep_and_a_template_root_may_itself_be_an_instance()
    {
        using var folder = SquadContent();
        var content = ContentFolder.Attach(folder.Load());

        var level = content.GetTemplate("levels/Level1");
        var squad = level.Transform.GetChild(0);
        // The level's override replaces the Squad's own speed of 3 with 7, while the Drone inside
        // it keeps the 9 given one level further down.
        Assert.Equal(("Squad", 7f, new Vector3(0, 0, 50)), (squad.GameObject.Name, UnitOf(squad).Speed, squad.LocalPosition));
        Assert.Equal(9f, UnitOf(squad.GetChild(0)).Speed);
        Assert.Equal(new[] { UnitOf(squad.GetChild(0)), UnitOf(squad.GetChild(1)) }, UnitOf(squad).waves[0].units);

        var fast = content.GetTemplate("prefabs/FastDrone");
        Assert.Equal(("FastDrone", 20f, 8), (fast.Name, fast.GetComponent<Unit>()!.Speed, fast.Layer));
        // The muzzle inherited from Drone points to FastDrone's own barrel and not to the one in
        // the Drone template.
        Assert.Same(fast.Transform.GetChild(0), fast.GetComponent<Unit>()!.muzzle);
        // Overriding the speed in FastDrone must not reach back into the template it is based on.
        Assert.Equal(4f, content.GetTemplate<Unit>("prefabs/Drone").Speed);
    }

    [Fact]
    public void Instantiating_a_content_template_remaps_its_references_to_the_copy_and_shares_its_assets()
    {
        using var folder = SquadContent();
        var content = ContentFolder.Attach(folder.Load());
        var engine = content.Engine;
        var template = content.GetTemplate("prefabs/units/Squad");

        var copy = engine.Instantiate(template);
        var second = engine.Instantiate(template);

        var root = copy.GetComponent<Unit>()!;
        var left = copy.Transform.GetChild(0);
        var right = copy.Transform.GetChild(1);
        Assert.False(copy.IsTemplate);
        // References within the tree lead to the copy's own objects, including those set by
        // overrides and those held in lists.
        Assert.Same(left.GameObject, root.partnerObject);
        Assert.Same(UnitOf(right), root.partner);
        Assert.Same(root, UnitOf(left).partner);
        Assert.Same(left.GetChild(0), UnitOf(left).muzzle);
        Assert.Equal(new[] { UnitOf(left), UnitOf(right) }, root.waves[0].units);
        // A wave is an object of its own and is copied too. If it were shared, changing a wave on
        // one copy would change it on the template.
        Assert.NotSame(template.GetComponent<Unit>()!.waves[0], root.waves[0]);
        Assert.Equal((9f, false), (UnitOf(left).Speed, UnitOf(left).Enabled));

        // Outside the tree: the template and the asset are kept, never copied.
        Assert.Same(content.GetTemplate("prefabs/Drone"), root.spawn);
        Assert.Same(content.GetAsset<Tuning>("assets/Tuning"), UnitOf(left).tuning);
        Assert.Same(UnitOf(left).tuning, second.Transform.GetChild(0).GetComponent<Unit>()!.tuning);
        // Two copies of one template must not be linked to each other.
        Assert.NotSame(root.partner, second.GetComponent<Unit>()!.partner);
    }

    [Fact]
    public void A_scene_is_built_when_loaded_with_references_set_before_anything_wakes()
    {
        using var folder = SquadContent();
        // A scene file is an array of root objects. Sleeper refers to Pilot before Pilot is
        // declared, and the id "left" also occurs inside the Squad: ids count per file, so here it
        // means Pilot.
        folder.Write("scenes/Boot.json", """
            [ { "prefab": "prefabs/units/Squad", "id": "squad", "position": [0, 5, 0] },
              { "name": "Watcher", "components": [ { "type": "Watcher", "target": "#squad" } ] },
              { "name": "Sleeper", "active": false, "components": [ { "type": "Watcher", "target": "#left" } ] },
              { "name": "Pilot", "id": "left", "components": [ { "type": "Unit", "tuning": "@assets/Tuning" } ] } ]
            """);
        var library = folder.Load();
        var content = ContentFolder.Attach(library);
        var engine = content.Engine;
        var loaded = new List<string>();
        // Records name and root count at the moment of the event, which shows that the roots
        // already exist when it is raised.
        engine.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name + " " + scene.RootObjects.Count);

        engine.Scenes.LoadScene(library.Project.FirstScene);
        engine.Step();

        var roots = engine.Scenes.ActiveScene.RootObjects.ToArray();
        Assert.Equal(new[] { "Boot 4" }, loaded);
        Assert.Equal(new[] { "Squad", "Watcher", "Sleeper", "Pilot" }, roots.Select(r => r.Name));
        Assert.False(roots[0].IsTemplate);
        Assert.Equal(new Vector3(0, 5, 0), roots[0].Transform.Position);
        // The watcher read its target's speed in Awake. Seeing the Squad's 3 proves that
        // references and values were set before that call.
        Assert.Equal(3f, roots[1].GetComponent<Watcher>()!.SpeedSeenAtAwake);
        // Sleeper is inactive, so its Awake has not run and the field keeps its -1, though its
        // target is already set.
        Assert.Equal(-1f, roots[2].GetComponent<Watcher>()!.SpeedSeenAtAwake);
        Assert.Same(roots[3].GetComponent<Unit>(), roots[2].GetComponent<Watcher>()!.target);
        Assert.Same(content.GetAsset<Tuning>("assets/Tuning"), roots[3].GetComponent<Unit>()!.tuning);
        // The search also finds the Units of the nested Drones; the filter on the parent leaves
        // the two on scene roots.
        Assert.Equal(new[] { roots[0].GetComponent<Unit>(), roots[3].GetComponent<Unit>() }, engine.FindObjectsOfType<Unit>().Where(u => u.GameObject.Transform.Parent is null));

        // Loading the same scene again must remove the old objects and build new ones with the
        // same wiring, not reuse those of the first load.
        engine.Scenes.LoadScene("Boot");
        engine.Step();
        Assert.All(roots, r => Assert.True(r.IsAbsent()));
        Assert.Equal(new[] { "Squad", "Watcher", "Sleeper", "Pilot" }, engine.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
        Assert.Equal(3f, engine.Scenes.ActiveScene.RootObjects[1].GetComponent<Watcher>()!.SpeedSeenAtAwake);
    }

    [Fact]
    public void Values_of_every_kind_are_read_as_authored()
    {
        using var folder = new ContentFolder();
        folder.Write("assets/Red.json", """{ "type": "Material", "color": "#ff0000", "emission": [0.5, 0.25, 1] }""");
        // Shot has a field called "type", so its component kind is given as "$type" and "type" is
        // left for the field. The empty slot and the null material test missing values.
        folder.Write("prefabs/All.json", """
            { "name": "All", "rotation": [0, 90, 0], "scale": [2, 2, 2], "active": false, "components": [
                { "type": "Unit", "v2": [1, 2], "aim": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 90, 0],
                  "tint": "#ff800080", "label": "#not-a-reference", "optional": 5, "big": 9007199254740993,
                  "small": 255, "precise": 0.1, "chance": 100, "path": [[0, 0, 0], [0, 0, 10]],
                  "slots": [ { "offset": [1, 0, 0], "team": "Blue" }, { } ] },
                { "$type": "Shot", "type": "Blue" },
                { "type": "MeshRenderer", "mesh": "Sphere", "size": [1, 2, 3], "materials": ["@assets/Red", null] } ] }
            """);
        var content = ContentFolder.Attach(folder.Load());

        var all = content.GetTemplate("prefabs/All");
        var unit = all.GetComponent<Unit>()!;
        Assert.False(all.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), all.Transform.LocalScale);
        // Rotations are Euler angles in degrees: a turn of 90 about Y takes the forward axis from
        // +Z to +X, both for the transform and for a quaternion field.
        Assert.True(Vector3.Distance(Vector3.UnitX, all.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, unit.turn)) < 1e-5f);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (unit.v2, unit.aim, unit.v4));
        // Eight hex digits are read as red, green, blue, alpha: ff is 1, 80 is 128 of 255, 00 is 0
        // and the last 80 is the alpha.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), unit.tint);
        // The label stays text despite its "#", because the field is a string. 9007199254740993 is
        // 2^53 + 1, which a double cannot hold, so this fails if whole numbers are read by way of
        // one.
        Assert.Equal(("#not-a-reference", 5, 9007199254740993L, (byte)255, 0.1, 100), (unit.label, unit.optional, unit.big, unit.small, unit.precise, unit.chance));
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 10) }, unit.path);
        // A slot written as an empty object equals the struct's default value.
        Assert.Equal(new[] { new Slot { offset = Vector3.UnitX, team = Team.Blue }, default }, unit.slots);
        Assert.Equal(Team.Blue, all.GetComponent<Shot>()!.type);

        var renderer = all.GetComponent<MeshRenderer>()!;
        var red = content.GetAsset<Material>("assets/Red");
        Assert.Equal((PrimitiveMesh.Sphere, new Vector3(1, 2, 3)), (renderer.Mesh, renderer.Size));
        Assert.Equal(new Material?[] { red, null }, renderer.Materials);
        // A color may be written as hex or as an array of three numbers. Both leave out alpha here
        // and must equal a Color made from three components.
        Assert.Equal((new Color(1, 0, 0), new Color(0.5f, 0.25f, 1f)), (red.Color, red.Emission));
    }

    [Fact]
    public void A_template_may_refer_to_itself_but_may_not_hold_an_instance_of_itself()
    {
        using var folder = new ContentFolder();
        // Referring to oneself is harmless because a reference adds no copy of the tree, whereas a
        // nested instance of itself would never end.
        folder.Write("prefabs/Spawner.json", """{ "name": "Spawner", "components": [ { "type": "Unit", "spawnUnit": "@prefabs/Spawner" } ] }""");
        var content = ContentFolder.Attach(folder.Load());
        var spawner = content.GetTemplate<Unit>("prefabs/Spawner");
        Assert.Same(spawner, spawner.spawnUnit);
        // A reference to the template's own root is inside the copied tree, so a copy refers to itself.
        var copy = content.Engine.Instantiate(spawner);
        Assert.Same(copy, copy.spawnUnit);

        // The cycle passes through a grandchild, a template root and a child, so each place where
        // an instance may stand is followed.
        folder.Write("prefabs/A.json", """{ "name": "A", "children": [ { "name": "hold", "children": [ { "prefab": "prefabs/B" } ] } ] }""");
        folder.Write("prefabs/B.json", """{ "prefab": "prefabs/C" }""");
        folder.Write("prefabs/C.json", """{ "name": "C", "children": [ { "prefab": "prefabs/A" } ] }""");
        // The loop is reported once, at the place that closes it and with the whole chain, not
        // once for each of the three files.
        Assert.Equal(new[] { "prefabs/C.json: $.children[0].prefab: template cycle: prefabs/A → prefabs/B → prefabs/C → prefabs/A" }, folder.Validate());
    }

    [Fact]
    public void Two_engines_get_their_own_templates_and_assets_from_one_library()
    {
        using var folder = SquadContent();
        var library = folder.Load();
        var first = ContentFolder.Attach(library);
        var second = ContentFolder.Attach(library);

        // Templates and assets belong to an engine and not to the library, so a change made in one
        // engine cannot show in the other.
        Assert.NotSame(first.GetTemplate("prefabs/Drone"), second.GetTemplate("prefabs/Drone"));
        Assert.Same(second.Engine, second.GetTemplate("prefabs/Drone").Engine);
        Assert.NotSame(first.GetAsset<Tuning>("assets/Tuning"), second.GetAsset<Tuning>("assets/Tuning"));
        // Attaching the library to an engine that already has it returns the existing content
        // instead of building a second set.
        Assert.Same(first, library.Attach(first.Engine));
    }
}
