/*
 * Exercises the content check end to end: each test builds a content folder, overwrites some of
 * its JSON files and compares the exact lines that come back. Problems in the files themselves are
 * reported first and keep the game rules from running; once the files read well, scenes that
 * cannot be loaded and then the rules add their lines. The two nested rules stand for a rule that
 * finds something and a rule that itself fails. Other tests cover the command-line style run with
 * its exit code, the current engine of the thread, the engine options that attaching demands, and
 * how built objects are described.
 */
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Content;

public class ContentValidateTests
{
    /// <summary>A game-level rule: every unit in the first scene must name its tuning.</summary>
    private sealed class UnitsNeedTuning : IContentRule
    {
        /// <summary>
        /// As an iterator this does nothing until the caller enumerates it, so a failure inside
        /// surfaces during enumeration rather than at the call.
        /// </summary>
        public IEnumerable<string> Check(ContentCheck check)
        {
            // The project's first scene is the one looked at, so a unit without tuning in another
            // scene adds no line.
            var scene = check.Scene(check.Library.Project.FirstScene);
            // Inactive objects are included because a unit that starts switched off still needs
            // its tuning.
            foreach (var unit in scene.Engine.FindObjectsOfType<Unit>(includeInactive: true))
            {
                if (unit.tuning.IsAbsent())
                {
                    yield return $"{scene.Describe(unit)}: Unit has no tuning";
                }
            }
        }
    }

    private sealed class Throws : IContentRule
    {
        /// <summary>
        /// With no yield in it, this throws at the call itself, before there is a sequence to
        /// enumerate.
        /// </summary>
        public IEnumerable<string> Check(ContentCheck check) => throw new InvalidOperationException("cannot look");
    }

    [Fact]
    public void Clean_content_has_no_problems()
    {
        using var folder = new ContentFolder();
        Assert.Empty(folder.Validate(new UnitsNeedTuning()));
    }

    [Fact]
    public void Every_problem_of_every_file_is_listed_by_file_without_echoes_where_a_broken_file_is_used()
    {
        using var folder = new ContentFolder();
        // The scene has three mistakes of its own (tag, speed, team) and also uses the broken
        // prefab twice and the broken asset once. Those three uses must add no lines, as the
        // broken files already have theirs.
        folder.Write("scenes/Boot.json", """
            [ { "name": "a", "tag": "Nope", "children": [ { "prefab": "prefabs/A" } ] },
              { "name": "b", "components": [ { "type": "Unit", "speed": "x", "team": "Green", "spawn": "@prefabs/A", "tuning": "@assets/Tuning" } ] } ]
            """);
        folder.Write("prefabs/A.json", "{ oops }");
        folder.Write("assets/Tuning.json", """{ "type": "Tuning", "damage": [] }""");
        folder.Write("assets/Other.json", """{ "type": "Tunning" }""");
        // This file is sound apart from its reference to the broken Other asset, so it must not
        // appear in the expected list.
        folder.Write("prefabs/C.json", """{ "name": "c", "components": [ { "type": "Unit", "tuning": "@assets/Other" } ] }""");

        var expected = new[]
        {
            "assets/Other.json: $.type: unknown data asset type \"Tunning\"",
            "assets/Tuning.json: $.damage: expected a number, found an empty list",
            "prefabs/A.json: line 1, column 3: malformed JSON: 'o' is an invalid start of a property name. Expected a '\"'.",
            "scenes/Boot.json: $[0].tag: unknown tag \"Nope\": project.json lists Untagged, Ground, Player",
            "scenes/Boot.json: $[1].components[0].speed: expected a number above 0, up to 100, found \"x\"",
            "scenes/Boot.json: $[1].components[0].team: expected one of Red, Blue, found \"Green\"",
        };
        // The rule passed here would add a "Throws: failed" line if it ran; its absence shows that
        // rules are skipped while files have problems.
        Assert.Equal(expected, folder.Validate(new Throws()));
        Assert.Equal(expected, Assert.Throws<ContentException>(() => folder.Load()).Problems);
        // The message is the same list joined with line breaks, so a log of the exception alone
        // shows every problem.
        Assert.Equal(string.Join(Environment.NewLine, expected), Assert.Throws<ContentException>(() => folder.Load()).Message);
    }

