using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// Runs one level of the loaded game scene: spawns the layout and the craft, waits paused until the level is
/// started, then clears the path points one by one every 0.1 s, and reports the start and the finish.
/// </summary>
public sealed partial class LevelManager : Behaviour, IAwake, IUpdate
{
    public delegate void StartLevelDelegate();

    public delegate void StageCompleteDelegate();

    public delegate void LevelWinDelegate();

    public delegate void LevelLoseDelegate();

    private const float PassInterval = 0.1f;

    public static LevelManager? Instance { get; private set; }

    public DifficultySettings? difficultySettings;

#pragma warning disable CS0649 // authored: set by the content loader
    private Player? playerPrefab;

    /// <summary>The craft's template, for the content check.</summary>
    internal Player? PlayerPrefab => playerPrefab;
#pragma warning restore CS0649

    /// <summary>True from creation until the level is started.</summary>
    public bool GamePause { get; private set; }

    public Player? MyPlayer { get; private set; }

    /// <summary>The woken units of the current point that have not died yet; none while no point is fought.</summary>
    public List<EnemyBase>? CurrentEnemiesAtPoint { get; private set; }

    /// <summary>The spawned copy of the level's layout.</summary>
    public LevelSettings? Level { get; private set; }

    /// <summary>The aim reticle on the screen, in pixels; the HUD writes it every frame.</summary>
    public Vector3 AimPosition { get; internal set; }

    public Projectile.WeaponTypes CurrentWeapon { get; private set; }

    /// <summary>Won or lost, by the first of <see cref="GameWin"/> and <see cref="GameLose"/>; later calls change nothing.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>Index of the current path point.</summary>
    public int CurrentPoint { get; private set; }

    /// <summary>Every building of the loaded scenes at set-up.</summary>
    public List<BuildBase>? Builds { get; private set; }

    public float AllBuildsHp { get; private set; }

    public float CurrentBuildsHp { get; private set; }

    /// <summary>Seconds of game time since the level was started; 0 before.</summary>
    public float LevelTime => levelTime;

    /// <summary>Shots the craft has fired in this level, one a gun round, rocket or freeze shot launched.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>
    /// Of <see cref="ShotsFired"/>, the shots that hit a live module of an enemy unit; a rocket whose blast reaches
    /// several modules counts once. Shots that only hit buildings, props, shields or the ground are misses.
    /// </summary>
    public int ShotsHit { get; private set; }

    public event StartLevelDelegate? StartLevelEvent;

    /// <summary>Raised when a path point other than the last is cleared; <see cref="CurrentPoint"/> already names the next.</summary>
    public event StageCompleteDelegate? StageCompleteEvent;

    public event LevelWinDelegate? LevelWinEvent;

    public event LevelLoseDelegate? LevelLoseEvent;

    [NonSerialized]
    private float levelStartTime;
    [NonSerialized]
    private float levelTime;

    // One wait object for every pass: the routine yields it again and again without allocating.
    private readonly WaitForSeconds passWait = new(PassInterval);

    // The shots that go when the level is won or lost, in the order they joined. A list the outcome walks, where
    // events would copy their subscriber lists each time one of the many shots of a fight comes or goes.
    [NonSerialized]
    private readonly List<Projectile> endingShots = [];

    // The shots the outcome is ending, taken before the first goes, so shots that come or go meanwhile change nothing.
    [NonSerialized]
    private readonly List<Projectile> endingNow = [];

    /// <summary>The shots that go when the level is won or lost.</summary>
    internal int EndingShots => endingShots.Count;

    /// <summary><paramref name="shot"/> goes when the level is won or lost (at either outcome, once for each join).</summary>
    internal void JoinEnd(Projectile shot) => endingShots.Add(shot);

    /// <summary><paramref name="shot"/> no longer goes at the outcome (its earliest join is dropped; nothing if it never joined).</summary>
    internal void LeaveEnd(Projectile shot) => endingShots.Remove(shot);

    public void Awake()
    {
        if (Instance.IsAbsent())
        {
            Instance = this;
        }
        else
        {
            Engine.Destroy(this);
        }

        GamePause = true;
    }

    public void Update()
    {
        if (!GamePause)
        {
            levelTime = Engine.Time.TimeSinceStart - levelStartTime;
        }
    }

