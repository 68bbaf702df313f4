/*
 * Follows layouts from the editor to where they are used: saved files, the content check, the game
 * itself, play-tests and balance estimates. Each test edits a copy of the content from
 * EditorFixture, and those that need a data folder make a temporary one. Save and SaveAs report
 * refusal or failure as a returned message, with null for success, while opening a bad layout
 * throws. Some tests run the program as a separate process on the saved files, and the play-test
 * runs the game inside the test process, stepped by hand.
 */
using System.Numerics;
using Skyrail.Desktop.Editor;
using Skyrail.Desktop.Tests.Program;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;

namespace Skyrail.Desktop.Tests.Editor;

/// <summary>
/// A play-test sets LevelManager.Instance, which is static, so two at once would meet in it. xUnit
/// runs the tests of one collection one at a time.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveAndPlayTests
{
    [Fact]
    public void A_new_level_made_in_the_editor_saves_validates_and_plays_with_level()
    {
        using var fixture = new EditorFixture();
        // The editor is disposed before the checks below, so they see just what reached the disk.
        using (var editor = fixture.Open("Fresh"))
        {
            Assert.True(editor.IsNew);
            Assert.Empty(editor.Problems);
            // A new layout starts with two points, 0 and 1. Adding one after point 1 gives three,
            // and the list of enemies by point must grow with it.
            editor.Selection = EditorSelection.Point(1);
            Assert.Null(editor.AddPoint());
            Assert.Equal(3, editor.Model.PointCount);
            Assert.Equal(3, editor.Model.EntryCount);
            foreach (var (point, kind) in new[] { (1, "Walker"), (1, "Walker"), (2, "Drone"), (2, "Turret") })
            {
                // Selected anew each time round, because AddObject moves the selection to the unit
                // it has just added.
                editor.Selection = EditorSelection.Point(point);
                Assert.Null(editor.AddObject("prefabs/enemies/" + kind));
            }

            Assert.Null(editor.AddObject("prefabs/buildings/Block", new Vector3(-18, 0, 40)));
            Assert.Empty(editor.Problems);
            Assert.Null(editor.Save());
        }

        // Checked in this process first, then by playing the level and by --validate in the
        // program itself, each of which must exit with 0.
        Assert.Empty(ContentLibrary.Validate(fixture.Content, EditorFixture.Registry(), EditorFixture.Rules));
        using var data = new TempFolder();
        var (exit, _, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--levels", "1", "--level", "Fresh", "--content", fixture.Content, "--data-dir", data.Path, "--no-analytics");
        Assert.True(exit == 0, stderr);
        var (valid, _, problems) = ProgramProcess.Run("--validate", "--content", fixture.Content);
        Assert.True(valid == 0, problems);

        // Read back, it holds what was made.
        using var again = fixture.Open("Fresh");
        Assert.Equal(2, again.Model.UnitIdsAt(1).Count);
        Assert.Equal(2, again.Model.UnitIdsAt(2).Count);
        Assert.Single(again.Model.Objects(), o => o.Kind == LevelObjectKind.Building);
    }

    [Fact]
    public void A_generated_layout_is_not_saved_over_but_is_saved_under_a_new_name_without_the_mark()
    {
        using var fixture = new EditorFixture();
        var shipped = fixture.Read("FishQuay");
        using var editor = fixture.Open("FishQuay");
        Assert.True(editor.Generated);
        // A generated layout can still be edited in memory; it is the save that is refused.
        Assert.Null(editor.SetDifficulty("Hard"));
        Assert.Contains("tools/worldgen.py", editor.Save());
        Assert.Equal(shipped, fixture.Read("FishQuay"));
        // The name saved to is judged as well: OldTown is turned down with the same pointer to the
        // generator, while FishQuayHard is accepted.
        Assert.Contains("tools/worldgen.py", editor.SaveAs("OldTown"));

        Assert.Null(editor.SaveAs("FishQuayHard"));
        var saved = fixture.Read("FishQuayHard");
        Assert.False(LayoutFiles.IsGenerated(saved));
        Assert.Contains("\"name\": \"FishQuayHard\"", saved);
        Assert.Contains("\"difficulty\": \"Hard\"", saved);
        Assert.Equal(shipped, fixture.Read("FishQuay"));
        Assert.Empty(ContentLibrary.Validate(fixture.Content, EditorFixture.Registry(), EditorFixture.Rules));

        // From here the editor saves the new file itself.
        Assert.Null(editor.SetDifficulty("Medium"));
        // SaveAs moved the editor to the new name, so Save now succeeds for an editor that was
        // refused above.
        Assert.Null(editor.Save());
        Assert.Contains("\"difficulty\": \"Medium\"", fixture.Read("FishQuayHard"));
    }

    [Fact]
    public void A_failed_save_leaves_the_old_file_whole()
    {
        using var fixture = new EditorFixture();
        var old = fixture.Read("Meadow");
        using var editor = fixture.Open("Meadow");
        Assert.Null(editor.SetDifficulty("Hard"));
        // A folder where the temporary file must go: the write fails before anything is renamed.
        Directory.CreateDirectory(LayoutFiles.PathOf(fixture.Content, "Meadow") + ".tmp/x");
        // The failed write comes back as a message, not an exception, and the layout on disk keeps
        // its old text.
        Assert.Contains("not written", editor.Save());
        Assert.Equal(old, fixture.Read("Meadow"));
    }

    [Fact]
    public void A_play_test_from_point_3_starts_there_and_leaves_the_editor_as_it_was()
    {
        using var fixture = new EditorFixture();
        using var editor = fixture.Open("Meadow");
        editor.Selection = EditorSelection.Point(3);
        var text = editor.Text;
        var (test, refusal) = editor.PlayTest(new FixedFrameClock(), new ScriptedInput(), new MemoryLog());
        Assert.Null(refusal);
        using (test)
        {
            // Starting takes a number of steps. The limit of 120 turns a game that never starts
            // into a failed assertion and not an endless loop.
            for (var i = 0; i < 120 && !test!.Started; i++)
            {
                test.Step();
            }

            Assert.True(test!.Started);
            // Thirty more steps show that the game stays unpaused at point 3, not merely that it
            // began there.
            for (var i = 0; i < 30; i++)
            {
                test.Step();
            }

            var manager = LevelManager.Instance!;
            Assert.False(manager.GamePause);
            Assert.Equal(3, manager.CurrentPoint);
            var craft = manager.MyPlayer!.Transform.Position;
            // Measured on the ground plane, X and Z, so the craft's height does not matter.
            Assert.True(Vector2.Distance(new Vector2(craft.X, craft.Z), new Vector2(editor.Model.Point(3).X, editor.Model.Point(3).Z)) < 0.5f, $"craft at {craft}");
            // Enemies in the running game are matched by name, so the unit ids listed at point 3
            // are first turned into the names of their objects.
            Assert.All(manager.CurrentEnemiesAtPoint!, e => Assert.Contains(e.Name, editor.Model.UnitIdsAt(3).Select(id => editor.Model.Objects().Single(o => o.Id == id).Name)));
        }

        // Playing must change neither the selection nor the text.
        Assert.Equal(EditorSelection.Point(3), editor.Selection);
        Assert.Equal(text, editor.Text);

        // The game's managers are freed: a second play-test runs too.
        using var second = editor.PlayTest(new FixedFrameClock(), new ScriptedInput(), new MemoryLog()).Test!;
        for (var i = 0; i < 120 && !second.Started; i++)
        {
            second.Step();
        }

        Assert.True(second.Started);
    }

    [Fact]
    public async Task The_estimate_gives_the_figures_balance_gives_on_the_same_seeds()
    {
        using var fixture = new EditorFixture();
        using var editor = fixture.Open("FishQuay");
        // Waits until both plays are finished, so Running must be back at 0 when it is read below.
        await editor.StartEstimate(plays: 2, jobs: 2);
        var estimate = editor.Estimate!;
        Assert.Null(estimate.Problem);
        Assert.Equal(0, estimate.Running);

        var library = ContentLibrary.Load(fixture.Content, EditorFixture.Registry());
        // Computes the row a second time without the editor, with the same number of plays and the
        // same player. Limiting the sweep to one layout leaves one row, which must equal the
        // editor's in full.
        var (sweep, _) = BalanceSweep.Of(library, 2, LevelEditor.EstimatePlayer, layout: "levels/FishQuay");
        var row = Assert.Single(sweep!.Run(library));
        Assert.Equal(row, estimate.Row);
        Assert.Contains("win", estimate.Summary);
    }

    [Fact]
    public void A_file_that_is_no_layout_is_refused_in_one_line_naming_it()
    {
        using var fixture = new EditorFixture();
        // This is valid JSON, so the parser accepts it. It is refused because the root has no
        // SetPathDraw component, and so no path to edit.
        File.WriteAllText(LayoutFiles.PathOf(fixture.Content, "Odd"), "{\n  \"name\": \"Odd\",\n  \"components\": []\n}\n");
        var e = Assert.Throws<ArgumentException>(() => fixture.Open("Odd"));
        Assert.True(e.Message.StartsWith("--edit: levels/Odd.json: the layout has no SetPathDraw component on its root", StringComparison.Ordinal), e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void Changes_not_saved_when_the_window_closes_are_kept_in_the_data_folder()
    {
        using var fixture = new EditorFixture();
        using var data = new TempFolder();
        using var editor = fixture.Open("Meadow");
        var said = new StringWriter();
        // With nothing changed since opening, nothing is reported.
        Skyrail.Desktop.Editor.EditorRunner.KeepUnsaved(editor, data.Path, said);
        Assert.Equal(string.Empty, said.ToString());

        Assert.Null(editor.SetDifficulty("Hard"));
        Skyrail.Desktop.Editor.EditorRunner.KeepUnsaved(editor, data.Path, said);
        var kept = Path.Combine(data.Path, "edits", "Meadow.json");
        // The kept copy holds the edited text under the layout's own name in "edits", and its path
        // is told to the user. The layout in the content folder is not overwritten.
        Assert.Equal(editor.Text, File.ReadAllText(kept));
        Assert.Contains(kept, said.ToString());
        Assert.NotEqual(editor.Text, fixture.Read("Meadow"));
    }
}
