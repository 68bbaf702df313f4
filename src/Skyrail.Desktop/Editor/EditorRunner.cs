using Raylib_cs;
using Skyrail.Desktop.Running;
using Skyrail.Desktop.Window;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Editor;

/// <summary><c>--edit NAME</c> from the run plan: the layout opened (or made) and the editor's window run over it.</summary>
internal static class EditorRunner
{
    /// <summary>The content as read, its checks not made; none when it cannot even be read.</summary>
    public static ContentLibrary? Readable(string contentDir, ComponentRegistry registry)
    {
        try
        {
            return ContentLibrary.Load(contentDir, registry);
        }
        catch (ContentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Changes not saved when the window closed are written to <c>edits/NAME.json</c> in the data folder, so that
    /// closing the window never loses them; the line says where.
    /// </summary>
    internal static void KeepUnsaved(LevelEditor editor, string dataDir, TextWriter stderr)
    {
        if (!editor.Changed)
        {
            return;
        }

        var path = Path.Combine(dataDir, "edits", editor.Name + ".json");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DurableFile.Replace(path, new System.Text.UTF8Encoding(false).GetBytes(editor.Text));
            stderr.WriteLine($"skyrail: --edit: {LayoutFiles.Folder}/{editor.Name}.json was not saved; its last state is kept in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"skyrail: --edit: {LayoutFiles.Folder}/{editor.Name}.json was not saved, and its last state could not be kept in {path}: {e.Message}");
        }
    }

    public static int Run(RunPlan plan, TextWriter stderr)
    {
        var name = plan.Options.Edit!;
        var log = new StandardErrorLog(stderr);
        LevelEditor editor;
        try
        {
            editor = new LevelEditor(plan.ContentDir, name, plan.Registry, plan.Rules) { BackgroundChecks = true };
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
        {
            stderr.WriteLine($"skyrail: {e.Message}");
            return GameProgram.ExitBadInput;
        }

        using (editor)
        {
            var options = WindowOptions.FromCommandLine(plan.Options, plan.DataDir!) with { Title = $"Skyrail level editor: levels/{name}" };
            // The window the plan opened while the content was read; this run closes it when done.
            using var early = plan.Window ?? EarlyWindow.Open(options);
            if (early is null || !Raylib.IsWindowReady())
            {
                stderr.WriteLine("skyrail: could not open a window on this display (no OpenGL 3.3)");
                return GameProgram.ExitBadInput;
            }

            Raylib.SetWindowTitle(options.Title);
            int exit;
            using (var window = new EditorWindow(editor, new EditorView(plan.ContentDir, plan.Registry, plan.Rules), options, log))
            {
                exit = window.Run();
            }

            KeepUnsaved(editor, plan.DataDir!, stderr);
            return exit;
        }
    }
}
