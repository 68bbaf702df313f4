using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

// The level select: a passed level played once more, then back to the level of the progress. Neither load
// touches the four progress keys nor counts in levelCount, so the progress is exactly as it was.
public sealed partial class GameManager
{
    // The next scene load is the level select's: it is not counted and writes nothing.
    [NonSerialized]
    private bool uncountedLoad;

    /// <summary>Index into <see cref="levels"/> of the passed level being played again from the level select; none otherwise.</summary>
    public int? ReplayIndex { get; private set; }

    /// <summary>The layout the running scene plays: the replayed one, else the one at <see cref="CurrentLevel"/>.</summary>
    public int PlayingIndex => ReplayIndex ?? CurrentLevel;

    /// <summary>
    /// Whether the level at <paramref name="index"/> counts as passed: won before by the records, or an ordered
    /// level before the one the progress has reached (<see cref="VisibleLevel"/> counts the levels won in order
    /// from index 1).
    /// </summary>
    public bool IsPassed(int index)
    {
        if (index < 0 || index >= levels.Count || levels[index].IsAbsent())
        {
            return false;
        }

        return (index >= 1 && index < VisibleLevel) || LevelRecords.Of(Engine.Records, levels[index].Name).HasWin;
    }

    /// <summary>The passed levels in list order, each layout once (its first index).</summary>
    public IReadOnlyList<int> PassedLevels()
    {
        var passed = new List<int>();
        for (var i = 0; i < levels.Count; i++)
        {
            if (IsPassed(i) && IndexInLevels(levels[i]) == i)
            {
                passed.Add(i);
            }
        }

        return passed;
    }

    /// <summary>Clears the running level and plays the passed level at <paramref name="index"/> once; the progress stays.</summary>
    public void PlayPassedLevel(int index)
    {
        if (!IsPassed(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Describe()}: levels[{index}] is not a passed level");
        }

        ClearRunningLevel();
        ReplayIndex = index;
        LoadUncounted();
    }

    /// <summary>Clears the replayed level and goes back to the level of the progress, on its start screen.</summary>
    public void BackFromReplay()
    {
        ClearRunningLevel();
        ReplayIndex = null;
        LoadUncounted();
    }

    private void LoadUncounted()
    {
        uncountedLoad = true;
        LoadGameScene();
    }
}
