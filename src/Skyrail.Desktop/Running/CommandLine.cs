/*
 * Turns the argument list into an immutable options record or a single error line, and works out
 * the default data folder. Parse walks the arguments once. For each option it replaces the record
 * with a copy that has one more property set, and its local functions Value and Number take the
 * option's value from the next argument and move the loop past it. Bad input is thrown as
 * FormatException, there and in the private helpers below, and Parse catches it, so callers get a
 * pair in which exactly one side is null. Rules between options are checked last, on the finished
 * record. DefaultDataDir stands apart from this path and depends on the environment alone.
 */
using System.Globalization;
using Skyrail.Desktop.Running;
using Skyrail.Platform.Settings;

namespace Skyrail.Desktop;

/// <summary>Parses the program's options. Every problem is one line naming the option.</summary>
public static class CommandLine
{
    /// <summary>Window sizes that make sense: from the smallest usable window to an 8K screen.</summary>
    public const int MinWidth = 320;
    /// <summary>
    /// Both ends of each range are accepted: Parse hands these bounds to Number, which also quotes
    /// them when it refuses a value, so 100 for --width gives "a whole number from 320 to 7680".
    /// </summary>
    public const int MaxWidth = 7680;
    public const int MinHeight = 240;
    public const int MaxHeight = 4320;

    /// <summary>
    /// Plain text, with nothing computed: the sizes, defaults and allowed values in it are typed
    /// out. A change to the bounds above, or to an option in Parse, has to be repeated here by
    /// hand.
    /// </summary>
    public const string Usage = """
        usage: skyrail [options]
          --content DIR          content root (default: the content/ shipped beside the program)
          --data-dir DIR         saved progress and analytics (default: $XDG_DATA_HOME/skyrail)
          --headless             no window: a simulated 1280x720 screen, fixed 1/60 s frames (with --frames or --autoplay)
          --frames N             stop after N frames
          --autoplay             an automatic player starts levels, aims, fires, goes on or retries
          --levels N             stop after N level finishes
          --seed N               seed of the game's random numbers (default 0)
          --reset-progress       erase the saved progress at start
          --level NAME           play only the layout levels/NAME, saved progress neither read nor written
          --showcase             show every unit kind in turn to a moving camera (the scene Showcase) instead of the game
          --analytics-url URL    send analytics events to this http(s) endpoint
          --no-analytics         record no analytics events
          --screenshot FILE      write a PNG of the last drawn frame when the program stops
          --fullscreen           start in borderless fullscreen
          --width N, --height N  window size in pixels (default 1280x720; 320x240 to 7680x4320)
          --quality NAME         how much light and shadow the window draws, for this run: off, low, medium, high or
                                 auto (the highest whose frame keeps up with the display, measured at start)
          --record FILE          write the run's seed, frame times and input to FILE as it goes (a file there is replaced)
          --replay FILE          play a recording back to the same result; progress and analytics go to --data-dir
                                 when given, else nowhere
          --watch                reload the running level when a file under the content folder changes
          --validate             check all content and stop: exit 0, or exit 2 with one line per problem
          --balance N            play every level N times headless (seeds 1..N) with each automatic player, print
                                 a row per level and player and write balance.csv in the data folder; a play left
                                 unfinished is a fault line naming its level and point, and exit code 1
          --bot NAME             the automatic player for --autoplay and --balance: sharp (default for --autoplay;
                                 aims at once, never misses), or a profile of assets/PlayerProfiles.json: human (a
                                 person's reaction, hand and aim) or sloppy (a wide aim spraying across a unit);
                                 --balance plays all of them unless one is named
          --jobs K               --balance plays K levels at once, each in a process of its own (default 1)
          --shard I/P            --balance plays only the I-th of P equal parts of its seeds
          --balance-level I      --balance plays only the level at I (from 0) of the level list
          --enemy-damage P       --balance plays with the enemy damage assist at P per cent: 50, 75 or 100 (default)
          --merge A.csv,B.csv    join balance.csv files of parts of one sweep into balance.csv of --data-dir and
                                 print its table
          --edit NAME            open levels/NAME (a new layout when there is none) in the level editor
          --help                 show this text

        keys in the window:
          drag, hold             move the reticle by dragging anywhere; hold the button down to fire
          1, 2, 3                pick the twin guns, the rocket launcher, the freeze gun
          Esc, P                 pause (Resume, Settings, Quit); again to resume
          F1                     designer overlay: gizmos, frame rate, draw counts
          F11, Alt+Enter         borderless fullscreen on and off
          F12                    screenshot into the data folder's screenshots/

        keys in the level editor (--edit):
          left click, drag       select a path point or an object; move it on the ground (Shift: height, Ctrl: 1 m grid)
          right drag, middle     orbit, pan; the wheel zooms; W A S D fly, Q and E down and up, F looks at the selection
          R, Shift+R             turn the selected object 15 degrees
          P or Insert, Delete    add a point after the selected one; delete the selection
          0-9                    select that point, or list the selected unit there
          Ctrl+Z, Ctrl+Shift+Z   undo, redo (also Ctrl+Y)
          Ctrl+S, Ctrl+Shift+S   save; save under a new name
          Enter or F5, Esc       play-test from the selected point; back to the editor
          F6                     estimate how hard it is (the human player, headless, in worker processes)
        """;

