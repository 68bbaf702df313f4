/*
 * Puts one unusable path at a time into an otherwise good content folder and checks that
 * validating and loading report the same single line, and the digest too where the row asks for
 * it. Each row of Paths names a kind, which Make turns into a pipe, link, oversized file, folder
 * or bad JSON. Every read in that test goes through Bounded, because a wrong implementation could
 * block on a pipe or read without end. A separate test covers links that are allowed and how they
 * count in the digest.
 */
using Skyrail.Platform.Content;
using Skyrail.Platform.Replay;

namespace Skyrail.Platform.Tests.Content;

/// <summary>
/// Paths under a content root that cannot be read as content: each is named in one line by the loader, the check
/// and the content digest alike, without opening what would block or never end.
/// </summary>
public sealed class UnusableContentPathTests
{
    private const string NotRegular = ", not a regular file; content is read from regular files only";

    /// <summary>
    /// Each row gives the kind for Make, the start of the expected line, and whether the digest
    /// must refuse the folder as well. Where the flag is false, the digest is not computed.
    /// </summary>
    public static TheoryData<string, string, bool> Paths => new()
    {
        { "fifo", "prefabs/Pipe.json: a named pipe" + NotRegular, true },
        { "fifo elsewhere", "ui/Pipe.png: a named pipe" + NotRegular, true },
        { "zero", "levels/Zero.json: leaves content/: it is a link to \"/dev/zero\", outside the content folder", true },
        { "folder loop", "prefabs/self/: a link to a folder that holds it (\"prefabs/\"), so the content would never end", true },
        { "root loop", "assets/up/: a link to a folder that holds it (\"content/\"), so the content would never end", true },
        { "too large", "ui/Huge.png: larger than 16 MiB, the most a content file may hold", true },
        { "folder for a file", "project.json: a folder, where the content root's project file belongs", false },
        { "lone surrogate key", "prefabs/Key.json: line 1, column 2: malformed JSON: a key that is not valid text", false },
        { "lone surrogate value", "prefabs/Value.json: line 2, column 10: malformed JSON: a string that is not valid text", false },
    };

    /// <summary>
    /// An unknown kind changes nothing here, so a misspelt row fails later on the count of one
    /// problem.
    /// </summary>
    private static void Make(ContentFolder folder, string kind)
    {
        switch (kind)
        {
            case "fifo":
                folder.Fifo("prefabs/Pipe.json");
                break;
            case "fifo elsewhere":
                folder.Fifo("ui/Pipe.png");
                break;
            case "zero":
                folder.Link("levels/Zero.json", "/dev/zero");
                break;
            case "folder loop":
                // Link targets resolve from the folder holding the link, so "." is prefabs itself,
                // and ".." below is the content root.
                folder.Link("prefabs/self", ".", folder: true);
                break;
            case "root loop":
                folder.Link("assets/up", "..", folder: true);
                break;
            case "too large":
                using (var file = File.Create(Path.Combine(Directory.CreateDirectory(Path.Combine(folder.Root, "ui")).FullName, "Huge.png")))
                {
                    // Sparse: past the bound without writing its bytes.
                    file.SetLength((long)ContentFiles.MaxFileBytes + 1);
                }

                break;
            case "folder for a file":
                // The file has to go first, since a directory cannot be created where a file of
                // that name exists.
                File.Delete(Path.Combine(folder.Root, "project.json"));
                Directory.CreateDirectory(Path.Combine(folder.Root, "project.json"));
                break;
            case "lone surrogate key":
                // In a raw string the escape reaches the file as typed, so the JSON parser meets
                // half a surrogate pair. Column 2 is the key's opening quote.
                folder.Write("prefabs/Key.json", """{"\uDFAA":0}""");
                break;
            case "lone surrogate value":
                folder.Write("prefabs/Value.json", "{ \"name\": \"Value\",\n  \"tag\": \"\\uD800\" }");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_unusable_path_is_one_line_for_the_check_the_load_and_the_digest(string kind, string expected, bool digestRefuses)
    {
        using var folder = new ContentFolder();
        Make(folder, kind);

        var validated = Bounded(() => folder.Validate());
        var loaded = Bounded(() => Assert.Throws<ContentException>(() => folder.Load()).Problems);

        // A prefix is compared, so wording after it may vary, but the count must be exactly one;
        // on failure the lines found are shown.
        Assert.True(validated.Count == 1 && validated[0].StartsWith(expected, StringComparison.Ordinal), string.Join("\n", validated));
        Assert.Equal(validated, loaded);
        if (digestRefuses)
        {
            Assert.Equal(validated, Bounded(() => Assert.Throws<ContentException>(() => ContentDigest.Compute(folder.Root)).Problems));
        }
    }

    [Fact]
    public void A_folder_linked_twice_is_hashed_once_and_the_digest_is_what_it_was_for_plain_content()
    {
        using var plain = new ContentFolder();
        using var linked = new ContentFolder();
        linked.Link("scenes/again", "../prefabs", folder: true).Link("prefabs/Alias.json", "Target.json");
        // The plain folder has the alias as a real file but no scenes/again, so equal digests mean
        // a linked file counts under its own name while a second way into a folder adds nothing.
        // This text must match Target.json, or the digests differ.
        plain.Write("prefabs/Alias.json", """{ "name": "Target", "components": [ { "type": "Unit" } ] }""");

        Assert.Equal(ContentDigest.Compute(plain.Root), ContentDigest.Compute(linked.Root));
    }

    // A read that blocks would hang the test run; this fails it instead.
    private static T Bounded<T>(Func<T> read)
    {
        // On a timeout the read is left running on a pool thread, which does not keep the process
        // alive. An exception that escapes the read comes out of Wait wrapped in an
        // AggregateException, so callers put Assert.Throws inside the delegate.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the read blocked");
        return task.Result;
    }
}
