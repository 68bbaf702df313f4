using System.ComponentModel;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// Lives for the whole run: keeps the saved progress, chooses the next layout (the ordered list first, then
/// random picks), loads the scene "Game" and hands the chosen layout to the level manager once it has loaded.
/// </summary>
public sealed partial class GameManager : Behaviour, IAwake, IStart
{
    public const string GameSceneName = "Game";

    private const string CurrentLevelKey = "currentLevel";
    private const string VisibleLevelKey = "visibleLevel";
    private const string LastLevelKey = "lastLevel";
    private const string LevelCountKey = "levelCount";

    public static GameManager? Instance { get; private set; }

    [Description("Удалить все сохранения и начать игру заново")]
    public bool isDeleteAllSave;

    /// <summary>Layout templates played in order; <see cref="CurrentLevel"/> indexes this list.</summary>
    public List<LevelSettings> levels = new();

    /// <summary>Layouts picked at random once the ordered list is used up; each one is also an entry of <see cref="levels"/>.</summary>
    public List<LevelSettings> randomLevels = new();

    /// <summary>Loads of the game scene with a level: the first, retries and next levels together.</summary>
    public int LevelCount { get; private set; }

    /// <summary>Index into <see cref="levels"/> of the level to play.</summary>
    public int CurrentLevel { get; private set; }

    /// <summary>The level number shown to the player; grows with every next level, never with a retry.</summary>
    public int VisibleLevel { get; private set; }

    // Index into levels of the last random pick; saved progress, not authored.
    [NonSerialized]
    private int lastLevel;

    [NonSerialized]
    private bool saveFailureReported;

    // A restart asked for: the next level loaded starts without waiting for a tap.
    [NonSerialized]
    private bool startOnLoad;