    /// <summary>The options, or the one-line reason they could not be read or cannot go together.</summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Starts with every option absent. Nullable properties stay null unless given, so later
        // code can tell "not given" from a value; Seed is a plain int, which is why SeedGiven is
        // set beside it.
        var o = new CommandLineOptions();
        // Holds option names only. Values never reach it, because Value moves the index past them:
        // in "--seed -5" the "-5" is not taken for an option. The comparison is case-sensitive, as
        // is the switch below.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The later of two values would win unseen; an option named twice is a slip, so it is refused.
            if (arg.StartsWith('-') && !given.Add(arg == "-h" ? "--help" : arg))
            {
                return (null, $"{arg} is given twice; give it once");
            }

            // Takes the argument after the current option and consumes it. It changes the loop's
            // own index, so an option may call it only once, and only when it really has a value.
            string Value()
            {
                // Only a double dash marks the next argument as another option. A single one is
                // let through so that negative numbers work, as in "--seed -5"; a file whose name
                // begins with "--" has to be written with a path before it, such as "./--name".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }

                var text = args[++i];
                // A blank value typically comes from an unset shell variable in quotes; refusing
                // it here keeps an empty path or name out of the options.
                if (string.IsNullOrWhiteSpace(text))
                {
                    throw new FormatException($"{arg} needs a value, not an empty one");
                }

                // The system hands over bytes that are not UTF-8 as U+FFFD: a path so read would name another file.
                if (text.Contains('\uFFFD', StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value in UTF-8 text; {OptionText.Quote(text)} holds bytes that are not");
                }

                return text;
            }

            // Reads the option's value as a whole number from min to max, both included. Leaving
            // out max means there is no upper limit beyond that of int.
            int Number(int min, int max = int.MaxValue)
            {
                var text = Value();
                // The style allows a sign but no spaces, decimal point or thousands separators,
                // and the invariant culture makes the result the same on every machine. A number
                // too large for int, such as 3000000000, fails to parse and gets the same message
                // as one out of range.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                {
                    // Names only the limits that were really set: --seed gives "a whole number",
                    // --frames "a whole number of at least 1", --width both ends.
                    var range = min == int.MinValue ? "a whole number"
                        : max == int.MaxValue ? $"a whole number of at least {min}"
                        : $"a whole number from {min} to {max}";
                    throw new FormatException($"{arg} needs {range}, not {OptionText.Quote(text)}");
                }

                return n;
            }

