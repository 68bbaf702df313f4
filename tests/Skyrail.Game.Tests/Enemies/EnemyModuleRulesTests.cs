/*
 * Validates a folder holding one turret prefab, whose modules each keep or break one content rule,
 * and compares the reported problems with an exact list. Two shot prefabs, one of each fraction,
 * give the weapon modules something right or wrong to refer to.
 */
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>The content check of enemy modules: hit points, no skeleton among the main ones, and an enemy shot for every weapon.</summary>
[Collection(GameStatics.Name)]
public sealed class EnemyModuleRulesTests
{
    [Fact]
    public void Modules_without_hit_points_and_weapons_without_an_enemy_shot_are_named_where_they_were_authored()
    {
        using var folder = new ContentFolder();
        folder.Write("prefabs/EnemyShot.json", """{ "name": "EnemyShot", "components": [ { "type": "Projectile", "fraction": "Enemy" } ] }""");
        folder.Write("prefabs/CraftShot.json", """{ "name": "CraftShot", "components": [ { "type": "Projectile", "fraction": "Player" } ] }""");
        // Three modules must pass: m0 is a complete weapon, m4 carries a craft shot but is no
        // weapon, so its shot's fraction is not checked, and m5 is a skeleton but only Additional.
        // m1 leaves hp out, which reads as 0, and is reported although its object is inactive.
        folder.Write("prefabs/Turret.json", """
            { "name": "Turret", "components": [ { "type": "EnemyBase", "enemyMods": ["#m0", "#m1", "#m2", "#m3", "#m4", "#m5", "#m6"] } ], "children": [
                { "id": "m0", "name": "Good", "components": [ { "type": "EnemyMod", "hp": 40, "isWeapon": true, "fireDelay": 1, "projectilePrefab": "@prefabs/EnemyShot" } ] },
                { "id": "m1", "name": "Hull", "active": false, "components": [ { "type": "EnemyMod" } ] },
                { "id": "m2", "name": "Bare", "components": [ { "type": "EnemyMod", "hp": 10, "isWeapon": true, "fireDelay": 1 } ] },
                { "id": "m3", "name": "Traitor", "components": [ { "type": "EnemyMod", "hp": 10, "isWeapon": true, "fireDelay": 1, "projectilePrefab": "@prefabs/CraftShot" } ] },
                { "id": "m4", "name": "Plate", "components": [ { "type": "EnemyMod", "hp": 10, "projectilePrefab": "@prefabs/CraftShot" } ] },
                { "id": "m5", "name": "Frame", "components": [ { "type": "EnemyMod", "hp": 10, "isSkeleton": true, "currentModType": "Additional" } ] },
                { "id": "m6", "name": "Ghost", "components": [ { "type": "EnemyMod", "hp": 10, "isSkeleton": true, "currentModType": "Main" } ] } ] }
            """);

        // The comparison is ordered, so problems must come in the order of the children. None of
        // these modules lists objectParts, and the complaints about that are filtered out to leave
        // only the rules tested here.
        Assert.Equal(
            new[]
            {
                "prefabs/Turret.json: $.children[1] EnemyMod \"Hull\": hp is 0; a module needs hit points above 0",
                "prefabs/Turret.json: $.children[2] EnemyMod \"Bare\": a weapon module needs a projectilePrefab to fire",
                "prefabs/Turret.json: $.children[3] EnemyMod \"Traitor\": projectilePrefab prefabs/CraftShot.json: $ has fraction Player; an enemy weapon fires shots of fraction Enemy",
                "prefabs/Turret.json: $.children[6] EnemyMod \"Ghost\": a skeleton module takes no damage, so a Main one would keep its unit alive for good; make it Additional or not a skeleton",
            },
            folder.Validate().Where(p => !p.Contains("objectParts is empty", StringComparison.Ordinal)));
    }
}