    [Fact]
    public void Rules_and_wake_up_failures_add_their_lines()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Boot.json", """
            [ { "name": "Keeper", "children": [ { "name": "Bare", "components": [ { "type": "Unit" } ] } ] },
              { "name": "Kept", "components": [ { "type": "Unit", "tuning": "@assets/Tuning" } ] } ]
            """);
        // The JSON is valid and the failure comes from Awake, so it shows up when the scene is
        // loaded, not when the file is read.
        folder.Write("scenes/Broken.json", """[ { "name": "w", "components": [ { "type": "Watcher", "failOnAwake": true } ] } ]""");

        // Load failures come before rule lines, and rules follow in the order they were passed.
        // Neither the scene that failed nor the rule that threw stops the rest: Boot is still
        // examined. The unit with tuning, at $[1], adds nothing.
        Assert.Equal(
            new[]
            {
                "scenes/Broken.json: cannot be loaded: InvalidOperationException: the watcher was told to fail",
                "scenes/Boot.json: $[0].children[0]: Unit has no tuning",
                "Throws: failed: InvalidOperationException: cannot look",
            },
            folder.Validate(new UnitsNeedTuning(), new Throws()));
    }

    [Fact]
    public void The_validate_run_prints_each_problem_on_its_own_line_and_exits_2_or_0()
    {
        using var folder = new ContentFolder();
        // Both runs share this writer; the first must print nothing, or its text would mix with
        // the lines expected from the second.
        var output = new StringWriter();
        Assert.Equal(0, ContentValidation.Run(folder.Root, ContentFolder.Registry(), output));
        Assert.Equal(string.Empty, output.ToString());

        folder.Write("prefabs/B.json", """{ "name": "b", "tag": 1, "layer": "Lava" }""");
        Assert.Equal(2, ContentValidation.Run(folder.Root, ContentFolder.Registry(), output));
        // Within one file the problems follow the order of its text, tag before layer, and are not
        // sorted by name.
        Assert.Equal(
            new[]
            {
                "prefabs/B.json: $.tag: expected a tag, found 1",
                "prefabs/B.json: $.layer: unknown layer \"Lava\": not named in project.json",
            },
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Validating_leaves_the_thread_running_the_engine_it_ran_before()
    {
        using var folder = new ContentFolder();
        // Nothing calls MakeCurrent here, so the last assertion relies on construction making the
        // engine current for this thread.
        var mine = new Engine();
        folder.Validate();
        Assert.Same(mine, Engine.Current);
    }

    [Fact]
    public void A_missing_root_or_project_is_one_line()
    {
        // Without the defaults the root exists but holds no project.json, which is a different
        // case from a root that does not exist.
        using var empty = new ContentFolder(withDefaults: false);
        Assert.Equal(new[] { "project.json: not found; the content root needs one" }, empty.Validate());

        var nowhere = Path.Combine(empty.Root, "nowhere");
        Assert.Equal(new[] { $"{nowhere}: no such content folder" }, ContentLibrary.Validate(nowhere, ContentFolder.Registry()));
    }

    [Fact]
    public void An_engine_made_without_the_project_layers_or_tags_is_refused()
    {
        using var folder = new ContentFolder();
        var library = folder.Load();

        // Each engine is given one of the two options, so each refusal can be tied to the option
        // left out. The message must hold the very assignment the caller needs.
        var noLayers = Assert.Throws<InvalidOperationException>(() => library.Attach(new Engine(new EngineOptions { Tags = library.Project.Tags })));
        Assert.Contains("EngineOptions.LayerNames = library.Project.Layers", noLayers.Message, StringComparison.Ordinal);
        var noTags = Assert.Throws<InvalidOperationException>(() => library.Attach(new Engine(new EngineOptions { LayerNames = library.Project.Layers })));
        Assert.Contains("EngineOptions.Tags = library.Project.Tags", noTags.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Built_objects_and_assets_are_described_by_where_they_were_authored()
    {
        using var folder = new ContentFolder();
        // Target is used as a prefab with an extra child, so that child sits at
        // $.children[1].children[0] of the level.
        folder.Write("levels/L.json", """{ "name": "L", "children": [ { "name": "x" }, { "prefab": "prefabs/Target", "children": [ { "name": "y" } ] } ] }""");
        var content = ContentFolder.Attach(folder.Load());
        var level = content.GetTemplate("levels/L");
        var instance = level.Transform.GetChild(1).GameObject;

        Assert.Equal("levels/L.json: $", content.Describe(level));
        Assert.Equal("levels/L.json: $.children[0]", content.Describe(level.Transform.GetChild(0)));
        // A component is described by the place of its object, and a prefab instance by the file
        // that uses it, not by the prefab's own file.
        Assert.Equal("levels/L.json: $.children[1]", content.Describe(instance.GetComponent<Unit>()!));
        Assert.Equal("levels/L.json: $.children[1].children[0]", content.Describe(instance.Transform.GetChild(0).GameObject));
        Assert.Equal("assets/Tuning.json: $", content.Describe(content.GetAsset<Tuning>("assets/Tuning")));
        // Objects made at run time have no place in a file, so their quoted name is used, even for
        // a copy of a template that came from one.
        Assert.Equal("\"made\"", content.Describe(content.Engine.CreateObject("made")));
        Assert.Equal("\"Target\"", content.Describe(content.Engine.Instantiate(content.GetTemplate("prefabs/Target"))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Checking_leaves_the_threads_current_engine_as_it_was_none_or_its_own(bool withEngine)
    {
        using var folder = new ContentFolder();
        (int Problems, bool Same) outcome = default;
        // A new thread starts with no current engine, which the test runner's own thread could not
        // promise.
        var thread = new Thread(() =>
        {
            var own = withEngine ? new Engine() : null;
            own?.MakeCurrent();
            var problems = folder.Validate(new UnitsNeedTuning());
            // The result is carried out and asserted after Join, since an exception on this thread
            // would end the process instead of failing the test. The default (0, false) cannot
            // pass if this line is not reached.
            outcome = (problems.Count, ReferenceEquals(Engine.CurrentOrNull, own));
            own?.Physics.Dispose();
        });
        thread.Start();
        thread.Join();
        Assert.Equal((0, true), outcome);
    }
}
