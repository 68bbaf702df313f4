/*
 * Checks that a content check which passed is remembered in a stamp file, and that the checks
 * beyond reading are skipped only while files and build stay the same. Fixture joins a temporary
 * content folder, a stamp path in a separate cache folder, a log and a CountingRule; its Start
 * plays one program start and tells from the rule's run count whether the full check took place.
 * Tests call Start several times and alter content, build id or stamp file in between. The
 * remaining tests cover stamps that are damaged or cannot be used, and how build ids are made.
 */
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.Content;

public class ContentCheckStampTests
{
    /// <summary>Counts the checks that ran beyond reading; refuses a template named Refused, which reads cleanly.</summary>
    private sealed class CountingRule : IContentRule
    {
        /// <summary>
        /// Start compares this count before and after a check; a rise is the evidence that the
        /// rules ran.
        /// </summary>
        public int Runs { get; private set; }

        public IEnumerable<string> Check(ContentCheck check)
        {
            Runs++;
            // The template parses without error, so this refusal can come from the rule stage
            // alone and not from reading.
            return check.Library.HasTemplate("prefabs/Refused") ? ["prefabs/Refused.json: refused by the game's rule"] : [];
        }
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A fresh name per fixture keeps tests apart. The folder lies outside the content root, so
        /// writing the stamp does not change the content it vouches for.
        /// </summary>
        private readonly string cache = Path.Combine(Path.GetTempPath(), "skyrail-tests", "cache-" + Guid.NewGuid().ToString("N"));

        public ContentFolder Content { get; } = new();

        public CountingRule Rule { get; } = new();

        public MemoryLog Log { get; } = new();

        public string StampPath => Path.Combine(cache, ContentCheckStamp.FileName);

        /// <summary>
        /// Makes a new object at every call, so between two starts a pass can travel only through
        /// the file, as between two runs of the program.
        /// </summary>
        public ContentCheckStamp Stamp(string build = "build-1") => new(StampPath, build, Log);

        /// <summary>A play start: the problems, and whether the checks beyond reading ran.</summary>
        public (IReadOnlyList<string> Problems, bool Checked) Start(ContentCheckStamp? stamp = null)
        {
            var before = Rule.Runs;
            var (library, problems) = ContentLibrary.Check(Content.Root, ContentFolder.Registry(), [Rule], stamp ?? Stamp());
            // Holds at every start, skipped or not: a library comes back exactly when there are no
            // problems.
            Assert.Equal(problems.Count == 0, library is not null);
            return (problems, Rule.Runs > before);
        }

        public void Dispose()
        {
            Content.Dispose();
            // Directory.Delete throws on a missing folder, and a test need not have created this
            // one.
            if (Directory.Exists(cache))
            {
                Directory.Delete(cache, recursive: true);
            }
        }
    }

