using System.Numerics;
using Skyrail.Platform.Content;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// One layout being edited, without a window: its text and the model over it, the selection, every edit recorded for
/// undo and redo, the content checks of each change, saving, and the play-tests and difficulty estimates it starts.
/// The window's keys, pointer and buttons all come down to these commands, and the tests drive them the same way.
/// </summary>
public sealed partial class LevelEditor : IDisposable
{
    private readonly LayoutCheck check;
    private LayoutText layout;
    private string text;

    public LevelEditor(string contentDir, string name, ComponentRegistry registry, IReadOnlyList<IContentRule> rules)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        if (LayoutFiles.NameProblem(name) is { } bad)
        {
            throw new ArgumentException($"--edit: {bad}");
        }

        ContentDir = Path.GetFullPath(contentDir);
        Name = name;
        Registry = registry;
        var read = LayoutFiles.Read(ContentDir, name);
        IsNew = read is null;
        try
        {
            layout = read is null ? NewLayout(name) : LayoutText.Parse(read);
        }
        catch (FormatException e)
        {
            throw new ArgumentException($"--edit: {LayoutFiles.Folder}/{name}.json: {e.Message}");
        }

        text = layout.Write();
        Generated = LayoutFiles.IsGenerated(text);
        Model = new LevelModel(layout.Root);
        try
        {
            // What the editor reads of every layout: a file that lacks it is no layout to edit.
            _ = (Model.PointCount, Model.Difficulty, Model.ObjectCount, Model.Points());
        }
        catch (InvalidOperationException e)
        {
            throw new ArgumentException($"--edit: {LayoutFiles.Folder}/{name}.json: {e.Message}");
        }

