using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>The shared difficulty table: one record per difficulty, looked up by the level's difficulty.</summary>
[AssetMenu("GameSettings/Difficulty Settings", DefaultFileName = "DifficultySettings")]
public sealed class DifficultySettings : DataAsset
{
    public enum Difficulties
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    public List<Difficulty> difficulties = new();

    /// <summary>The first record for <paramref name="difficulty"/>, in table order; none when the table has none.</summary>
    public Difficulty? GetDifficulty(Difficulties difficulty)
    {
        if (difficulty is not (Difficulties.Easy or Difficulties.Medium or Difficulties.Hard))
        {
            return null;
        }

        foreach (var record in difficulties)
        {
            if (record is not null && record.difficulty == difficulty)
            {
                return record;
            }
        }

        return null;
    }
}
