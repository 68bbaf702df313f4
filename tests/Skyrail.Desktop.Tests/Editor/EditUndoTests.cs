/*
 * Checks that editor commands change the layout's text, that each is one step of history, and that
 * undo and redo restore the text exactly. Edits() supplies names, Make turns a name into a call,
 * and Select sets the selection first, because many commands act on whatever is selected. Commands
 * return null when they succeed and a message when they refuse, hence the many Assert.Null calls.
 * Each test works in its own EditorFixture, so saving changes a copy of the content. The last test
 * covers a layout with a problem: it can be saved, but not played or estimated.
 */
using System.Numerics;
using Skyrail.Desktop.Editor;
using Skyrail.Desktop.Tests.Program;

namespace Skyrail.Desktop.Tests.Editor;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with the other
/// classes that name this collection.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EditUndoTests
{
    // Each edit on Meadow (a layout of ours, not the generator's), by the commands the window's keys and buttons give.
    public static TheoryData<string> Edits() => new()
    {
        "add point", "move point", "delete point", "add unit", "add building", "add prop", "move unit", "rotate", "delete unit",
        "assign unit", "difficulty", "place",
    };

    private static void Make(LevelEditor editor, string edit)
    {
        // Looked up in the model, not fixed, so Meadow can gain objects without breaking the
        // cases. It must hold at least one unit, or First throws.
        var unit = editor.Model.Objects().First(o => o.Kind == LevelObjectKind.Unit).Index;
        // Each value must differ from what Meadow already has: were its difficulty "Hard" already,
        // the text would not change and the test would fail. A name in Edits() without a case here
        // throws, so it cannot pass unnoticed.
        var error = edit switch
        {
            "add point" => Select(editor, EditorSelection.Point(1)).AddPoint(),
            "move point" => Select(editor, EditorSelection.Point(2)).MoveSelected(new Vector3(3, 5, 52)),
            "delete point" => Select(editor, EditorSelection.Point(2)).DeleteSelected(),
            "add unit" => Select(editor, EditorSelection.Point(2)).AddObject("prefabs/enemies/Drone"),
            "add building" => editor.AddObject("prefabs/buildings/Tower", new Vector3(-20, 0, 40)),
            "add prop" => editor.AddObject("prefabs/props/Crate", new Vector3(8, 0, 12)),
            "move unit" => Select(editor, EditorSelection.Object(unit)).MoveSelected(new Vector3(1.5f, 0, 30)),
            "rotate" => Select(editor, EditorSelection.Object(unit)).RotateSelected(15),
            "delete unit" => Select(editor, EditorSelection.Object(unit)).DeleteSelected(),
            "assign unit" => Select(editor, EditorSelection.Object(unit)).AssignSelected(3),
            "difficulty" => editor.SetDifficulty("Hard"),
            "place" => editor.SetPlace("canyon"),
            _ => throw new ArgumentException(edit),
        };
        Assert.Null(error);
    }

    /// <summary>
    /// Returns the editor so that selecting and acting fit in one switch arm.
    /// </summary>
    private static LevelEditor Select(LevelEditor editor, EditorSelection selection)
    {
        editor.Selection = selection;
        return editor;
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_changes_the_file_and_its_undo_gives_the_file_as_before(string edit)
    {
        using var fixture = new EditorFixture();
        using var editor = fixture.Open("Meadow");
        var before = editor.Text;
        Make(editor, edit);
        var after = editor.Text;
        // Without this an edit that did nothing would pass the undo checks below.
        Assert.NotEqual(before, after);
        Assert.Equal(1, editor.History.UndoCount);

        Assert.True(editor.Undo());
        Assert.Equal(before, editor.Text);
        Assert.True(editor.Redo());
        Assert.Equal(after, editor.Text);
        // Undone once more after the redo, so that Save writes the text as first read and the file
        // on disk can be compared with it.
        Assert.True(editor.Undo());
        Assert.Null(editor.Save());
        Assert.Equal(before, fixture.Read("Meadow"));
    }

    [Fact]
    public void A_small_edit_makes_a_small_diff_and_the_model_reads_it_back()
    {
        using var fixture = new EditorFixture();
        using var editor = fixture.Open("Meadow");
        var before = editor.Text.Split('\n');
        editor.Selection = EditorSelection.Point(2);
        Assert.Null(editor.MoveSelected(new Vector3(-6, 4, 55.25f)));
        var after = editor.Text.Split('\n');
        // Zip stops at the shorter sequence, so the line counts must be equal before the differing
        // pairs are counted.
        Assert.Equal(before.Length, after.Length);
        Assert.Single(before.Zip(after), p => p.First != p.Second);
        // 55.25 has two decimals and is exact in a float, so the point can be compared without a
        // tolerance.
        Assert.Equal(new Vector3(-6, 4, 55.25f), editor.Model.Point(2));
    }

    [Fact]
    public void Add_move_and_delete_then_undo_of_all_three_gives_the_file_read()
    {
        using var fixture = new EditorFixture();
        using var editor = fixture.Open("Meadow");
        var read = editor.Text;
        // With a point selected, AddObject lists the new unit at that point and then selects the
        // unit. The move and the delete below rely on that and act on the new walker.
        editor.Selection = EditorSelection.Point(3);
        Assert.Null(editor.AddObject("prefabs/enemies/Walker"));
        var added = editor.Selection.Index;
        Assert.Equal(3, editor.Model.Object(added).Point);
        Assert.Null(editor.MoveSelected(new Vector3(4, 0, 80)));
        Assert.Null(editor.DeleteSelected());
        Assert.Equal(3, editor.History.UndoCount);
        Assert.Empty(editor.Problems);

        // Undo returns false once nothing is left to undo, which ends the loop.
        while (editor.Undo())
        {
        }

        Assert.Equal(read, editor.Text);
        Assert.Equal(0, editor.History.UndoCount);
        Assert.Equal(3, editor.History.RedoCount);
    }

    [Fact]
    public void A_problem_is_listed_and_points_at_what_it_names_and_blocks_a_play_test()
    {
        using var fixture = new EditorFixture();
        using var editor = fixture.Open("Meadow");
        // This unit belongs to point 1. The edit below reaches into the first root component and
        // adds the unit's "#" reference to entry 2 of enemiesAtPoints as well.
        var unit = editor.Model.Objects().First(o => o.Kind == LevelObjectKind.Unit && o.Point == 1).Index;

        // Listed twice: at point 1 and, by hand, again at point 2.
        Assert.Null(editor.Edit("list twice", m => ((LayoutArray)((LayoutObject)((LayoutObject)m.Root.Array("components")![0]).Array("enemiesAtPoints")![2]).Array("enemies")!)
            .Items.Add(LayoutToken.Of("#" + m.Object(unit).Id))));
        var problem = Assert.Single(editor.Problems);
        Assert.Contains("already listed at point 1", problem);
        // The message names point 1, where the unit was first listed, but the target is point 2,
        // where the repeated entry stands.
        Assert.Equal(EditorSelection.Point(2), editor.Target(problem));
        var (test, refusal) = editor.PlayTest(new Skyrail.Platform.Loop.FixedFrameClock(), new Skyrail.Platform.Input.ScriptedInput(), new Skyrail.Platform.Diagnostics.MemoryLog());
        Assert.Null(test);
        Assert.Contains("1 problem", refusal);

        // With a problem present no work is started: the task returned is already complete, and
        // the reason is put in the estimate's summary.
        Assert.Same(Task.CompletedTask, editor.StartEstimate());
        Assert.Contains("1 problem", editor.Estimate!.Summary);

        // Saved all the same; undone, it plays.
        Assert.Null(editor.Save());
        Assert.True(editor.Undo());
        Assert.Empty(editor.Problems);
        Assert.True(editor.CanPlayTest);
    }
}