    /// <summary>
    /// The flag says whether the full check must run again after the change.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a file's bytes", true },
        { "a file added", true },
        { "a file removed", true },
        { "a file renamed", true },
        { "a new build of the program", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_passed_check_is_skipped_only_for_the_same_files_and_the_same_build(string change, bool checkedAgain)
    {
        using var f = new Fixture();
        // The first start has no stamp, so it checks in full and leaves the pass that the change
        // is then measured against.
        Assert.Equal((0, true), Summary(f.Start()));
        var build = "build-1";
        switch (change)
        {
            case "a file's bytes":
                f.Content.Write("assets/Tuning.json", """{ "type": "Tuning", "damage": 3.5 }""");
                break;
            case "a file added":
                f.Content.Write("prefabs/Other.json", """{ "name": "Other" }""");
                break;
            case "a file removed":
                File.Delete(Path.Combine(f.Content.Root, "prefabs/Target.json"));
                break;
            case "a file renamed":
                // The bytes stay the same and only the path differs, so the stamp has to cover
                // names as well as contents.
                File.Move(Path.Combine(f.Content.Root, "prefabs/Target.json"), Path.Combine(f.Content.Root, "prefabs/Target2.json"));
                break;
            case "a new build of the program":
                build = "build-2";
                break;
        }

        var (problems, ran) = f.Start(f.Stamp(build));
        Assert.Empty(problems);
        Assert.Equal(checkedAgain, ran);
        // What was checked again is remembered in its turn.
        Assert.False(f.Start(f.Stamp(build)).Checked);
        Assert.Empty(f.Log.Warnings);
    }

    // The stamp is written by the rule of every written file: what is no regular file there is left as it was.
    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a socket")]
    [InlineData("a link to /dev/null")]
    [InlineData("a folder")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_stamp_that_is_no_regular_file_is_left_as_it_was_with_one_warning(string kind)
    {
        using var f = new Fixture();
        Skyrail.Testing.NonRegularFiles.Make(kind, f.StampPath);

        Assert.Equal((0, true), Summary(f.Start()));
        // Each start makes its own stamp object here, hence two warnings in all.
        Assert.Equal((0, true), Summary(f.Start()));

        // Each start checks in full and says once why it could not remember.
        Assert.True(Skyrail.Testing.NonRegularFiles.Unchanged(kind, f.StampPath), kind);
        Assert.Equal(2, f.Log.Warnings.Count);
        Assert.All(f.Log.Warnings, w => Assert.Contains("is not remembered", w, StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_start_checks_and_the_next_one_only_reads()
    {
        using var f = new Fixture();
        Assert.Equal((0, true), Summary(f.Start()));
        Assert.Equal((0, false), Summary(f.Start()));
        // The second start still read the library, yet the count stays at 1.
        Assert.Equal(1, f.Rule.Runs);
    }

    [Fact]
    public void Builds_used_in_turn_keep_their_passes_up_to_the_kept_number_and_the_oldest_goes_first()
    {
        using var f = new Fixture();
        Assert.Equal((true, true), (f.Start(f.Stamp("a")).Checked, f.Start(f.Stamp("b")).Checked));
        // A pass for one build does not overwrite that of another, so switching between two builds
        // costs no new check.
        Assert.Equal((false, false), (f.Start(f.Stamp("a")).Checked, f.Start(f.Stamp("b")).Checked));

        // With "a" and "b" already stored, Kept - 1 further builds make one too many. If Kept were
        // 4, three new ones would give five passes, and the oldest must go.
        for (var i = 0; i < ContentCheckStamp.Kept - 1; i++)
        {
            Assert.True(f.Start(f.Stamp($"new-{i}")).Checked);
        }

        // "a" was the oldest pass; "b" is still among the kept ones.
        Assert.False(f.Start(f.Stamp("b")).Checked);
        // Comes after the look at "b" on purpose: this check stores a new pass and so pushes
        // another one out.
        Assert.True(f.Start(f.Stamp("a")).Checked);
        Assert.Equal(ContentCheckStamp.Kept, File.ReadAllLines(f.StampPath).Length);
    }

    [Fact]
    public void Content_the_rules_refuse_is_refused_though_a_stamp_holds_a_pass_of_the_content_before_it()
    {
        using var f = new Fixture();
        f.Start();
        // Kept to show that a refusal neither adds to the stamp nor erases the earlier pass.
        var stamp = File.ReadAllText(f.StampPath);
        f.Content.Write("prefabs/Refused.json", """{ "name": "Refused" }""");

        for (var start = 0; start < 2; start++)
        {
            // Nothing is remembered of a refusal, and the refusal holds at every start.
            var (problems, ran) = f.Start();
            Assert.Equal(["prefabs/Refused.json: refused by the game's rule"], problems);
            Assert.True(ran);
            Assert.Equal(stamp, File.ReadAllText(f.StampPath));
        }
    }

    [Fact]
    public void Validate_checks_every_time_whatever_a_stamp_holds()
    {
        using var f = new Fixture();
        f.Start();
        var runs = f.Rule.Runs;
        // Validate takes no stamp, so both calls run the rule even though the fixture's stamp
        // holds a pass for this very content.
        Assert.Empty(ContentLibrary.Validate(f.Content.Root, ContentFolder.Registry(), [f.Rule]));
        Assert.Empty(ContentLibrary.Validate(f.Content.Root, ContentFolder.Registry(), [f.Rule]));
        Assert.Equal(runs + 2, f.Rule.Runs);
    }

    [Theory]
    [InlineData("text that is no stamp")]
    [InlineData("skyrail content check 1 0000000000000000000000000000000000000000000000000000000000000000\n")]
    [InlineData("")]
    [InlineData("a stamp cut short")]
    [InlineData("far too long")]
    public void A_corrupt_stamp_means_the_content_is_checked_quietly_and_stamped_anew(string stamp)
    {
        using var f = new Fixture();
        f.Start();
        var good = File.ReadAllText(f.StampPath);
        // Two of the names stand for texts derived from a real stamp, its first half and the stamp
        // with 4096 characters added; the others are written as they are.
        var text = stamp switch
        {
            "a stamp cut short" => good[..(good.Length / 2)],
            "far too long" => good + new string('x', 4096),
            _ => stamp,
        };
        File.WriteAllText(f.StampPath, text);

        Assert.Equal((0, true), Summary(f.Start()));
        // Content and build are unchanged, so the new pass comes out as the same text as before
        // the damage.
        Assert.StartsWith(good, File.ReadAllText(f.StampPath));
        Assert.Equal((0, false), Summary(f.Start()));
        Assert.Empty(f.Log.Warnings);
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to /dev/zero")]
    public void A_stamp_that_is_no_regular_file_is_never_opened_and_the_content_is_checked(string kind)
    {
        using var f = new Fixture();
        // Opening a pipe that nobody writes to would block, and reading /dev/zero would never end.
        // That Start returns at all is therefore part of the test.
        NonRegularFiles.Make(kind, f.StampPath);
        Assert.Equal((0, true), Summary(f.Start()));
        Assert.True(f.Log.Warnings.Count <= 1);
    }

    [Theory]
    [InlineData("a folder at the stamp's path")]
    [InlineData("a file where its folder belongs")]
    public void A_stamp_that_cannot_be_written_checks_every_start_with_one_warning_at_most_and_no_crash(string obstacle)
    {
        using var f = new Fixture();
        if (obstacle == "a folder at the stamp's path")
        {
            NonRegularFiles.Make("a folder", f.StampPath);
        }
        else
        {
            // Only the parent of the cache folder is created; a plain file then takes the cache
            // folder's own name, so the folder cannot be made.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetDirectoryName(f.StampPath)!)!);
            File.WriteAllText(Path.GetDirectoryName(f.StampPath)!, "not a folder");
        }

        // One stamp object serves both starts, unlike elsewhere, which is why two failed writes
        // give a single warning.
        var stamp = f.Stamp();
        Assert.Equal((0, true), Summary(f.Start(stamp)));
        Assert.Equal((0, true), Summary(f.Start(stamp)));
        var warning = Assert.Single(f.Log.Warnings);
        Assert.Contains(f.StampPath, warning);
    }

    [Fact]
    public void The_build_id_follows_the_assemblies_it_is_made_of()
    {
        var platform = typeof(ContentLibrary).Assembly;
        var tests = typeof(ContentCheckStampTests).Assembly;
        // The id has to be stable for the same assemblies, or no pass would ever be found again,
        // and has to change with the set of them.
        Assert.Equal(ContentCheckStamp.BuildIdOf(platform, tests), ContentCheckStamp.BuildIdOf(platform, tests));
        Assert.NotEqual(ContentCheckStamp.BuildIdOf(platform, tests), ContentCheckStamp.BuildIdOf(platform));
        // The module version id identifies one particular build of an assembly, so a rebuilt
        // platform does not inherit old passes.
        Assert.Contains(platform.ManifestModule.ModuleVersionId.ToString("N"), ContentCheckStamp.BuildIdOf(platform));
    }

    /// <summary>
    /// Reduces the list to its count so that xUnit can compare whole tuples; two separate lists
    /// inside tuples would be compared by reference.
    /// </summary>
    private static (int Problems, bool Checked) Summary((IReadOnlyList<string> Problems, bool Checked) start) => (start.Problems.Count, start.Checked);
}