        savedText = IsNew ? string.Empty : text;
        check = new LayoutCheck(ContentDir, registry, rules);
        Check();
    }

    public string ContentDir { get; }

    /// <summary>The layout's name: <c>levels/NAME.json</c>.</summary>
    public string Name { get; private set; }

    public ComponentRegistry Registry { get; }

    /// <summary>Whether no file of that name was there when the editor opened it.</summary>
    public bool IsNew { get; }

    /// <summary>Whether the layout says it was written by the level generator, which the editor does not write over.</summary>
    public bool Generated { get; private set; }

    /// <summary>The layout as its file would hold it now.</summary>
    public string Text => text;

    public LevelModel Model { get; private set; }

    public EditorSelection Selection { get; set; } = EditorSelection.None;

    public EditHistory History { get; } = new();

    /// <summary>Whether the text differs from what was last saved or read.</summary>
    public bool Changed => text != savedText;

    private string savedText = string.Empty;

    /// <summary>
    /// Makes one edit on the model and records it: the text before and after it become one step of the history, and
    /// the changed layout is checked. An edit that changes nothing records nothing. Answers a refusal in one line, or
    /// none (the text is left as it was when the edit throws).
    /// </summary>
    public string? Edit(string label, Action<LevelModel> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var before = text;
        try
        {
            change(Model);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Load(before);
            return e.Message;
        }

        text = layout.Write();
        if (text != before)
        {
            History.Record(before, text, label);
            KeepSelection();
            Check();
        }

        return null;
    }

    /// <summary>Changes the model with no history step (a drag under way); <see cref="Commit"/> records them as one.</summary>
    public void Preview(Action<LevelModel> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        change(Model);
    }

    /// <summary>Records what <see cref="Preview"/> changed since the last step as one edit.</summary>
    public void Commit(string label)
    {
        var now = layout.Write();
        if (now != text)
        {
            History.Record(text, now, label);
            text = now;
            KeepSelection();
            Check();
        }
    }

    /// <summary>Drops what <see cref="Preview"/> changed since the last step.</summary>
    public void Cancel() => Load(text);

    public bool Undo() => Step(History.Undo(text));

    public bool Redo() => Step(History.Redo(text));

    // ---- commands the keys, pointer and panel give

    public string? AddPoint(Vector3? at = null)
    {
        var after = Selection.Kind == EditorSelectionKind.Point ? Selection.Index : Model.PointCount - 1;
        var position = at ?? NextPointPosition(after);
        var error = Edit("add point", m => m.InsertPoint(after + 1, position));
        if (error is null)
        {
            Selection = EditorSelection.Point(after + 1);
        }

        return error;
    }

    public string? MoveSelected(Vector3 position) => Selection.Kind switch
    {
        EditorSelectionKind.Point => Edit("move point", m => m.MovePoint(Selection.Index, position)),
        EditorSelectionKind.Object => Edit("move object", m => m.MoveObject(Selection.Index, position)),
        _ => "nothing is selected to move",
    };

    public string? RotateSelected(float degrees) => Selection.Kind == EditorSelectionKind.Object
        ? Edit("rotate", m => m.RotateObject(Selection.Index, m.Object(Selection.Index).Yaw + degrees))
        : "select an object to turn it";

    public string? DeleteSelected()
    {
        var selected = Selection;
        var error = selected.Kind switch
        {
            EditorSelectionKind.Point => Edit("delete point", m => m.DeletePoint(selected.Index)),
            EditorSelectionKind.Object => Edit("delete object", m => m.DeleteObject(selected.Index)),
            _ => "nothing is selected to delete",
        };
        if (error is null)
        {
            Selection = EditorSelection.None;
        }

        return error;
    }

    /// <summary>
    /// Adds an object of <paramref name="prefab"/> beside the selected point (or where asked); a unit is listed at that
    /// point. Selects it.
    /// </summary>
    public string? AddObject(string prefab, Vector3? at = null)
    {
        if (!check.HasTemplate(prefab))
        {
            return $"no template \"{prefab}\" in the content";
        }

        var point = Selection.Kind == EditorSelectionKind.Point ? Selection.Index : (int?)null;
        var unit = prefab.StartsWith(LevelModel.UnitFolder, StringComparison.Ordinal);
        var (position, yaw) = at is { } given ? (given, 180f) : PlaceNear(point, unit);
        var index = -1;
        var error = Edit("add " + prefab[(prefab.LastIndexOf('/') + 1)..], m => index = m.AddObject(prefab, position, yaw, unit ? point ?? (m.PointCount > 1 ? 1 : null) : null));
        if (error is null)
        {
            Selection = EditorSelection.Object(index);
        }

        return error;
    }

    /// <summary>Lists the selected unit at <paramref name="point"/>.</summary>
    public string? AssignSelected(int? point) => Selection.Kind == EditorSelectionKind.Object
        ? Edit("assign unit", m => m.AssignUnit(Selection.Index, point))
        : "select a unit to list it at a point";

    public string? SetDifficulty(string difficulty) => Edit("difficulty", m => m.SetDifficulty(difficulty));

    public string? SetPlace(string kind) => Edit("place", m => m.SetPlace(kind));

    /// <summary>The templates the palette offers: units, buildings, props and place pieces, by their content path.</summary>
    public IReadOnlyList<string> Palette() => check.Palette();

    public void Dispose()
    {
        StopEstimate();
        check.Dispose();
    }

    private bool Step(string? to)
    {
        if (to is null)
        {
            return false;
        }

        Load(to);
        text = to;
        KeepSelection();
        Check();
        return true;
    }

    private void Load(string from)
    {
        layout = LayoutText.Parse(from);
        Model = new LevelModel(layout.Root);
    }

    private void KeepSelection()
    {
        Selection = Selection.Kind switch
        {
            EditorSelectionKind.Point when Selection.Index >= Model.PointCount => Model.PointCount > 0 ? EditorSelection.Point(Model.PointCount - 1) : EditorSelection.None,
            EditorSelectionKind.Object when Selection.Index >= Model.ObjectCount => EditorSelection.None,
            _ => Selection,
        };
    }

    private Vector3 NextPointPosition(int after)
    {
        if (Model.PointCount == 0)
        {
            return new Vector3(0, 4, 0);
        }

        var last = Model.Point(Math.Max(after, 0));
        var heading = after >= 1 ? Vector3.Normalize(last - Model.Point(after - 1) + new Vector3(0, 0, 1e-3f)) : Vector3.UnitZ;
        return after + 1 < Model.PointCount ? (last + Model.Point(after + 1)) / 2 : last + (heading with { Y = 0 }) * 30;
    }

    /// <summary>
    /// Where a new object goes by the point it is added at (the first after the start when none is selected): a unit
    /// 12 m ahead along the path, spread across it and facing the point; anything else 18 m to one side of it.
    /// </summary>
    private (Vector3 Position, float Yaw) PlaceNear(int? point, bool unit)
    {
        var count = Model.PointCount;
        if (count == 0)
        {
            return (Vector3.Zero, 180);
        }

        var p = Math.Clamp(point ?? (count > 1 ? 1 : 0), 0, count - 1);
        var at = Model.Point(p);
        var toward = p + 1 < count ? Model.Point(p + 1) - at : p > 0 ? at - Model.Point(p - 1) : Vector3.UnitZ;
        toward.Y = 0;
        var ahead = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitZ;
        var side = new Vector3(ahead.Z, 0, -ahead.X);
        var n = Model.ObjectCount;
        var position = unit ? at + (ahead * 12) + (side * (((n % 5) - 2) * 3)) : at + (ahead * (n % 3) * 4) + (side * (n % 2 == 0 ? 18 : -18));
        position.Y = 0;
        var back = at - position;
        var yaw = MathF.Atan2(back.X, back.Z) * 180 / MathF.PI;
        return (position, unit ? yaw : yaw + 90);
    }

    private static LayoutText NewLayout(string name)
    {
        var root = LayoutText.Parse($$"""
            {
              "name": "{{name}}",
              "components": [
                {
                  "type": "LevelSettings",
                  "difficulty": "Easy",
                  "enemiesAtPoints": [
                    {
                      "name": "Point 0",
                      "enemies": []
                    },
                    {
                      "name": "Point 1",
                      "enemies": []
                    }
                  ]
                },
                {
                  "type": "SetPathDraw",
                  "path": [
                    [
                      0,
                      4,
                      0
                    ],
                    [
                      0,
                      4,
                      30
                    ]
                  ],
                  "isShowPointsNumber": true,
                  "gizmoRadius": 1
                },
                {
                  "type": "AmbientSound",
                  "place": "Harbour"
                }
              ],
              "children": [
                {
                  "prefab": "prefabs/places/harbour/Sky"
                },
                {
                  "prefab": "prefabs/places/harbour/Ground"
                }
              ]
            }
            """ + "\n");
        return root;
    }
}
