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
        folder.Write("prefabs/enemies/Pair.json", """
            { "name": "Pair", "children": [
                { "name": "Left", "components": [ { "type": "EnemyBase", "enemyMods": ["#hull", null] } ], "children": [
                    { "id": "hull", "name": "Hull", "components": [ { "type": "EnemyMod", "hp": 10 } ] },
                    { "name": "Loose", "components": [ { "type": "EnemyMod", "hp": 10 } ] } ] },
                { "name": "Right", "components": [ { "type": "EnemyBase", "enemyMods": ["#hull"] } ] } ] }
            """);

        Assert.Equal(
            new[]
            {
                "prefabs/enemies/Pair.json: $.children[0] EnemyBase \"Left\": enemyMods[1] is missing",
                "prefabs/enemies/Pair.json: $.children[1] EnemyBase \"Right\": enemyMods[0] \"Hull\" is already a module of \"Left\"; a module belongs to one unit",
                "prefabs/enemies/Pair.json: $.children[0].children[1] EnemyMod \"Loose\": not in enemyMods of its unit \"Left\", so it never wakes",
            },
            folder.Validate().Where(p => p.Contains("Pair", StringComparison.Ordinal)));
    }
}