    /// <summary>Spawns the layout <paramref name="level"/> at the origin, creates the craft and sums the buildings.</summary>
    public void SetLevel(LevelSettings level)
    {
        Level = Engine.Instantiate(level);
        Level.Transform.Position = Vector3.Zero;
        CurrentPoint = 0;
        CreatePlayer();
        Builds = Engine.FindObjectsOfType<BuildBase>();
        foreach (var build in Builds)
        {
            AllBuildsHp += build.CurrentHp;
        }

        CurrentBuildsHp = AllBuildsHp;
    }

    /// <summary>
    /// Puts the craft of a level that has not started at path point <paramref name="point"/> (kept on the path) and
    /// makes it the current point, so a level reloaded while designing picks up where it was.
    /// </summary>
    public void SkipToPoint(int point)
    {
        var level = Level ?? throw new InvalidOperationException($"{nameof(LevelManager)} on \"{Name}\" has no level to move along");
        if (!GamePause)
        {
            throw new InvalidOperationException($"{nameof(LevelManager)} on \"{Name}\" moves to a point only before the level starts");
        }

        CurrentPoint = Math.Clamp(point, 0, level.Path.Count - 1);
        if (MyPlayer.IsPresent())
        {
            MyPlayer.Transform.Position = level.Path[CurrentPoint];
        }
    }

    public void StartLevel()
    {
        StartLevelEvent?.Invoke();
        GamePause = false;
        _ = EnemyDamageScaleForHit();
        levelStartTime = Engine.Time.TimeSinceStart;
        StartRoutine(Action());
        Report("level_start", null);
    }

    public void SelectWeapon(Projectile.WeaponTypes weaponType) => CurrentWeapon = weaponType;

    /// <summary>The craft has launched a shot.</summary>
    internal void CountShotFired() => ShotsFired++;

    /// <summary>A shot the craft fired has hit an enemy unit for the first time.</summary>
    internal void CountShotHit() => ShotsHit++;

    /// <summary>A unit of the current point has died.</summary>
    public void DeadEnemy(EnemyBase enemy) => CurrentEnemiesAtPoint?.Remove(enemy);

    /// <summary>A building lost <paramref name="damage"/> hit points; the level is lost once the total is used up.</summary>
    public void BuildsDamage(float damage)
    {
        CurrentBuildsHp -= damage;
        if (CurrentBuildsHp <= 0)
        {
            GameLose();
        }
    }

    /// <summary>
    /// Loses the level unless it is already decided: reports "level_finish" with "lose" and raises the loss, once.
    /// The craft calls this on every hit at 0 hit points and so do the buildings' losses; only the first counts.
    /// </summary>
    public void GameLose() => Decide(LevelOutcome.Lost);

    /// <summary>Wins the level unless it is already decided: reports "level_finish" with "win" and raises the win, once.</summary>
    public void GameWin() => Decide(LevelOutcome.Won);

    private void Decide(LevelOutcome outcome)
    {
        if (Outcome != LevelOutcome.Undecided)
        {
            return;
        }

        Outcome = outcome;
        var won = outcome == LevelOutcome.Won;
        if (won)
        {
            ScoreWin();
        }
        else
        {
            // The hull first: a last shot that empties both is the craft's loss.
            LoseReason = MyPlayer.IsPresent() && MyPlayer.CurrentHP <= 0 ? LoseReason.Hull : LoseReason.City;
        }

        RecordFinish(won);
        Report("level_finish", won ? "win" : "lose");
        Engine.Audio.PlayInterface(won ? SoundNames.Win : SoundNames.Lose);
        if (won)
        {
            LevelWinEvent?.Invoke();
        }
        else
        {
            LevelLoseEvent?.Invoke();
        }

        EndShots();
    }

    /// <summary>Every shot that joined the end goes, in the order they joined.</summary>
    private void EndShots()
    {
        endingNow.AddRange(endingShots);
        try
        {
            foreach (var shot in endingNow)
            {
                shot.EndLevel();
            }
        }
        finally
        {
            endingNow.Clear();
        }
    }

