namespace Skyrail.Game.Tests.Support;

/// <summary>Tests that reach GameManager.Instance or LevelManager.Instance run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
