namespace Skyrail.Desktop.Editor;

public sealed partial class LevelEditor
{
    /// <summary>
    /// Writes the layout as <c>levels/NAME.json</c>, even when nothing changed, atomically. Refused over a layout the
    /// generator writes; <see cref="SaveAs"/> saves it under a new name. Answers the refusal in one line, or none.
    /// </summary>
    public string? Save()
    {
        if (Generated)
        {
            return $"{LayoutFiles.Folder}/{Name}.json is written by tools/worldgen.py: change its tables and run it, or save it under a new name (Ctrl+Shift+S)";
        }

        var problem = LayoutFiles.Write(ContentDir, Name, text);
        if (problem is null)
        {
            savedText = text;
            Saved?.Invoke();
        }

        return problem;
    }

    /// <summary>
    /// Saves the layout as <c>levels/NEWNAME.json</c> and goes on editing that one: its root named so, and a
    /// generator's mark dropped, since the generator did not write this file.
    /// </summary>
    public string? SaveAs(string newName)
    {
        if (LayoutFiles.NameProblem(newName) is { } bad)
        {
            return bad;
        }

        if (LayoutFiles.IsGeneratedFile(ContentDir, newName))
        {
            return $"{LayoutFiles.Folder}/{newName}.json is written by tools/worldgen.py; give a name of your own";
        }

        var (oldName, oldText, oldGenerated) = (Name, text, Generated);
        if (Edit("rename", m => m.Root.Set("name", LayoutToken.Of(newName))) is { } error)
        {
            return error;
        }

        if (Generated)
        {
            var header = layout.Header;
            var firstLine = header.IndexOf('\n');
            layout.Header = firstLine < 0 ? string.Empty : header[(firstLine + 1)..];
            Commit("rename");
        }

        (Name, Generated) = (newName, false);
        var problem = Save();
        if (problem is not null)
        {
            (Name, Generated) = (oldName, oldGenerated);
            Load(oldText);
            text = oldText;
        }

        return problem;
    }

    /// <summary>Raised after each save that wrote the file.</summary>
    public event Action? Saved;
}