    /// <summary>Removes the craft, the units of the point, the layout and this manager, before the scene is loaded again.</summary>
    internal void ClearLevel()
    {
        if (MyPlayer.IsPresent())
        {
            Engine.Destroy(MyPlayer);
        }

        MyPlayer = null;

        if (CurrentEnemiesAtPoint is not null)
        {
            foreach (var enemy in CurrentEnemiesAtPoint)
            {
                Engine.Destroy(enemy);
            }
        }

        CurrentEnemiesAtPoint = null;

        if (Level.IsPresent())
        {
            Engine.Destroy(Level);
        }

        Level = null;
        StopAllRoutines();
        Instance = null;
        Engine.Destroy(GameObject);
    }

    private void CreatePlayer()
    {
        var level = Level!;
        MyPlayer = Engine.Instantiate(playerPrefab
            ?? throw new InvalidOperationException($"{nameof(LevelManager)} on \"{Name}\" has no playerPrefab to create the craft from"));
        MyPlayer.Transform.Position = level.GetStartPoint();

        // Face the start heading by yaw only, keeping what the manager's object has of pitch and roll.
        var heading = MathEx.LookRotation(level.Path[1] - level.Path[0], Vector3.UnitY);
        var own = Transform.EulerAngles;
        Transform.Rotation = MathEx.FromEulerDegrees(own.X, MathEx.ToEulerDegrees(heading).Y, own.Z);
    }

    /// <summary>The level routine: one pass every 0.1 s of game time.</summary>
    private IEnumerator Action()
    {
        var level = Level!;
        var path = level.Path;
        while (true)
        {
            if (CurrentPoint >= path.Count)
            {
                GameWin();
                yield break;
            }

            if (MyPlayer!.IsMove)
            {
                yield return passWait;
                continue;
            }

            var enemies = EnemiesAt(level, CurrentPoint);
            if (enemies is { Count: > 0 })
            {
                if (CurrentEnemiesAtPoint is null)
                {
                    CurrentEnemiesAtPoint = new List<EnemyBase>(enemies.Count);
                    foreach (var enemy in enemies)
                    {
                        CurrentEnemiesAtPoint.Add(enemy);
                        enemy.Activate();
                    }

                    yield return passWait;
                    continue;
                }

                if (CurrentEnemiesAtPoint.Count > 0)
                {
                    yield return passWait;
                    continue;
                }
            }

            CurrentEnemiesAtPoint = null;
            CurrentPoint += 1;
            if (CurrentPoint < path.Count)
            {
                // The chime goes with the banner: only a point that was fought is heard as cleared.
                Engine.Audio.PlayInterface(SoundNames.StageCleared, when: PointHeldUnits(CurrentPoint - 1));
                StageCompleteEvent?.Invoke();
                yield return passWait;
            }
        }
    }

    /// <summary>
    /// Whether path point <paramref name="point"/> of the running layout held units the level waited on; the start
    /// point and points without units are cleared at once, with nothing fought.
    /// </summary>
    public bool PointHeldUnits(int point) =>
        Level.IsPresent() && point >= 0 && EnemiesAt(Level, point) is { Count: > 0 };

    // A point beyond the authored entries, or one without a list, waits for nobody.
    private static List<EnemyBase>? EnemiesAt(LevelSettings level, int point) =>
        point < level.enemiesAtPoints.Count ? level.enemiesAtPoints[point].enemies : null;

    private void Report(string eventName, string? result)
    {
        var game = GameManager.Instance!;
        var parameters = new List<KeyValuePair<string, object>>(8)
        {
            new("level_number", game.VisibleLevel),
            new("level_name", Level?.Name ?? string.Empty),
            new("level_diff", "Normal"),
            new("level_random", "0"),
            new("level_type", "Normal"),
            new("level_count", game.LevelCount),
        };
        if (result is not null)
        {
            parameters.Add(new("result", result));
            parameters.Add(new("level_time", LevelTimeText(levelTime)));
        }

        Engine.Analytics.Record(eventName, parameters);
        Engine.Analytics.Send();
    }

    /// <summary>Whole seconds, truncated toward zero, then " s": 42.9 gives "42 s".</summary>
    internal static string LevelTimeText(float seconds) =>
        ((long)MathF.Truncate(seconds)).ToString(CultureInfo.InvariantCulture) + " s";
}
