using System.ComponentModel;
using System.Reflection;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Platform.Content;

namespace Skyrail.Game.Tests;

public class GameTypesTests
{
    private static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        return registry;
    }

    [Theory]
    [InlineData("GameManager")]
    [InlineData("LevelManager")]
    [InlineData("LevelSettings")]
    [InlineData("SetPathDraw")]
    [InlineData("Player")]
    [InlineData("Projectile")]
    [InlineData("EnemyBase")]
    [InlineData("BuildBase")]
    public void Content_can_name_the_game_components(string name)
    {
        Assert.True(Registry().TryGetComponentType(name, out _));
    }

    [Fact]
    public void Content_sets_the_authored_fields_in_declared_order_and_no_run_time_state()
    {
        var registry = Registry();
        string[] Names(Type t) => registry.GetFields(t).Select(f => f.Name).ToArray();

        Assert.True(registry.TryGetAssetType("DifficultySettings", out _));
        Assert.Equal(new[] { "isDeleteAllSave", "levels", "randomLevels" }, Names(typeof(GameManager)));
        Assert.Equal(new[] { "difficultySettings", "playerPrefab" }, Names(typeof(LevelManager)));
        Assert.Equal(new[] { "difficulty", "enemiesAtPoints", "bronzeScore", "silverScore", "goldScore" }, Names(typeof(LevelSettings)));
        Assert.Equal(new[] { "isShowPointsNumber", "gizmoRadius", "path" }, Names(typeof(SetPathDraw)));
        Assert.Equal(new[] { "name", "enemies" }, Names(typeof(EnemiesAtPoint)));
        Assert.Equal(
            new[] { "name", "difficulty", "idleTimerMin", "idleTimerMax", "playerSelectChance", "buildSelectChance" },
            Names(typeof(Difficulty)));
        Assert.Equal(
            new[]
            {
                "hp", "speed", "distanceFlyFromGround", "rotationSpeed", "maxFreezeTime",
                "gunPrefab", "gunLeftCreatePoint", "gunRightCreatePoint", "gunLeftAnimator", "gunRightAnimator", "gunsContainer", "gunPoolSize", "fireDelayGun",
                "rocketPrefab", "rocketCreatePoint", "rocketAnimator", "rocketPoolSize", "fireDelayRocket", "RocketContainer",
                "freezePrefab", "freezeCreatePoint", "freezeAnimator", "freezePoolSize", "fireDelayFreeze", "FreezeContainer", "vcam",
                "gunLeftFireParticle", "gunRightFireParticle", "rocketFireParticle", "freezeFireParticle",
            },
            Names(typeof(Player)));
    }

    [Fact]
    public void The_designer_affordances_are_there_for_the_tools()
    {
        var registry = Registry();

        var deleteAll = registry.GetFields(typeof(GameManager)).Single(f => f.Name == "isDeleteAllSave");
        Assert.Equal("Удалить все сохранения и начать игру заново", deleteAll.Description);
        Assert.Equal("Удалить все сохранения и начать игру заново", deleteAll.Field.GetCustomAttribute<DescriptionAttribute>()!.Description);

        var chances = registry.GetFields(typeof(Difficulty)).Where(f => f.Name.EndsWith("SelectChance", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, chances.Length);
        Assert.All(chances, f => Assert.Equal((0f, 100f), (f.Range!.Min, f.Range.Max)));

        var menu = typeof(DifficultySettings).GetCustomAttribute<AssetMenuAttribute>()!;
        Assert.Equal(("GameSettings/Difficulty Settings", "DifficultySettings"), (menu.MenuName, menu.DefaultFileName));
    }
}
