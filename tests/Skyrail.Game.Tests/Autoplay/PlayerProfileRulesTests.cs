/*
 * Checks the rules for assets/PlayerProfiles.json by writing candidate texts into a ContentFolder
 * and comparing what Validate returns with the expected problems. Each bad file is built from one
 * good set of figures with a single replacement, a reserved or empty name, or a repeated name, so
 * one rule is broken at a time. The shipped file takes the same route, must give no problem, and
 * is then loaded so that the order of the players BalanceRunner offers can be checked.
 */
using Skyrail.Game.Autoplay;
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Autoplay;

/// <summary>The player profiles as authored: each figure within its range, names told apart, every "min, max" pair in order.</summary>
[Collection(GameStatics.Name)]
public sealed class PlayerProfileRulesTests
{
    /// <summary>
    /// Changes are found by exact text, so a figure edited or respaced here must be edited in
    /// BadFiles too; otherwise Replace finds nothing and the case validates an unchanged profile.
    /// </summary>
    private const string Good = """
        "reactionMin": 0.25, "reactionMax": 0.45, "dragSpeed": 1, "dragRampSeconds": 0.1, "dragEasing": 6, "overshoot": 0.1,
        "aimSpread": 0.03, "holdMin": 0.5, "holdMax": 1, "gapMin": 0.1, "gapMax": 0.3, "weaponPickMin": 0.4, "weaponPickMax": 0.7, "giveUpSeconds": 6
        """;

    private static string File(params string[] profiles) =>
        $$"""{ "type": "PlayerProfiles", "profiles": [ {{string.Join(", ", profiles)}} ] }""";

    /// <summary>
    /// A change reads "old=new" and is split at '=', so neither side may contain that sign. With
    /// "holdMax": 1="holdMax": 0.2, holdMax drops to 0.2 while holdMin stays 0.5, which puts the
    /// pair out of order.
    /// </summary>
    private static string Profile(string name, string change = "") =>
        "{ \"name\": \"" + name + "\", " + (change.Length > 0 ? Good.Replace(change.Split('=')[0], change.Split('=')[1], StringComparison.Ordinal) : Good) + " }";

    /// <summary>
    /// Profiles are counted from 0 in the path, and a pair out of order is reported at its min even
    /// where the max was changed.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { File(Profile("human", "\"reactionMax\": 0.45=\"reactionMax\": 2.5")), "assets/PlayerProfiles.json: $.profiles[0].reactionMax: expected a number from 0 to 2, found 2.5" },
        { File(Profile("human", "\"dragSpeed\": 1=\"dragSpeed\": 0")), "assets/PlayerProfiles.json: $.profiles[0].dragSpeed: expected a number above 0, up to 20, found 0" },
        { File(Profile("human", "\"aimSpread\": 0.03=\"aimSpread\": -0.1")), "assets/PlayerProfiles.json: $.profiles[0].aimSpread: expected a number from 0 to 0.5, found -0.1" },
        { File(Profile("human", "\"holdMax\": 1=\"holdMax\": 0.2")), "assets/PlayerProfiles.json: $.profiles[0].holdMin: 0.5 is above holdMax 0.2; the time is drawn between the two" },
        { File(Profile("human"), Profile("slow", "\"gapMax\": 0.3=\"gapMax\": 0.05")), "assets/PlayerProfiles.json: $.profiles[1].gapMin: 0.1 is above gapMax 0.05; the time is drawn between the two" },
        { File(Profile("human"), Profile("human")), "assets/PlayerProfiles.json: $.profiles[1].name: a second profile named \"human\"; --bot could not tell them apart" },
        { File(Profile("sharp")), "assets/PlayerProfiles.json: $.profiles[0].name: \"sharp\" is the built-in automatic player; give this profile another name" },
        { File(Profile("")), "assets/PlayerProfiles.json: $.profiles[0].name: a profile needs a name for --bot to pick it by" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_profile_out_of_its_ranges_is_named_by_file_and_path(string file, string problem)
    {
        using var folder = new ContentFolder();
        folder.Write("assets/PlayerProfiles.json", file);
        // The whole list is compared, so a second problem from the same file fails the case as
        // well.
        Assert.Equal(new[] { problem }, folder.Validate());
    }

    [Fact]
    public void The_shipped_profiles_validate_and_name_sharp_then_human_then_sloppy()
    {
        using var folder = new ContentFolder();
        // System.IO is spelled out because File alone means the method of this class.
        folder.Write("assets/PlayerProfiles.json", System.IO.File.ReadAllText(Path.Combine(ShippedGame.ContentRoot, "assets", "PlayerProfiles.json")));
        Assert.Empty(folder.Validate());
        var library = Platform.Content.ContentLibrary.Load(folder.Root, ContentFolder.Registry());
        // The order counts: the built-in player comes first, then the profiles from the file.
        Assert.Equal(new[] { PlayerProfiles.Sharp, PlayerProfiles.Human, "sloppy" }, BalanceRunner.Players(library));
    }
}
