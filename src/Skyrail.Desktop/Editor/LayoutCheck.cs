using System.Text;
using Skyrail.Platform.Content;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// Checks a layout being edited with every check <c>--validate</c> makes: the content folder is copied once into a
/// scratch folder, the layout's text written there as its file, and that copy read and checked whole. A clean check
/// answers the library read from it, which a play-test plays. The scratch folder goes with <see cref="Dispose"/>.
/// </summary>
public sealed class LayoutCheck : IDisposable
{
    private readonly ComponentRegistry registry;
    private readonly IReadOnlyList<IContentRule> rules;
    private readonly DirectoryInfo scratch;

    public LayoutCheck(string contentDir, ComponentRegistry registry, IReadOnlyList<IContentRule> rules)
    {
        this.registry = registry ?? throw new ArgumentNullException(nameof(registry));
        this.rules = rules ?? throw new ArgumentNullException(nameof(rules));
        Shipped = ContentLibrary.Load(contentDir, registry);
        scratch = Directory.CreateTempSubdirectory("skyrail-edit-");
        Copy(new DirectoryInfo(contentDir), scratch);
    }

    /// <summary>The content as the editor found it, for the templates it offers.</summary>
    public ContentLibrary Shipped { get; }

    public bool HasTemplate(string path) => Shipped.HasTemplate(path);

    /// <summary>
    /// Every template a layout may place: the units, the buildings, the props and the place pieces, by content path;
    /// not their pieces, effects, shots, screens or the craft, which other templates are made of.
    /// </summary>
    public IReadOnlyList<string> Palette() => Shipped.TemplatePaths
        .Where(p => p.StartsWith("prefabs/enemies/", StringComparison.Ordinal) || p.StartsWith("prefabs/buildings/", StringComparison.Ordinal)
            || p.StartsWith("prefabs/props/", StringComparison.Ordinal) || p.StartsWith("prefabs/places/", StringComparison.Ordinal))
        .Where(p => !p.Contains("/pieces/", StringComparison.Ordinal) && !p.Contains("/effects/", StringComparison.Ordinal) && !p.Contains("/parts/", StringComparison.Ordinal))
        .OrderBy(p => p.StartsWith("prefabs/enemies/", StringComparison.Ordinal) ? 0 : p.StartsWith("prefabs/buildings/", StringComparison.Ordinal) ? 1 : p.StartsWith("prefabs/props/", StringComparison.Ordinal) ? 2 : 3)
        .ThenBy(p => p, StringComparer.Ordinal)
        .ToList();

    /// <summary>The scratch copy of the content, with the layout as last checked.</summary>
    public string Root => scratch.FullName;

    /// <summary>Every problem of the content with <paramref name="text"/> as layout <paramref name="name"/>; the library when there is none.</summary>
    public (ContentLibrary? Library, IReadOnlyList<string> Problems) Check(string name, string text)
    {
        File.WriteAllText(LayoutFiles.PathOf(Root, name), text, new UTF8Encoding(false));
        return ContentLibrary.Check(Root, registry, rules);
    }

    /// <summary>The content with <paramref name="text"/> as layout <paramref name="name"/>, only read (for the view); throws a <see cref="ContentException"/>.</summary>
    public ContentLibrary Read(string name, string text)
    {
        File.WriteAllText(LayoutFiles.PathOf(Root, name), text, new UTF8Encoding(false));
        return ContentLibrary.Load(Root, registry);
    }

    public void Dispose()
    {
        try
        {
            scratch.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder left in the temporary folder harms nothing.
        }
    }

    /// <summary>Copies a content folder's files and folders, leaving out hidden ones (a name starting with a dot).</summary>
    internal static void Copy(DirectoryInfo from, DirectoryInfo to)
    {
        foreach (var file in from.EnumerateFiles())
        {
            if (!file.Name.StartsWith('.'))
            {
                file.CopyTo(Path.Combine(to.FullName, file.Name));
            }
        }

        foreach (var folder in from.EnumerateDirectories())
        {
            if (!folder.Name.StartsWith('.'))
            {
                Copy(folder, to.CreateSubdirectory(folder.Name));
            }
        }
    }
}
