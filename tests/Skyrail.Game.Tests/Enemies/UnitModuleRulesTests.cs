/*
 * Writes small unit prefabs into a temporary content folder, runs its validation and compares the
 * problem lines word for word. One test puts several faults into a single prefab; the other takes
 * the sound prefab in Bot and breaks it by one text replacement per row of PieceBreaks. The
 * expected lines quote zero-based JSON paths, names and list positions, so reordering children or
 * renaming a node in the JSON changes what must be expected.
 */
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>The content check of which modules a unit lists.</summary>
[Collection(GameStatics.Name)]
public sealed class UnitModuleRulesTests
{
    [Fact]
    public void Missing_shared_and_unlisted_modules_are_named_where_they_were_authored()
    {
        using var folder = new ContentFolder();
        // Three faults sit in this one prefab: Left has a null at index 1 of its list, Right lists
        // the hull that Left already lists, and Loose stands under Left without being in its list.
        folder.Write("prefabs/enemies/Pair.json", """
            { "name": "Pair", "children": [
                { "name": "Left", "components": [ { "type": "EnemyBase", "enemyMods": ["#hull", null] } ], "children": [
                    { "id": "hull", "name": "Hull", "components": [ { "type": "EnemyMod", "hp": 10 } ] },
                    { "name": "Loose", "components": [ { "type": "EnemyMod", "hp": 10 } ] } ] },
                { "name": "Right", "components": [ { "type": "EnemyBase", "enemyMods": ["#hull"] } ] } ] }
            """);

        // The comparison is ordered: the faults within the two lists come first, the unlisted
        // module last, although Loose belongs to the first unit. The modules here list no pieces,
        // so the "objectParts is empty" lines are filtered out.
        Assert.Equal(
            new[]
            {
                "prefabs/enemies/Pair.json: $.children[0] EnemyBase \"Left\": enemyMods[1] is missing",
                "prefabs/enemies/Pair.json: $.children[1] EnemyBase \"Right\": enemyMods[0] \"Hull\" is already a module of \"Left\"; a module belongs to one unit",
                "prefabs/enemies/Pair.json: $.children[0].children[1] EnemyMod \"Loose\": not in enemyMods of its unit \"Left\", so it never wakes",
            },
            folder.Validate().Where(p => p.Contains("Pair", StringComparison.Ordinal) && !p.Contains("objectParts is empty", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The pieces form an open chain, A to B to C, and each is listed once. PieceBreaks searches
    /// this text literally, so a change of spacing or key order here must be repeated there.
    /// </summary>
    private const string Bot = """
        { "name": "Bot", "components": [ { "type": "EnemyBase", "enemyMods": ["#core"] } ], "children": [
            { "id": "core", "name": "Core", "components": [ { "type": "EnemyMod", "hp": 10, "objectParts": ["#a", "#b", "#c"] } ], "children": [
                { "id": "a", "name": "A", "components": [ { "type": "ObjectPart", "childPart": ["#b"] } ] },
                { "id": "b", "name": "B", "components": [ { "type": "ObjectPart", "childPart": ["#c"] } ] },
                { "id": "c", "name": "C", "components": [ { "type": "ObjectPart" } ] } ] } ] }
        """;

    /// <summary>
    /// Each row holds the text to find, its replacement and the single line expected. A loop is
    /// reported at the piece whose link closes it: pointing C back to A names C and prints the
    /// whole round, A, B, C, A.
    /// </summary>
    public static TheoryData<string, string, string> PieceBreaks => new()
    {
        {
            "\"C\", \"components\": [ { \"type\": \"ObjectPart\" }", "\"C\", \"components\": [ { \"type\": \"ObjectPart\", \"childPart\": [\"#c\"] }",
            "prefabs/enemies/Bot.json: $.children[0].children[2] ObjectPart \"C\": childPart[0] is the piece itself; a piece cannot be its own child"
        },
        {
            "\"childPart\": [\"#c\"]", "\"childPart\": [\"#a\"]",
            "prefabs/enemies/Bot.json: $.children[0].children[1] ObjectPart \"B\": childPart[0] \"A\" makes a loop (\"A\" → \"B\" → \"A\"); a piece cannot be its own child"
        },
        {
            "\"C\", \"components\": [ { \"type\": \"ObjectPart\" }", "\"C\", \"components\": [ { \"type\": \"ObjectPart\", \"childPart\": [\"#a\"] }",
            "prefabs/enemies/Bot.json: $.children[0].children[2] ObjectPart \"C\": childPart[0] \"A\" makes a loop (\"A\" → \"B\" → \"C\" → \"A\"); a piece cannot be its own child"
        },
        {
            "\"enemyMods\": [\"#core\"]", "\"enemyMods\": [\"#core\", \"#core\"]",
            "prefabs/enemies/Bot.json: $ EnemyBase \"Bot\": enemyMods[1] \"Core\" is listed twice; a module is listed once, or the unit would count its loss twice"
        },
        {
            "\"objectParts\": [\"#a\", \"#b\", \"#c\"]", "\"objectParts\": [\"#a\", \"#b\", \"#c\", \"#a\"]",
            "prefabs/enemies/Bot.json: $.children[0] EnemyMod \"Core\": objectParts[3] \"A\" is listed twice; a piece is listed once, or the module's hit points would not be shared out right"
        },
    };

    [Theory]
    [MemberData(nameof(PieceBreaks))]
    public void A_piece_loop_or_a_module_or_piece_listed_twice_gives_exactly_its_line(string find, string replace, string expected)
    {
        // The unbroken prefab must give no line of its own, so whatever the broken copy reports
        // comes from the replacement.
        using var sound = new ContentFolder();
        sound.Write("prefabs/enemies/Bot.json", Bot);
        Assert.DoesNotContain(sound.Validate(), p => p.Contains("Bot.json", StringComparison.Ordinal));

        using var folder = new ContentFolder();
        // Replace returns the text unchanged when nothing matches, so a row that no longer fits
        // Bot is caught here instead of as a puzzling empty result below.
        Assert.Contains(find, Bot, StringComparison.Ordinal);
        folder.Write("prefabs/enemies/Bot.json", Bot.Replace(find, replace, StringComparison.Ordinal));

        // Equality, not containment: one fault must not bring further lines about the same prefab.
        Assert.Equal(new[] { expected }, folder.Validate().Where(p => p.Contains("Bot.json", StringComparison.Ordinal)));
    }
}
