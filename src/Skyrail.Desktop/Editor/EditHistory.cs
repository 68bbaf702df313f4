namespace Skyrail.Desktop.Editor;

/// <summary>
/// The undo and redo of a layout's edits, as the changes of its text: each step the text before and after it differ
/// by, so a long session keeps little. A new edit drops what could be redone.
/// </summary>
public sealed class EditHistory
{
    private readonly List<(TextSplice Change, string Label)> done = new();
    private readonly List<(TextSplice Change, string Label)> undone = new();

    public int UndoCount => done.Count;

    public int RedoCount => undone.Count;

    public string? NextUndo => done.Count > 0 ? done[^1].Label : null;

    public string? NextRedo => undone.Count > 0 ? undone[^1].Label : null;

    public void Record(string before, string after, string label)
    {
        done.Add((TextSplice.Between(before, after), label));
        undone.Clear();
    }

    /// <summary>The text before the last edit, or none when there is nothing to undo.</summary>
    public string? Undo(string text)
    {
        if (done.Count == 0)
        {
            return null;
        }

        var step = done[^1];
        done.RemoveAt(done.Count - 1);
        undone.Add(step);
        return step.Change.Revert(text);
    }

    /// <summary>The text after the last edit undone, or none when there is nothing to redo.</summary>
    public string? Redo(string text)
    {
        if (undone.Count == 0)
        {
            return null;
        }

        var step = undone[^1];
        undone.RemoveAt(undone.Count - 1);
        done.Add(step);
        return step.Change.Apply(text);
    }
}
