/*
 * Starts the built game headless in child processes and judges it from outside, by exit code,
 * stderr and the files it leaves behind. Runs that save anything get the folder `data`, or a
 * subfolder of it, as --data-dir; afterwards the tests read settings.json for progress and the
 * JSON lines under analytics for events. xUnit builds a new instance for each test case, so cases
 * share no progress, and Dispose removes the folder when a case ends. Two runs are compared by
 * giving each its own subfolder.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>The program run headless from its command line: levels played, progress saved, analytics written.</summary>
public sealed class ProgramRunTests : IDisposable
{
    /// <summary>
    /// Holds only the path; a test that plants a file there before the run creates the folder
    /// itself.
    /// </summary>
    private readonly string data = TempFolder.NewPath("skyrail-run");

    public void Dispose() => TempFolder.Delete(data);

    /// <summary>
    /// Read after the child has exited, so it shows what was really saved. The int dictionary makes
    /// the read strict: a missing file, broken JSON or a value that is not a whole number throws
    /// and fails the test.
    /// </summary>
    private Dictionary<string, int> Settings() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, "settings.json")))!;

    [Fact]
    public void Three_autoplayed_levels_are_won_reported_and_saved()
    {
        // The child's stderr is passed as the assertion message below, since an exit code alone
        // would not tell why a run failed.
        var (code, _, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--levels", "3", "--seed", "1", "--data-dir", data);
        Assert.True(code == 0, stderr);

        // Each line is a JSON document of its own, and the order of lines is taken as the order of
        // events.
        var events = File.ReadAllLines(Path.Combine(data, "analytics", "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "level_start", "level_finish", "level_start", "level_finish", "level_start", "level_finish" }, events.Select(e => e.GetProperty("event").GetString()));
        // The sequence number runs on across levels: three levels with two events each give 1 to
        // 6, with no restart at a level's start.
        Assert.Equal(new long[] { 1, 2, 3, 4, 5, 6 }, events.Select(e => e.GetProperty("seq").GetInt64()));
        // Distinct leaves one value only if all six events carry the same session.
        Assert.Single(events.Select(e => e.GetProperty("session").GetString()).Distinct());

        // Sequences are compared in order, so these arrays fix the order of the keys as well as
        // their presence. A finish repeats the six start keys and adds two at the end.
        string[] startKeys = ["level_number", "level_name", "level_diff", "level_random", "level_type", "level_count"];
        for (var i = 0; i < 3; i++)
        {
            // Starts and finishes alternate, so level i has its start at 2i and its finish at 2i +
            // 1; for i = 2 those are events 4 and 5.
            var start = events[2 * i].GetProperty("params");
            var finish = events[(2 * i) + 1].GetProperty("params");
            Assert.Equal(startKeys, start.EnumerateObject().Select(p => p.Name));
            Assert.Equal(startKeys.Concat(["result", "level_time"]), finish.EnumerateObject().Select(p => p.Name));
            foreach (var p in new[] { start, finish })
            {
                // The loop counts from 0 and the reported numbers from 1, so the first pass
                // expects 1 in both.
                Assert.Equal(i + 1, p.GetProperty("level_number").GetInt32());
                Assert.Equal(i + 1, p.GetProperty("level_count").GetInt32());
                Assert.Equal(JsonValueKind.String, p.GetProperty("level_name").ValueKind);
                // GetString throws on a JSON number, so this also requires level_random to be the
                // text "0" and not the number 0.
                Assert.Equal(("Normal", "0", "Normal"), (p.GetProperty("level_diff").GetString(), p.GetProperty("level_random").GetString(), p.GetProperty("level_type").GetString()));
            }

            Assert.Equal("win", finish.GetProperty("result").GetString());
            // Whole seconds, a space and "s", as in "42 s". The bot comparison further down splits
            // the text at that space to get its number.
            Assert.Matches("^[0-9]+ s$", finish.GetProperty("level_time").GetString());
        }

        // Index 1 first, then 2 and 3 in order: index 0 is reached only by a random pick.
        Assert.Equal(new[] { "FishQuay", "OldTown", "RedGully" }, events.Where((_, i) => i % 2 == 0).Select(e => e.GetProperty("params").GetProperty("level_name").GetString()));
        // Progress stands at 3 and not 4 after three wins: it moves on when the next level is
        // asked for, and the run ends at the third finish.
        var settings = Settings();
        Assert.Equal((3, 3, 3, 0), (settings["currentLevel"], settings["visibleLevel"], settings["levelCount"], settings["lastLevel"]));
    }

    [Fact]
    public void The_same_seed_plays_the_same_levels_in_the_same_times()
    {
        // Returns the raw params of all events as one string. Level names and times lie inside
        // params and are compared; the session and whatever else stands outside it are not.
        string Names(string dir)
        {
            var (code, _, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--levels", "4", "--seed", "9", "--data-dir", dir);
            Assert.True(code == 0, stderr);
            return string.Join(",", File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetRawText()));
        }

        // Separate subfolders let both runs start from fresh progress. In a shared one the second
        // run would carry on from the level the first had reached.
        Assert.Equal(Names(Path.Combine(data, "a")), Names(Path.Combine(data, "b")));
    }

    // The first level, seed 1: without --bot the sharp player plays, event for event; the human one, slower on
    // the trigger and the mouse, takes longer over the same level.
    [Fact]
    public void Bot_picks_the_automatic_player_and_sharp_is_the_one_without_it()
    {
        (string Events, int Seconds) Play(string dir, params string[] bot)
        {
            // The bot arguments go last and may be empty, which gives the plain run without --bot.
            var (code, _, stderr) = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", dir, .. bot]);
            Assert.True(code == 0, stderr);
            // Kept as a list because it is walked twice, once for the last event and once for the
            // joined text.
            var events = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params")).ToList();
            // Only a finish has level_time, so the last event must be one. "42 s" split at the
            // space gives 42.
            var time = events.Last().GetProperty("level_time").GetString()!;
            return (string.Join(",", events.Select(e => e.GetRawText())), int.Parse(time.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        }

        var plain = Play(Path.Combine(data, "plain"));
        // Tuple equality covers both the event text and the seconds, so the two runs must agree in
        // every params value.
        Assert.Equal(plain, Play(Path.Combine(data, "sharp"), "--bot", "sharp"));
        var human = Play(Path.Combine(data, "human"), "--bot", "human");
        // Strictly greater in whole seconds: a human run that rounds to the same second as the
        // sharp one fails.
        Assert.True(human.Seconds > plain.Seconds, $"human {human.Seconds} s, sharp {plain.Seconds} s");
    }

    [Fact]
    public void A_short_headless_run_starts_fresh_progress_and_loads_the_game()
    {
        // Nothing plays without --autoplay, so the frame count is what ends this run.
        var (code, _, stderr) = ProgramProcess.Run("--headless", "--frames", "10", "--data-dir", data);
        Assert.True(code == 0, stderr);
        // The whole dictionary is compared, so an additional saved setting fails this test as
        // surely as a wrong value.
        Assert.Equal(new Dictionary<string, int> { ["currentLevel"] = 1, ["visibleLevel"] = 1, ["lastLevel"] = 0, ["levelCount"] = 1 }, Settings());
    }

    [Fact]
    public void Unreadable_progress_is_kept_aside_with_one_warning_and_the_game_starts_afresh()
    {
        Directory.CreateDirectory(data);
        // The text breaks off after a readable level 2, so the level 1 expected at the end shows
        // that nothing is salvaged from a file that does not parse.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"currentLevel\": 2, garbage");

        var (code, _, stderr) = ProgramProcess.Run("--headless", "--frames", "10", "--data-dir", data);

        Assert.True(code == 0, stderr);
        // Empty entries are dropped, so the newline that ends the warning does not count as a
        // second line.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("settings.json", stderr);
        Assert.Equal("{\"currentLevel\": 2, garbage", File.ReadAllText(Path.Combine(data, "settings.json.bad")));
        Assert.Equal(1, Settings()["currentLevel"]);
    }

    [Fact]
    public void Reset_progress_erases_what_was_saved()
    {
        // Two finishes: the first win asks for the next level, which moves the saved progress on.
        ProgramProcess.Run("--headless", "--autoplay", "--levels", "2", "--data-dir", data);
        // Proves there is progress to erase; without it, the level 1 after the reset could just
        // mean that nothing had been saved.
        Assert.Equal(2, Settings()["currentLevel"]);
        var (code, _, stderr) = ProgramProcess.Run("--headless", "--frames", "5", "--reset-progress", "--data-dir", data);
        Assert.True(code == 0, stderr);
        Assert.Equal(1, Settings()["currentLevel"]);
    }

    /// <summary>Options that cannot be played as given: each is one line and exit 2 before anything is loaded, written or drawn.</summary>
    [Theory]
    [InlineData(new[] { "--frames", "x" }, 2, "skyrail: --frames needs a whole number of at least 1, not \"x\"")]
    [InlineData(new[] { "--nope" }, 2, "skyrail: unknown option \"--nope\"")]
    [InlineData(new[] { "--headless", "--screenshot", "s.png" }, 2, "skyrail: --screenshot needs the window; leave out --headless")]
    [InlineData(new[] { "--content", "/nonexistent/skyrail" }, 2, "skyrail: no content folder at /nonexistent/skyrail (give one with --content DIR)")]
    [InlineData(new[] { "--data-dir", "" }, 2, "skyrail: --data-dir needs a value, not an empty one")]
    [InlineData(new[] { "--width", "100000", "--height", "100000" }, 2, "skyrail: --width needs a whole number from 320 to 7680, not \"100000\"")]
    [InlineData(new[] { "--height", "4321" }, 2, "skyrail: --height needs a whole number from 240 to 4320, not \"4321\"")]
    [InlineData(new[] { "--headless", "--levels", "2" }, 2, "skyrail: --headless without --autoplay or --frames would never end (nothing plays); add --frames N or --autoplay")]
    [InlineData(new[] { "--screenshot", "/proc/self/shot.png" }, 2, "skyrail: cannot write screenshot /proc/self/shot.png: the folder /proc/self does not take new files")]
    public void Bad_input_exits_2_with_one_line_and_no_stack_trace(string[] args, int exitCode, string message)
    {
        // The arguments go through exactly as the row gives them, with no data folder added.
        var (code, _, stderr) = ProgramProcess.Run(args);
        Assert.Equal((exitCode, message), (code, stderr.Split('\n')[0]));
        // .NET starts each frame of a printed stack trace with "   at ", so its absence shows that
        // no exception text reached the user.
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// Endpoints that fail: the game plays on and exits 0; the first failure is one warning, a request still out at
    /// exit is cut off, and one line says what waits in the outbox. ({n} is 1 or 2: the second event may join the
    /// first request.)
    /// </summary>
    [Theory]
    [InlineData("nothing listening", 0, "warning: analytics: {url} did not take {n} event(s) (connection refused); they wait in the outbox for the next send|warning: analytics: 2 event(s) wait in '{outbox}' for the next run")]
    [InlineData("never answers", 0, "warning: analytics: 2 event(s) wait in '{outbox}' for the next run")]
    public void A_failing_analytics_endpoint_costs_one_warning_and_one_line_at_exit(string endpoint, int exitCode, string lines)
    {
        // A null in a using declaration is simply not disposed, so the silent endpoint is opened
        // only for the row that needs it; the other row gets a closed address.
        using var silent = endpoint == "never answers" ? new SilentEndpoint() : null;
        var url = silent?.Url ?? SilentEndpoint.ClosedUrl();

        var (code, _, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--levels", "1", "--analytics-url", url, "--data-dir", data);

        var outbox = Path.Combine(data, "analytics", "outbox.jsonl");
        // The address and the outbox path differ from run to run, so they are filled in here,
        // while {n} stays as a mark for the next step to match.
        var expected = lines.Split('|').Select(l => l.Replace("{url}", url).Replace("{outbox}", outbox));
        // Turns "did not take 1 event(s)" and "did not take 2 event(s)" into the same text. Only
        // the count after "take" is loosened; the closing line must still say 2.
        var seen = stderr.TrimEnd().Split('\n').Select(l => Regex.Replace(l, "take [12] event", "take {n} event"));
        Assert.Equal(exitCode, code);
        // All of stderr is compared, so an additional warning or a repeated one fails the test.
        Assert.Equal(expected, seen);
        // One played level gives a start and a finish, and since neither was delivered both must
        // still be in the outbox.
        Assert.Equal(2, File.ReadAllLines(outbox).Length);
    }
}
