using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Tests.Content;

/// <summary>A content root in a temporary folder: a small valid project to which a test adds or breaks files.</summary>
public sealed class ContentFolder : IDisposable
{
    public const string Project = """
        { "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player"],
          "tags": ["Untagged", "Ground", "Player"],
          "firstScene": "Boot" }
        """;

    private readonly TempFolder folder = new();

    public ContentFolder(bool withDefaults = true)
    {
        if (withDefaults)
        {
            Write("project.json", Project);
            Write("scenes/Boot.json", "[]");
            Write("assets/Tuning.json", """{ "type": "Tuning", "damage": 2.5 }""");
            Write("prefabs/Target.json", """{ "name": "Target", "components": [ { "type": "Unit" } ] }""");
        }
    }

    public string Root => folder.Path;

    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        registry.Register<Unit>();
        registry.Register<Marker>();
        registry.Register<Shot>();
        registry.Register<Watcher>();
        registry.Register<Tuning>();
        return registry;
    }

    public ContentFolder Write(string relativePath, string text)
    {
        folder.Write(relativePath, text);
        return this;
    }

    public ContentFolder WriteBytes(string relativePath, byte[] bytes)
    {
        folder.WriteBytes(relativePath, bytes);
        return this;
    }

    /// <summary>A symbolic link at <paramref name="relativePath"/> to <paramref name="target"/>, written as given (absolute or relative to the link).</summary>
    public ContentFolder Link(string relativePath, string target, bool folder = false)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (folder)
        {
            Directory.CreateSymbolicLink(full, target);
        }
        else
        {
            File.CreateSymbolicLink(full, target);
        }

        return this;
    }

    /// <summary>A named pipe at <paramref name="relativePath"/>, made by mkfifo; nothing ever writes to it.</summary>
    public ContentFolder Fifo(string relativePath)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        MakeFifo(full);
        return this;
    }

    public static void MakeFifo(string full)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [full]);
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0 || !File.Exists(full))
        {
            throw new InvalidOperationException($"mkfifo {full} failed");
        }
    }

    public ContentLibrary Load() => ContentLibrary.Load(Root, Registry());

    public IReadOnlyList<string> Validate(params IContentRule[] rules) => ContentLibrary.Validate(Root, Registry(), rules);

    /// <summary>A headless engine made the way the program makes one, with the content attached.</summary>
    public static EngineContent Attach(ContentLibrary library) => LibraryEngine.Attach(library);

    public void Dispose() => folder.Dispose();
}
