/*
 * Draws the editor's side panel and text overlays, and acts on clicks in the same pass: a button
 * row answers the clicked index or a negative number, a list row answers whether it was clicked.
 * Draw passes DrawPanel to the renderer as a callback, so this code runs inside a frame that is
 * still being drawn. The top-level method lays out the title, commands and points, then hands the
 * same drawer to the selection, palette and problem sections, so the order of calls is the order
 * on screen. Clicks change the layout through the editor's commands and the selection directly.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Skyrail.Desktop.Editor;

internal sealed partial class EditorWindow
{
    /// <summary>The keys and the pointer, as the panel lists them with F1 and <c>--help</c> does.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "left click: select a point or object; drag: move it on the ground",
        "  Shift while dragging: height; Ctrl while dragging: 1 m grid",
        "right drag: orbit; middle drag: pan; wheel: zoom",
        "W A S D: fly; Q, E: down, up; Shift: faster; F: look at the selection",
        "R, Shift+R: turn the selected object 15 degrees",
        "P or Insert: add a point after the selected one",
        "Delete or Backspace: delete the selection",
        "0-9: select that point, or list the selected unit there",
        "Ctrl+Z: undo; Ctrl+Shift+Z or Ctrl+Y: redo",
        "Ctrl+S: save; Ctrl+Shift+S: save under a new name",
        "Enter or F5: play-test from the selected point (Esc back)",
        "F6: estimate how hard it is; Esc: select nothing",
    ];

    private static readonly Color TitleColor = new(255, 255, 255, 255);
    private static readonly Color TextColor = new(215, 222, 235, 255);
    private static readonly Color DimColor = new(150, 160, 180, 255);
    private static readonly Color ProblemColor = new(255, 140, 120, 255);
    private static readonly Color GoodColor = new(140, 230, 160, 255);

    private void DrawPanel(bool click)
    {
        var p = panel!;
        // The click is dropped while a name is being typed, so the panel stays visible but its
        // buttons do nothing.
        p.Begin(click && mode == EditorMode.Editing);
        var model = editor.Model;
        p.Text($"{editor.Name}{(editor.Changed ? " *" : string.Empty)}{(editor.Generated ? "  (generated)" : string.Empty)}", TitleColor, 20);
        // Green needs an estimate with no runs left and no problem; a missing, running or failed
        // one is dim.
        p.Text(editor.Estimate?.Summary ?? "F6: estimate how hard it is", editor.Estimate is { Running: 0, Problem: null } ? GoodColor : DimColor, 14);
        p.Gap();

        var difficulty = p.Buttons(LevelModel.Difficulties, IndexOf(LevelModel.Difficulties, model.Difficulty));
        if (difficulty >= 0)
        {
            Say(editor.SetDifficulty(LevelModel.Difficulties[difficulty]), $"difficulty {LevelModel.Difficulties[difficulty]}");
        }

        // Buttons are labelled in the order of Places, so the clicked index leads back to its
        // kind; a model without a place passes -1.
        var kinds = LevelModel.Places.Select(k => k.Kind).ToList();
        var place = p.Buttons(kinds, model.Place is { } shown ? kinds.IndexOf(shown) : -1);
        if (place >= 0)
        {
            Say(editor.SetPlace(kinds[place]), $"place {kinds[place]}");
        }

        switch (p.Buttons(["Save", "Save as", "Undo", "Redo"]))
        {
            case 0: Save(); break;
            case 1: BeginNaming(); break;
            case 2: Say(editor.Undo() ? "undone" : "nothing to undo"); break;
            case 3: Say(editor.Redo() ? "redone" : "nothing to redo"); break;
        }

        // Only the label changes when the layout can't be played: the button still works, and
        // StartPlayTest puts the refusal in the status.
        switch (p.Buttons(["Add point", "Delete", editor.CanPlayTest ? "Play-test" : "(problems)", "Estimate"]))
        {
            case 0: Say(editor.AddPoint(), "point added"); break;
            case 1: Say(editor.DeleteSelected(), "deleted"); break;
            // Starting here would switch mode and engine in the middle of drawing, so Run invokes
            // this once Draw has returned.
            case 2: afterFrame = StartPlayTest; break;
            case 3: Estimate(); break;
        }

        p.Gap();
        p.Text("points", DimColor, 14);
        var objects = model.Objects().ToList();
        for (var i = 0; i < model.PointCount; i++)
        {
            var ids = model.UnitIdsAt(i);
            // Shows the last part of the template's path, so prefabs/enemies/x reads x; an id with
            // no object, or an object with no template, shows as ? and the id.
            var units = ids.Select(id => objects.FirstOrDefault(o => o.Id == id)?.Prefab?.Split('/')[^1] ?? "?" + id);
            // A building is shown under its nearest point alone. This query and the one above are
            // lazy and capture i, so they must be joined before the loop moves on.
            var near = objects.Where(o => o.Kind == LevelObjectKind.Building && Nearest(model, o.Position) == i).Select(o => o.Prefab!.Split('/')[^1]);
            // Start is tested first, so a lone point is Start and not Finish.
            var label = i == 0 ? "Start" : i == model.PointCount - 1 ? "Finish" : i.ToString(CultureInfo.InvariantCulture);
            var holds = string.Join(", ", units.Concat(near));
            if (p.Row($"{i}  {label}: {(holds.Length == 0 ? "-" : holds)}", TextColor, editor.Selection == EditorSelection.Point(i)))
            {
                editor.Selection = EditorSelection.Point(i);
            }
        }

        p.Gap();
        DrawSelection(p, model);
        p.Gap();
        DrawPalette(p);
        p.Gap();
        DrawProblems(p);

        // The overlays come after the panel's sections so that they lie over them; sizes and
        // offsets are mostly multiplied by the panel's scale.
        var s = p.Scale;
        var font = renderer!.Font;
        var bottom = Raylib.GetScreenHeight();
        if (mode == EditorMode.Naming)
        {
            Raylib.DrawRectangle(10, (int)(bottom - (70 * s)), (int)(p.Area.X - 20), (int)(30 * s), new Color(0, 0, 0, 200));
            font.Draw($"save as {LayoutFiles.Folder}/{naming}_.json  (Enter to save, Esc to cancel)", new Vector2(16, bottom - (65 * s)), 18 * s, Color.Yellow);
        }

        if (showKeys)
        {
            Raylib.DrawRectangle(10, (int)(40 * s), (int)(520 * s), (int)((Keys.Count * 20 * s) + 12), new Color(0, 0, 0, 190));
            for (var i = 0; i < Keys.Count; i++)
            {
                font.Draw(Keys[i], new Vector2(16, (46 * s) + (i * 20 * s)), 15 * s, TextColor);
            }
        }

        font.Draw(status, new Vector2(12, bottom - (30 * s)), 17 * s, Color.RayWhite);
        font.Draw($"editing {LayoutFiles.Folder}/{editor.Name}.json   F1 keys", new Vector2(12, 10 * s), 16 * s, TextColor);
    }

    private void DrawSelection(PanelDrawer p, LevelModel model)
    {
        var selected = editor.Selection;
        if (selected.Kind == EditorSelectionKind.Point)
        {
            var at = model.Point(selected.Index);
            p.Text(FormattableString.Invariant($"point {selected.Index} at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##})"), TitleColor, 15);
        }
        else if (selected.Kind == EditorSelectionKind.Object)
        {
            var o = model.Object(selected.Index);
            p.Text(FormattableString.Invariant($"{o.Name} ({o.Prefab ?? "no template"}) at ({o.Position.X:0.##}, {o.Position.Y:0.##}, {o.Position.Z:0.##}), {o.Yaw:0} deg"), TitleColor, 15);
            if (o.Kind == LevelObjectKind.Unit)
            {
                // Labels are point indexes, so a button's index is its point, with "none" last:
                // four points give 0 to 3 and "none" at 4. At most nine points get a button.
                var labels = Enumerable.Range(0, Math.Min(model.PointCount, 9)).Select(i => i.ToString(CultureInfo.InvariantCulture)).Append("none").ToList();
                var hit = p.Buttons(labels, o.Point ?? labels.Count - 1);
                if (hit >= 0)
                {
                    Say(editor.AssignSelected(hit == labels.Count - 1 ? null : hit), hit == labels.Count - 1 ? "listed nowhere" : $"listed at point {hit}");
                }
            }
        }
        else
        {
            p.Text("nothing selected: click a point or an object", DimColor, 14);
        }
    }

    private void DrawPalette(PanelDrawer p)
    {
        var palette = editor.Palette();
        p.Text("add (at the selected point; wheel scrolls)", DimColor, 14);
        var rows = 8;
        // Writing the clamped value back stops scrolling past an end from piling up. With 20
        // entries the top stays within 0 to 12; the inner Max keeps the upper bound from going
        // below 0, where Clamp would throw.
        paletteTop = Math.Clamp(paletteTop, 0, Math.Max(0, palette.Count - rows));
        foreach (var entry in palette.Skip(paletteTop).Take(rows))
        {
            if (p.Row(entry, TextColor, false))
            {
                Say(editor.AddObject(entry), $"added {entry}");
            }
        }
    }

    private void DrawProblems(PanelDrawer p)
    {
        // Tested first, so the results of an earlier check are not shown as current.
        if (editor.CheckPending)
        {
            p.Text("checking...", DimColor, 14);
            return;
        }

        if (editor.Problems.Count == 0)
        {
            p.Text("no problems: it can be play-tested", GoodColor, 14);
            return;
        }

        p.Text($"{editor.Problems.Count} problem(s): click one to select what it names", ProblemColor, 14);
        foreach (var problem in editor.Problems.Take(8))
        {
            // Cuts the file prefix to shorten the row. The 8 is the slash plus ".json: ", so a
            // layout named dawn loses 6 + 4 + 8 = 18 characters.
            var line = problem.StartsWith($"{LayoutFiles.Folder}/{editor.Name}.json: ", StringComparison.Ordinal) ? problem[(LayoutFiles.Folder.Length + editor.Name.Length + 8)..] : problem;
            // Target gets the whole problem, not the shortened line; one that names nothing
            // selectable leaves selection and camera alone.
            if (p.Row(line, ProblemColor, false) && editor.Target(problem) is { Kind: not EditorSelectionKind.None } target)
            {
                editor.Selection = target;
                FrameSelection();
            }
        }
    }

    /// <summary>
    /// Squared distances order the same as real ones without a root, and height counts. A tie keeps
    /// the lower index, and a model without points gives 0.
    /// </summary>
    private static int Nearest(LevelModel model, Vector3 at)
    {
        var best = 0;
        for (var i = 1; i < model.PointCount; i++)
        {
            if (Vector3.DistanceSquared(model.Point(i), at) < Vector3.DistanceSquared(model.Point(best), at))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Exact match, first one wins; -1 when the value is not listed, which DrawPanel passes on as
    /// no current button.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return i;
            }
        }

        return -1;
    }
}
