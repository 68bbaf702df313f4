/*
 * Checks how the command line is read, mostly through CommandLine.Parse, which gives back a pair:
 * on success the error is null and the options are set, on refusal the options are null and the
 * error is one finished message. One test goes through GameProgram.Run instead, to see the exit
 * code and which stream gets the text. The last two tests read CommandLine.Usage as data, relying
 * on its layout: the "keys in the window:" heading, and two spaces or more between an option or
 * key and its description. The final one also holds docs/running.md to that text, so a new option
 * must be added to both.
 */
using System.Text.RegularExpressions;
using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var (o, error) = CommandLine.Parse(new[]
        {
            "--content", "c", "--data-dir", "d", "--headless", "--frames", "10", "--autoplay", "--levels", "3",
            "--seed", "-4", "--reset-progress", "--analytics-url", "http://127.0.0.1:9/e", "--screenshot", "s.png",
            "--fullscreen", "--width", "800", "--height", "600", "--validate",
        });
        Assert.Null(error);
        // The expected object is a separate instance, so options must compare by value, and a
        // property set by mistake fails as surely as one missed. SeedGiven has no option of its
        // own: it comes from --seed being present. Options not passed, such as --quality, keep
        // their default on both sides.
        Assert.Equal(
            new CommandLineOptions
            {
                ContentDir = "c", DataDir = "d", Headless = true, Frames = 10, Autoplay = true, Levels = 3, Seed = -4, SeedGiven = true,
                ResetProgress = true, AnalyticsUrl = "http://127.0.0.1:9/e", Screenshot = "s.png", Fullscreen = true,
                Width = 800, Height = 600, Validate = true,
            },
            o);
    }

    [Theory]
    [InlineData("off", RenderQuality.Off)]
    [InlineData("MEDIUM", RenderQuality.Medium)]
    [InlineData("auto", RenderQuality.Auto)]
    public void Quality_is_read_by_name_for_this_run(string name, RenderQuality expected)
    {
        // Names match whatever their case, as "MEDIUM" shows. The last assertion follows the value
        // on into the window's options, where it must arrive unchanged.
        var (o, error) = CommandLine.Parse(["--quality", name]);
        Assert.Null(error);
        Assert.Equal(expected, o!.Quality);
        Assert.Equal(expected, Skyrail.Desktop.Window.WindowOptions.FromCommandLine(o, "d").Quality);
    }

    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not \"0\"")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not \"ten\"")]
    [InlineData("--seed x", "--seed needs a whole number, not \"x\"")]
    [InlineData("--quality ultra", "--quality needs one of off, low, medium, high, auto, not \"ultra\"")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--analytics-url file:///etc/passwd", "--analytics-url needs an http or https address, not \"file:///etc/passwd\"")]
    [InlineData("--analytics-url http://x --no-analytics", "--analytics-url and --no-analytics cannot be used together")]
    public void A_bad_argument_gives_one_line_naming_it(string line, string message)
    {
        // Splitting on single spaces means no row can hold a value with a space in it. In
        // "--data-dir --headless" the second word is an option, so it is not taken as a folder
        // name and the value counts as missing.
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Equal(message, error);
    }

    // What the user typed is repeated on one line and in part: newlines escaped, long values cut, bytes that are not
    // UTF-8 (which the system hands over as U+FFFD) refused rather than read as another path.
    [Theory]
    [InlineData(new[] { "--seed", "1\n2" }, "--seed needs a whole number, not \"1\\n2\"")]
    [InlineData(new[] { "--data-dir", "/tmp/sky\uFFFDrail" }, "--data-dir needs a value in UTF-8 text; \"/tmp/sky\uFFFDrail\" holds bytes that are not")]
    [InlineData(new[] { "--content", "\uFFFD" }, "--content needs a value in UTF-8 text; \"\uFFFD\" holds bytes that are not")]
    public void A_typed_value_is_echoed_on_one_line_and_a_value_not_in_utf8_is_refused(string[] args, string message)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_long_bad_value_is_quoted_only_in_part()
    {
        // The fixed wording up to the opening quote takes 50 characters, so the limit of 200
        // leaves under 150 for the quoted part. Just the first four x's are checked, which lets
        // the exact cut move without breaking the test.
        var (_, error) = CommandLine.Parse(["--frames", new string('x', 200_000)]);
        Assert.StartsWith("--frames needs a whole number of at least 1, not \"xxxx", error);
        Assert.True(error!.Length < 200, $"{error.Length} characters");
    }

    [Theory]
    [InlineData("--frames 5 --frames 6", "--frames is given twice; give it once")]
    [InlineData("--frames 5 --frames 5", "--frames is given twice; give it once")]
    [InlineData("--headless --seed 1 --headless", "--headless is given twice; give it once")]
    [InlineData("--data-dir a --content c --data-dir b", "--data-dir is given twice; give it once")]
    [InlineData("-h --help", "--help is given twice; give it once")]
    public void An_option_given_twice_is_refused_in_one_line(string line, string message)
    {
        // Giving the same value again is no excuse, and the two need not stand side by side. "-h"
        // and "--help" count as one option, reported by its long name.
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_negative_value_is_not_taken_for_a_second_option()
    {
        // A leading dash alone does not make an option: "-4" is the value of --seed, while
        // "--headless" after --data-dir above is not a value.
        var (o, error) = CommandLine.Parse(["--seed", "-4", "--frames", "3"]);
        Assert.Null(error);
        Assert.Equal((-4, 3), (o!.Seed, o.Frames));
    }

    /// <summary>What the program prints for a bad option: the reason and where the options are listed, not the list.</summary>
    [Theory]
    [InlineData("--nope", "skyrail: unknown option \"--nope\"")]
    [InlineData("--frames 5 --frames 6", "skyrail: --frames is given twice; give it once")]
    [InlineData("--width 10", "skyrail: --width needs a whole number from 320 to 7680, not \"10\"")]
    public void A_bad_option_prints_its_line_and_a_pointer_to_help_and_exits_2(string line, string message)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        var code = GameProgram.Run(line.Split(' '), stdout, stderr);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout.ToString());
        // The line ending written depends on the platform, so the text is split at \n and a
        // trailing \r trimmed. The reason must come first and the pointer to help second, with no
        // other text.
        Assert.Equal(new[] { message, "skyrail: see --help" }, stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    /// <summary>
    /// A key must fill the column or stand before a comma in it, so "F1" does not pick up the lines
    /// of F11 and F12. A key with no line, or with two, fails at Assert.Single.
    /// </summary>
    [Theory]
    [InlineData("Esc, P", "pause")]
    [InlineData("1, 2, 3", "guns")]
    [InlineData("F1", "designer overlay")]
    [InlineData("F11", "fullscreen")]
    [InlineData("F12", "screenshot")]
    public void The_help_text_lists_the_window_s_keys_under_the_options(string key, string does)
    {
        var lines = CommandLine.Usage.Split('\n').Select(l => l.Trim()).ToList();
        var keys = lines.IndexOf("keys in the window:");
        // A missing heading gives -1, which is never greater than the other index, so this fails
        // then as well.
        Assert.True(keys > lines.FindIndex(l => l.StartsWith("--help", StringComparison.Ordinal)), "the keys come after the options");

        // A key's line: the keys, two spaces or more, then what they do.
        var line = Assert.Single(lines.Skip(keys + 1), l => l.Split("  ")[0] is var column && (column == key || column.StartsWith(key + ",", StringComparison.Ordinal)));
        Assert.Contains(does, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_options_table_of_docs_running_md_lists_every_option_help_prints_and_no_other()
    {
        // An option's line of the help text starts with the option (or two, "--width N, --height N").
        var lines = CommandLine.Usage.Split('\n').Select(l => l.Trim()).TakeWhile(l => l != "keys in the window:");
        // Cutting at the first two spaces keeps out options that are merely mentioned in a
        // description. "--width N, --height N" gives two entries, since the pattern stops at the
        // space before N.
        var printed = lines.Where(l => l.StartsWith("--", StringComparison.Ordinal))
            .SelectMany(l => Regex.Matches(l.Split("  ")[0], @"--[a-z-]+").Select(m => m.Value))
            .ToHashSet();

        // A row of the table: the first cell names its options in backticks, "`--width N`, `--height N`".
        var doc = File.ReadAllLines(Path.Combine(ShippedContent.RepositoryRoot, "docs", "running.md"));
        // A row starts with "|", so the split leaves an empty piece at 0 and the first cell at 1.
        // This stays a list, not a set, so that an option in two rows can be noticed below.
        var listed = doc.Where(l => l.StartsWith("| `--", StringComparison.Ordinal))
            .SelectMany(l => Regex.Matches(l.Split('|')[1], @"`(--[a-z-]+)").Select(m => m.Groups[1].Value))
            .ToList();

        // Shows that the help text was really picked apart; two empty collections would otherwise
        // compare as equal.
        Assert.Contains("--help", printed);
        Assert.Equal(listed.Distinct().Count(), listed.Count);
        // A set has no order of its own, so both sides are sorted the same way. The comparison
        // fails for an option missing from either side.
        Assert.Equal(printed.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }
}