    public void Awake()
    {
        if (Instance.IsPresent())
        {
            Engine.Destroy(this);
            return;
        }

        Instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    public void Start()
    {
        Engine.Time.TargetFrameRate = 60;
        var settings = Engine.Settings;
        if (isDeleteAllSave)
        {
            try
            {
                settings.DeleteAll();
            }
            catch (IOException ex)
            {
                ReportSaveFailure(ex);
            }
        }

        CurrentLevel = ReadOrCreate(CurrentLevelKey, 1);
        VisibleLevel = ReadOrCreate(VisibleLevelKey, 1);
        lastLevel = ReadOrCreate(LastLevelKey, 0);
        LevelCount = ReadOrCreate(LevelCountKey, 0);
        KeepCurrentLevelInRange();
        LoadGameScene();
    }

    /// <summary>Clears the running level and loads the same one again.</summary>
    public void RetryLevel()
    {
        ClearRunningLevel();
        if (ReplayIndex is not null)
        {
            // A replay played again is still the level select's: the progress stays as it was.
            LoadUncounted();
            return;
        }

        LoadGameScene();
    }

    /// <summary>
    /// Abandons the running level and plays it again from its start, as a retry does, but started at once: the start
    /// screen of the reloaded level starts it on its first frame. The abandoned level reports no finish (as quitting
    /// reports none); the restarted one reports its own start.
    /// </summary>
    public void RestartLevel()
    {
        startOnLoad = true;
        RetryLevel();
    }

    /// <summary>Whether the level just loaded is to start at once (a restart); asking forgets it.</summary>
    public bool TakeStartOnLoad()
    {
        var start = startOnLoad;
        startOnLoad = false;
        return start;
    }

    /// <summary>Clears the running level, advances the progress, chooses the next layout and loads it.</summary>
    public void NextLevel()
    {
        if (ReplayIndex is not null)
        {
            // After a replay the game goes back to the progress, which a replay never advances.
            BackFromReplay();
            return;
        }

        ClearRunningLevel();
        VisibleLevel = Increment(VisibleLevel);
        Write(VisibleLevelKey, VisibleLevel);

        if (CurrentLevel + 1 < levels.Count)
        {
            CurrentLevel += 1;
            Write(CurrentLevelKey, CurrentLevel);
        }
        else
        {
            PickAtRandom();
        }

        LoadGameScene();
    }

    private static void ClearRunningLevel()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.ClearLevel();
        }
    }

    private void PickAtRandom()
    {
        // Outside the authored rules the redraw below could never end; fall back before drawing.
        if (!HasRandomCandidate(out var canAvoidLast))
        {
            Engine.Log.Warning($"{Describe()}: randomLevels offers no layout of levels; going back to the first ordered level");
            CurrentLevel = FirstOrderedLevel;
            return;
        }

        if (levels.Count >= 3 && !canAvoidLast)
        {
            Engine.Log.Warning($"{Describe()}: randomLevels offers no layout other than levels[{lastLevel}]; playing it again");
            CurrentLevel = lastLevel;
            return;
        }

        CurrentLevel = DrawCandidate();
        // A candidate missing from levels (-1) is redrawn like a repeat of the last pick.
        while (CurrentLevel == lastLevel || CurrentLevel < 0)
        {
            CurrentLevel = DrawCandidate();
            if (levels.Count < 3)
            {
                CurrentLevel = FirstOrderedLevel;
                return;
            }
        }

        lastLevel = CurrentLevel;
        Write(LastLevelKey, lastLevel);
    }

    private int DrawCandidate()
    {
        var r = Engine.Random.Range(0, randomLevels.Count);
        return IndexInLevels(randomLevels[r]);
    }

    private int IndexInLevels(LevelSettings? candidate)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (candidate is not null && ReferenceEquals(levels[i], candidate))
            {
                return i;
            }
        }

        return -1;
    }

    private bool HasRandomCandidate(out bool canAvoidLast)
    {
        var any = false;
        canAvoidLast = false;
        foreach (var candidate in randomLevels)
        {
            var index = IndexInLevels(candidate);
            if (index >= 0)
            {
                any = true;
                canAvoidLast |= index != lastLevel;
            }
        }

        return any;
    }

    // Index 1 is where a fresh game begins; a single-layout list can only offer 0.
    private int FirstOrderedLevel => Math.Min(1, Math.Max(0, levels.Count - 1));

    private void KeepCurrentLevelInRange()
    {
        if (levels.Count == 0 || (CurrentLevel >= 0 && CurrentLevel < levels.Count))
        {
            return;
        }

        // Progress past the end of the shipped list stays at its end; anything negative starts over.
        var stored = CurrentLevel;
        CurrentLevel = stored >= levels.Count ? levels.Count - 1 : FirstOrderedLevel;
        Engine.Log.Warning($"{Describe()}: saved \"{CurrentLevelKey}\" {stored} is no index of levels (0 to {levels.Count - 1}); using {CurrentLevel}");
        Write(CurrentLevelKey, CurrentLevel);
    }

    private void LoadGameScene()
    {
        Engine.Scenes.LoadScene(GameSceneName, LoadSceneMode.Single);
        Engine.Scenes.SceneLoaded += SetLevel;
    }

    private void SetLevel(GameScene scene, LoadSceneMode mode)
    {
        if (!uncountedLoad)
        {
            LevelCount = Increment(LevelCount);
            Write(LevelCountKey, LevelCount);
        }

        uncountedLoad = false;
        Engine.Scenes.SceneLoaded -= SetLevel;

        var levelManager = LevelManager.Instance;
        if (levelManager.IsAbsent())
        {
            throw new InvalidOperationException($"scene \"{scene.Name}\" has no {nameof(LevelManager)} to hand level {CurrentLevel} to");
        }

        var index = PlayingIndex;
        var level = index >= 0 && index < levels.Count ? levels[index] : null;
        if (level.IsAbsent())
        {
            throw new InvalidOperationException($"{Describe()}: levels has no layout at index {index}");
        }

        levelManager.SetLevel(level);
    }

    private int ReadOrCreate(string key, int defaultValue)
    {
        var settings = Engine.Settings;
        if (settings.HasKey(key))
        {
            return settings.GetInt(key);
        }

        Write(key, defaultValue);
        return defaultValue;
    }

    // The manager's own fields hold the progress; a write that fails (a full disk, a folder made read-only while
    // playing) leaves the file as it was, and play goes on with one warning instead of ending in a fault.
    private void Write(string key, int value)
    {
        try
        {
            Engine.Settings.SetInt(key, value);
        }
        catch (IOException ex)
        {
            ReportSaveFailure(ex);
        }
    }

    private void ReportSaveFailure(IOException ex)
    {
        if (!saveFailureReported)
        {
            saveFailureReported = true;
            Engine.Log.Warning($"progress is not being saved: {ex.Message}; play goes on and it is written again at the next chance");
        }
    }

    // A stored count is used as it is, however large; counting on from the largest value stays there instead of
    // turning negative.
    private static int Increment(int count) => count == int.MaxValue ? count : count + 1;

    private string Describe() => $"{nameof(GameManager)} on \"{Name}\"";
}
