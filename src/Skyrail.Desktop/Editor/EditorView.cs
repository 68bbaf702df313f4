using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// The level as the editor shows it: the layout built from its text with the game's own templates in an engine that is
/// drawn and never stepped, so every unit, building and prop stands as it will when the level is played, asleep. It is
/// built again whenever the text changes; a dragged object is moved in it directly until the drag ends.
/// </summary>
internal sealed class EditorView : IDisposable
{
    private readonly LayoutCheck reader;
    private GameObject? level;
    private Camera? camera;

    public EditorView(string contentDir, ComponentRegistry registry, IReadOnlyList<IContentRule> rules)
    {
        reader = new LayoutCheck(contentDir, registry, rules);
    }

    public Engine? Engine { get; private set; }

    /// <summary>The text the view was last built from.</summary>
    public string? Shown { get; private set; }

    /// <summary>Builds the view of <paramref name="text"/>; answers why it could not (the old view stays), or none.</summary>
    public string? Show(LevelEditor editor, string text, EditorMarks? marksFrom = null)
    {
        ContentLibrary library;
        try
        {
            library = reader.Read(editor.Name, text);
        }
        catch (ContentException e)
        {
            Shown = text;
            return e.Problems.FirstOrDefault() ?? e.Message;
        }

        var engine = new Engine(new EngineOptions { LayerNames = library.Project.Layers, Tags = library.Project.Tags, Log = new MemoryLog() });
        var previous = Engine;
        try
        {
            var content = library.Attach(engine);
            engine.MakeCurrent();
            level = engine.Instantiate(content.GetTemplate($"{LayoutFiles.Folder}/{editor.Name}"));
            level.Transform.Position = Vector3.Zero;
            var eye = engine.CreateObject("EditorCamera");
            eye.Tag = Camera.MainCameraTag;
            camera = eye.AddComponent<Camera>();
            camera.FarClipPlane = 5000;
            var marks = engine.CreateObject("EditorMarks").AddComponent<EditorMarks>();
            marks.Editor = editor;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ContentException)
        {
            engine.Physics.Dispose();
            previous?.MakeCurrent();
            Shown = text;
            return e.Message;
        }

        Engine = engine;
        Shown = text;
        previous?.Physics.Dispose();
        return null;
    }

    /// <summary>Puts the view's camera where the editor's camera is.</summary>
    public void Place(EditorCamera eye)
    {
        if (camera is not null)
        {
            camera.Transform.Position = eye.Position;
            camera.Transform.Rotation = eye.Rotation;
        }
    }

    public Camera? Camera => camera;

    /// <summary>Moves the shown object of the layout's child <paramref name="index"/> (a drag under way).</summary>
    public void MoveShown(int index, Vector3 position)
    {
        if (level is not null && index < level.Transform.ChildCount)
        {
            level.Transform.GetChild(index).Position = position;
        }
    }

    public void Dispose()
    {
        Engine?.Physics.Dispose();
        reader.Dispose();
    }
}
