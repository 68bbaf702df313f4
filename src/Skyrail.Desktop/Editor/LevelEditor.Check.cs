using System.Globalization;
using System.Text.RegularExpressions;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;

namespace Skyrail.Desktop.Editor;

public sealed partial class LevelEditor
{
    private readonly object gate = new();
    private Task? checking;
    private string? queued;
    private (string Text, ContentLibrary? Library, IReadOnlyList<string> Problems)? result;

    /// <summary>Whether each change is checked on a worker thread (the window goes on drawing) rather than at once.</summary>
    public bool BackgroundChecks { get; init; }

    /// <summary>The problems of the layout as it is now, one line each, as <c>--validate</c> says them.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = Array.Empty<string>();

    /// <summary>Whether the layout as it is now is still being checked.</summary>
    public bool CheckPending { get; private set; }

    /// <summary>The content with the layout as it is now, when it checked clean; what a play-test plays.</summary>
    public ContentLibrary? Library { get; private set; }

    /// <summary>Whether the layout can be play-tested: checked, and clean.</summary>
    public bool CanPlayTest => !CheckPending && Problems.Count == 0 && Library is not null;

    /// <summary>Takes the result of a check on a worker thread when it is of the layout as it is now; call every frame.</summary>
    public void Poll()
    {
        lock (gate)
        {
            if (result is { } done && done.Text == text)
            {
                (Library, Problems, CheckPending) = (done.Library, done.Problems, false);
                result = null;
            }
        }
    }

    /// <summary>Waits for the check of the layout as it is now.</summary>
    public void WaitForCheck()
    {
        while (true)
        {
            Poll();
            Task? running;
            lock (gate)
            {
                running = checking;
            }

            if (!CheckPending || running is null)
            {
                Poll();
                return;
            }

            running.Wait();
        }
    }

    /// <summary>What a problem line points at in this layout: the object or path point its JSON path names, or none.</summary>
    public EditorSelection Target(string problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        var prefix = $"{LayoutFiles.Folder}/{Name}.json: $";
        if (!problem.StartsWith(prefix, StringComparison.Ordinal))
        {
            return EditorSelection.None;
        }

        var path = problem[prefix.Length..];
        if (Regex.Match(path, @"^\.children\[(\d+)\]") is { Success: true } child && Index(child) < Model.ObjectCount)
        {
            return EditorSelection.Object(Index(child));
        }

        if (Regex.Match(path, @"\b(?:path|enemiesAtPoints)\[(\d+)\]") is { Success: true } point && Index(point) < Model.PointCount)
        {
            return EditorSelection.Point(Index(point));
        }

        return EditorSelection.None;

        static int Index(Match m) => int.Parse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A play-test of the layout as it is now from the selected path point (the start when none is), or the reason
    /// there is none: a layout with problems, or one still being checked, is not played.
    /// </summary>
    public (PlayTest? Test, string? Refusal) PlayTest(IFrameClock clock, IInputSource input, ILog log)
    {
        WaitForCheck();
        if (!CanPlayTest)
        {
            return (null, Problems.Count > 0 ? $"the layout has {Problems.Count} problem{(Problems.Count == 1 ? string.Empty : "s")}; mend them to play-test it" : "the layout is not checked yet");
        }

        var point = Selection.Kind == EditorSelectionKind.Point ? Selection.Index : 0;
        return (new PlayTest(Library!, Name, point, clock, input, log), null);
    }

    private void Check()
    {
        if (!BackgroundChecks)
        {
            var (library, problems) = check.Check(Name, text);
            (Library, Problems, CheckPending) = (library, problems, false);
            return;
        }

        lock (gate)
        {
            queued = text;
            CheckPending = true;
            checking ??= Task.Run(CheckQueued);
        }
    }

    private void CheckQueued()
    {
        while (true)
        {
            string next;
            lock (gate)
            {
                if (queued is null)
                {
                    checking = null;
                    return;
                }

                next = queued;
                queued = null;
            }

            var (library, problems) = check.Check(Name, next);
            lock (gate)
            {
                result = (next, library, problems);
            }
        }
    }
}
