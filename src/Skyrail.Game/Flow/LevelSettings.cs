using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>The root of a level layout: its path, the enemies at each point and its difficulty.</summary>
public sealed class LevelSettings : Behaviour, IAwake
{
    public DifficultySettings.Difficulties difficulty;

    /// <summary>Entry i lists the units that wait at path point i.</summary>
    public List<EnemiesAtPoint> enemiesAtPoints = new();

    /// <summary>
    /// The least score (<see cref="LevelScore"/>) of a win that earns bronze, silver and gold on this level; set from
    /// the human automatic player's plays (gold about its best tenth). None authored (0) ranks no win.
    /// </summary>
    [Range(0, LevelScore.Max)]
    public int bronzeScore;

    [Range(0, LevelScore.Max)]
    public int silverScore;

    [Range(0, LevelScore.Max)]
    public int goldScore;

    /// <summary>The path points in travel order, as world positions. The very list of <see cref="SetPathDraw.path"/>.</summary>
    public List<Vector3> Path { get; private set; } = new();

    public void Awake()
    {
        var pathDraw = GetComponent<SetPathDraw>()
            ?? throw new InvalidOperationException($"level layout \"{Name}\" has no {nameof(SetPathDraw)} with its path points");
        Path = pathDraw.path;
    }

    public Vector3 GetStartPoint() => Path[0];
}