            try
            {
                // An arm without Value or Number is a plain switch and leaves the next argument to
                // be read as an option. A stray word that follows it therefore ends in the last
                // arm as an unknown option.
                o = arg switch
                {
                    "--content" => o with { ContentDir = Value() },
                    "--data-dir" => o with { DataDir = Value() },
                    "--headless" => o with { Headless = true },
                    "--frames" => o with { Frames = Number(1) },
                    "--autoplay" => o with { Autoplay = true },
                    "--levels" => o with { Levels = Number(1) },
                    "--seed" => o with { Seed = Number(int.MinValue), SeedGiven = true },
                    "--reset-progress" => o with { ResetProgress = true },
                    "--level" => o with { Level = Value() },
                    "--showcase" => o with { Showcase = true },
                    "--analytics-url" => o with { AnalyticsUrl = Url(Value()) },
                    "--no-analytics" => o with { NoAnalytics = true },
                    "--screenshot" => o with { Screenshot = Value() },
                    "--fullscreen" => o with { Fullscreen = true },
                    "--width" => o with { Width = Number(MinWidth, MaxWidth) },
                    "--height" => o with { Height = Number(MinHeight, MaxHeight) },
                    "--validate" => o with { Validate = true },
                    "--record" => o with { Record = Value() },
                    "--replay" => o with { Replay = Value() },
                    "--watch" => o with { Watch = true },
                    "--balance" => o with { Balance = Number(1, 10000) },
                    "--bot" => o with { Bot = Value() },
                    "--quality" => o with { Quality = Quality(Value()) },
                    "--jobs" => o with { Jobs = Number(1, BalanceOptions.MaxJobs) },
                    "--shard" => o with { Shard = BalanceOptions.Shard(Value()) },
                    "--balance-level" => o with { BalanceLevel = Number(0) },
                    "--enemy-damage" => o with { EnemyDamage = EnemyDamage(Value()) },
                    "--merge" => o with { Merge = BalanceOptions.Files(Value()) },
                    "--edit" => o with { Edit = Value() },
                    "--help" or "-h" => o with { Help = true },
                    _ => throw new FormatException($"unknown option {OptionText.Quote(arg)}"),
                };
            }
            catch (FormatException e)
            {
                // The first bad option ends the parsing, even when --help came before it. Only
                // FormatException is turned into an error line, so a helper called from the switch
                // must report bad input with that type.
                return (null, e.Message);
            }
        }

        // Options read well one by one may still not go together; every such rule lives in one place.
        return OptionConflicts.Problem(o) is { } problem ? (null, problem) : (o, null);
    }

    private static int EnemyDamage(string text)
    {
        var setting = PlayerSettings.EnemyDamage;
        // Digits only, no sign or spaces. The value must also lie a whole number of steps above
        // the minimum: with a minimum of 50 and a step of 25, 75 leaves no remainder and passes,
        // while 60 leaves 10 and is refused.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var percent)
            && percent >= setting.Min && percent <= setting.Max && (percent - setting.Min) % setting.Step == 0)
        {
            return percent;
        }

        // The test takes its values from the setting but this message spells them out, so the two
        // must be changed together.
        throw new FormatException($"--enemy-damage needs 50, 75 or 100 (per cent of the enemy shots' damage), not \"{text}\"");
    }

    /// <summary>
    /// An unknown name comes back from the parser as null and becomes an error that lists the
    /// accepted names.
    /// </summary>
    private static Skyrail.Platform.Rendering.RenderQuality Quality(string text) =>
        Skyrail.Platform.Rendering.RenderQualities.Parse(text)
        ?? throw new FormatException($"--quality needs one of {string.Join(", ", Skyrail.Platform.Rendering.RenderQualities.Names)}, not \"{text}\"");

    private static string Url(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new FormatException($"--analytics-url needs an http or https address, not {OptionText.Quote(text)}");
        }

        // The text is passed on as typed, not in the form Uri would normalise it to.
        return text;
    }

    /// <summary>The platform's user data folder for the game: $XDG_DATA_HOME/skyrail (or ~/.local/share/skyrail) on Linux.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, as the data folder would otherwise move with the
        // directory the program is started from.
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "skyrail");
        }

        // DoNotVerify returns the path even when the folder does not exist yet; without it a new
        // account would get an empty string and fall through to the current directory.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // With no such folder known, the result is .skyrail/skyrail under the current directory.
        // The path is only put together here; nothing is created.
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.Combine(Environment.CurrentDirectory, ".skyrail") : local, "skyrail");
    }
}
