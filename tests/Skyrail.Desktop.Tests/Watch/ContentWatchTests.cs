/*
 * Runs the content watch against a throwaway copy of the shipped content while the automatic
 * player fights the Meadow level. The constructor builds the engine and a watch with file watching
 * off, so most tests edit a file in the copy and call Reload themselves; two tests put a second,
 * file-watching instance over the same attached content and poll it. Frames are driven by hand:
 * BetweenFrames comes before each engine Step, so a reload lands between two steps. A refused
 * reload must leave the same LevelManager instance playing, while an accepted one must replace it.
 */
using System.Diagnostics;
using Skyrail.Desktop.Tests.Program;
using Skyrail.Desktop.Tests.Support;
using Skyrail.Desktop.Watch;
using Skyrail.Game;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Desktop.Tests.Watch;

/// <summary>
/// --watch on a copy of the shipped content: the automatic player fights Meadow to its third point, then a layout
/// file is edited and the watch reloads between frames as the program does.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ContentWatchTests : IDisposable
{
    private const string Layout = "levels/Meadow.json";

    private readonly string content = TempFolder.NewPath("skyrail-watch");
    private readonly Engine engine;
    private readonly StringWriter log = new();
    private readonly ContentWatch watch;

    public ContentWatchTests()
    {
        ContentCopy.Tree(ProgramProcess.ShippedContent, content);

        // The registry has to hold the game's types before the library is loaded with it, and the
        // single level is applied to the attached content before the first scene loads, so the
        // scene starts on Meadow alone.
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        var library = ContentLibrary.Load(content, registry);
        engine = LibraryEngine.Create(library, seed: 4, input: new ScriptedInput());
        var attached = library.Attach(engine);
        SingleLevel.Apply(attached, "Meadow");
        AutoPlayer.Create(engine, autoplay: true, levelLimit: null);
        engine.Scenes.LoadScene(library.Project.FirstScene);
        // With watchFiles off an edit waits for an explicit Reload, so the returned value,
        // Problems and Reloads belong to the call the test made.
        watch = new ContentWatch(attached, registry, [new GameContentRule()], log, TimeSpan.FromMilliseconds(50), watchFiles: false);
    }

    public void Dispose()
    {
        // The watch goes first and the folder last, so nothing is still using the copy when it is
        // deleted.
        watch.Dispose();
        GameSingletons.Release(engine);
        TempFolder.Delete(content);
    }

    /// <summary>
    /// Looked up afresh on each use because an accepted reload replaces the manager; an instance
    /// left over from a scene that is gone fails IsPresent and throws here.
    /// </summary>
    private static LevelManager Manager => LevelManager.Instance is { } m && m.IsPresent() ? m : throw new InvalidOperationException("no level manager");

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            watch.BetweenFrames();
            engine.Step();
        }
    }

    private void FightTo(int point)
    {
        // Stops once the point is reached and the craft stands still there, or after 60 * 120 =
        // 7200 frames, so a stuck fight ends in the assertion below and not in an endless loop.
        for (var i = 0; i < 60 * 120 && !(LevelManager.Instance is { } m && m.IsPresent() && m.CurrentPoint >= point && m.MyPlayer is { IsMove: false }); i++)
        {
            Frames(1);
        }

        Assert.True(Manager.CurrentPoint >= point, $"the automatic player reached point {Manager.CurrentPoint} only");
    }

    private void Edit(string from, string to, string? file = null)
    {
        var path = Path.Combine(content, file ?? Layout);
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so without this check a changed
        // content file would turn the edit into a silent no-op.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is the text to find, its replacement and the place the problem must name. The
    /// unclosed array breaks the JSON itself, so only the file is expected there; an unknown enum
    /// value and a reference to a missing id are pinned to their JSON path.
    /// </summary>
    public static TheoryData<string, string, string> BrokenEdits => new()
    {
        { "\"difficulty\": \"Easy\"", "\"difficulty\": \"Impossible\"", "levels/Meadow.json: $.components[0].difficulty" },
        { "\"enemies\": []", "\"enemies\": [", "levels/Meadow.json" },
        { "\"#u1a\"", "\"#nobody\"", "levels/Meadow.json: $.components[0].enemiesAtPoints[1]" },
    };

    // Values the running code would fault on or never finish with are refused as a reload, not played.
    [Theory]
    [InlineData("\"mass\": 1,", "\"mass\": 0,", "prefabs/Player.json: $.components[0].mass")]
    [InlineData("\"speed\": 9,", "\"speed\": 1e-320,", "prefabs/Player.json: $.components[2].speed")]
    public void A_craft_edit_the_game_would_fault_on_is_refused_and_the_level_plays_on(string from, string to, string named)
    {
        FightTo(2);
        var running = Manager;
        // 1e-320 is above zero as a double but becomes 0 as a float, so this row covers a speed
        // that only vanishes on conversion.
        Edit(from, to, "prefabs/Player.json");

        Assert.False(watch.Reload());
        Assert.Contains(watch.Problems, p => p.StartsWith(named, StringComparison.Ordinal));
        Frames(120);
        // The same instance after 120 more frames shows that the refusal did not restart the
        // level.
        Assert.Same(running, Manager);
        Assert.False(Manager.GamePause);
    }

    [Theory]
    [MemberData(nameof(BrokenEdits))]
    public void A_broken_edit_keeps_the_level_running_and_shows_its_problems(string from, string to, string named)
    {
        FightTo(2);
        var running = Manager;
        var level = running.Level;
        Edit(from, to);

        Assert.False(watch.Reload());
        Assert.Contains(watch.Problems, p => p.Contains(named, StringComparison.Ordinal));
        Assert.Contains(named, log.ToString());
        var shown = watch.Panel!.Shown;
        Assert.StartsWith("content not reloaded", shown[0]);
        Assert.Equal(watch.Problems.Take(ProblemPanel.MaxLines), shown.Skip(1).Take(watch.Problems.Count));

        // The same level plays on with the content it had: the fight goes on.
        var point = running.CurrentPoint;
        // The fight may move on during these frames, so the point is checked as not having gone
        // back, not as equal.
        Frames(120);
        Assert.Same(running, Manager);
        Assert.Same(level, Manager.Level);
        Assert.False(Manager.GamePause);
        Assert.True(Manager.CurrentPoint >= point);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("loop")]
    [InlineData("folder")]
    public void An_unusable_path_appearing_is_a_refused_reload_and_the_level_plays_on(string kind)
    {
        FightTo(1);
        var running = Manager;
        // The kind is also the key of the expected message, and that one message must be the whole
        // problem list, both from Validate and from the watch.
        ContentCopy.Spoil(content, kind);

        // What the reload reads, first off the loop's thread, so a read that blocked would fail here and not hang.
        Assert.Equal([ContentCopy.Unusable[kind]], Unblocked(() => ContentLibrary.Validate(content, RegistryOf())));

        Assert.False(watch.Reload());
        Assert.Equal([ContentCopy.Unusable[kind]], watch.Problems);
        Assert.Equal(ContentCopy.Unusable[kind], watch.Panel!.Shown[1]);
        Frames(60);
        Assert.Same(running, Manager);
        Assert.False(Manager.GamePause);
    }

    [Fact]
    public void A_good_edit_restarts_the_level_from_the_new_content_at_the_same_point()
    {
        FightTo(2);
        var before = Manager;
        var point = before.CurrentPoint;
        Assert.Equal(DifficultySettings.Difficulties.Easy, before.Level!.difficulty);
        Edit("\"difficulty\": \"Easy\"", "\"difficulty\": \"Hard\"");
        // The match spans lines, so it depends on the file's indentation and bare \n line ends. It
        // moves x of path point 2 from -6 to -8, which is read back below.
        Edit("[\n          -6,\n          4,\n          50\n        ]", "[\n          -8,\n          4,\n          50\n        ]");

        Assert.True(watch.Reload(), string.Join("\n", watch.Problems));
        // Kept to two frames so that the new level is up while the craft still stands exactly on
        // its path point.
        Frames(2);

        var after = Manager;
        Assert.NotSame(before, after);
        Assert.Equal(DifficultySettings.Difficulties.Hard, after.Level!.difficulty);
        Assert.Equal(point, after.CurrentPoint);
        Assert.Equal(after.Level.Path[point], after.MyPlayer!.Transform.Position);
        Assert.Equal(-8f, after.Level.Path[2].X);
        // Running again, with the units of that point awake, as a tap on the start screen would have it.
        Assert.False(after.GamePause);
        Frames(10);
        Assert.NotEmpty(after.CurrentEnemiesAtPoint!);
        Assert.Contains($"the level restarts at path point {point}", log.ToString());
        Assert.Equal(1, watch.Reloads);

        // The reloaded craft fires from a pool of its own: no shot of the old one is handed out, nothing runs dry.
        Frames(300);
        Assert.DoesNotContain("(gunPool)", log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_fix_after_a_broken_edit_clears_the_problems()
    {
        FightTo(1);
        Edit("\"difficulty\": \"Easy\"", "\"difficulty\": \"Impossible\"");
        Assert.False(watch.Reload());
        // The file still holds the broken value, so the search text is "Impossible"; looking for
        // "Easy" would fail in Edit.
        Edit("\"difficulty\": \"Impossible\"", "\"difficulty\": \"Medium\"");
        Assert.True(watch.Reload());
        Assert.Empty(watch.Problems);
        Assert.Empty(watch.Panel!.Shown);
        Frames(2);
        Assert.Equal(DifficultySettings.Difficulties.Medium, Manager.Level!.difficulty);
    }

    [Fact]
    public void A_saved_file_is_noticed_and_reloaded_between_frames_once_quiet()
    {
        // Shares the attached content with the fixture's watch but leaves watchFiles at its
        // default, so the save itself has to trigger the reload. FightTo still polls only the
        // fixture's watch.
        using var files = new ContentWatch(
            watch.Content,
            RegistryOf(),
            [new GameContentRule()],
            log,
            TimeSpan.FromMilliseconds(50));
        FightTo(1);
        Edit("\"difficulty\": \"Easy\"", "\"difficulty\": \"Hard\"");

        var clock = Stopwatch.StartNew();
        // The quiet time is real time, not frame time, so the loop sleeps between steps and gives
        // up after ten seconds.
        while (files.Reloads == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            files.BetweenFrames();
            engine.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(1, files.Reloads);
        files.BetweenFrames();
        engine.Step();
        Assert.Equal(DifficultySettings.Difficulties.Hard, Manager.Level!.difficulty);
    }

    [Fact]
    public void A_content_folder_deleted_and_made_again_is_watched_again_and_reloaded()
    {
        using var files = new ContentWatch(watch.Content, RegistryOf(), [new GameContentRule()], log, TimeSpan.FromMilliseconds(50));
        FightTo(1);
        // The saved tree stands beside the content folder, not in it, so it survives the delete.
        // Dispose does not know of it, hence the finally.
        var saved = content + "-saved";
        ContentCopy.Tree(content, saved);
        try
        {
            Directory.Delete(content, recursive: true);
            Until(files, () => files.Refusals == 1);
            Assert.Equal([$"{content}: no such content folder"], files.Problems);
            Assert.False(Manager.GamePause);

            // Made again and filled, as a copy from elsewhere does.
            ContentCopy.Tree(saved, content);
        }
        finally
        {
            Directory.Delete(saved, recursive: true);
        }

        Until(files, () => files.Reloads == 1);
        // The first reload shows only that the folder's return was noticed; a second one, caused
        // by this edit, shows that the new folder is being watched.
        Edit("\"difficulty\": \"Easy\"", "\"difficulty\": \"Hard\"");
        Until(files, () => files.Reloads == 2);
        Frames(2);
        Assert.Equal(DifficultySettings.Difficulties.Hard, Manager.Level!.difficulty);
        Assert.Contains("is back; watching it again", log.ToString());
    }

    /// <summary>
    /// Wait returns false on a timeout, which fails the test after 30 seconds; a read that throws
    /// surfaces from Wait as an AggregateException.
    /// </summary>
    private static T Unblocked<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the read blocked");
        return task.Result;
    }

    // Frames with the file watcher's time running, until the condition holds (or a generous while passes).
    private void Until(ContentWatch files, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            files.BetweenFrames();
            engine.Step();
            Thread.Sleep(5);
        }

        // The condition is evaluated again here, so running out of time fails with the watch's log
        // as the message.
        Assert.True(done(), log.ToString());
    }

    private static ComponentRegistry RegistryOf()
    {
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        return registry;
    }
}
