using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;

namespace Skyrail.Game.Tests.Support;

/// <summary>
/// A headless game: an engine with recording services, a craft template, the scene "Game" with its level
/// manager and main camera, and helpers to author layouts and start the game manager the way Boot does.
/// </summary>
public sealed class GameRig : IDisposable
{
    /// <summary>The shipped project's layers: shots below "Player", every aim target above it.</summary>
    public static readonly string[] ProjectLayers =
    {
        "Default", "TransparentFX", "Ignore Raycast", "Projectile", "Water", "UI", "", "",
        "Player", "Enemy", "Ground", "Building", "Shield",
    };

    public GameRig(int seed = 1, RecordingSettings? settings = null, IReadOnlyList<string>? layers = null, bool gamepad = false, bool motionGated = true, ISettingsStore? records = null)
    {
        GameStatics.Release();
        Settings = settings ?? new RecordingSettings();
        Analytics = new RecordingAnalytics(Journal);
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Input = gamepad ? new GamepadInput(new ScriptedInput()) : new ScriptedInput(),
            Settings = Settings,
            Records = records,
            Analytics = Analytics,
            Log = Log,
            LayerNames = layers ?? Array.Empty<string>(),
            MotionGatedUpdates = motionGated,
        });
        // The engine reads the player's game speed and interface scale once when built; the calls checked are the game's.
        Settings.Calls.Clear();
        Craft = MakeCraft(Engine);
        Engine.Scenes.Register(GameManager.GameSceneName, BuildGameScene);
    }

    public Engine Engine { get; }

    public RecordingSettings Settings { get; }

    public RecordingAnalytics Analytics { get; }

    public MemoryLog Log { get; } = new();

    /// <summary>Level events, analytics calls and anything a test adds, in the order they happened.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>The craft template that the level manager copies.</summary>
    public Player Craft { get; }

    public DifficultySettings Difficulties { get; } = new();

    /// <summary>Euler degrees of the level manager's object as the scene builds it.</summary>
    public Vector3 ManagerEuler { get; set; }

    /// <summary>More objects for the scene "Game", built after the level manager.</summary>
    public Action<Engine>? MoreInGameScene { get; set; }

    public LevelManager Manager => LevelManager.Instance ?? throw new InvalidOperationException("no level manager is registered");

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("no game manager is registered");

    public Player MyPlayer => Manager.MyPlayer ?? throw new InvalidOperationException("the level has no craft");

    /// <summary>A layout template with one unit child per count at each point (no counts: no units anywhere).</summary>
    public LevelSettings Layout(string name, Vector3[] path, params int[] unitsAtPoints)
    {
        var root = Engine.CreateTemplate(name);
        root.AddComponent<SetPathDraw>().path = path.ToList();
        var layout = root.AddComponent<LevelSettings>();
        for (var point = 0; point < path.Length; point++)
        {
            var units = new List<EnemyBase>();
            var count = point < unitsAtPoints.Length ? unitsAtPoints[point] : 0;
            for (var i = 0; i < count; i++)
            {
                units.Add(Engine.CreateTemplate($"Unit {point}.{i}", root.Transform).AddComponent<EnemyBase>());
            }

            layout.enemiesAtPoints.Add(new EnemiesAtPoint { enemies = units });
        }

        return layout;
    }

    /// <summary>A layout of <paramref name="count"/> points along +x, ten units apart.</summary>
    public LevelSettings Straight(string name, int count = 2, params int[] unitsAtPoints) =>
        Layout(name, Enumerable.Range(0, count).Select(i => new Vector3(10 * i, 0, 0)).ToArray(), unitsAtPoints);

    public LevelSettings[] Straights(int count) => Enumerable.Range(0, count).Select(i => Straight("Level" + i)).ToArray();

    public BuildBase AddBuilding(LevelSettings layout, float hp, bool active = true)
    {
        var building = Engine.CreateTemplate("Building", layout.Transform);
        building.SetActive(active);
        return building.AddComponent<BuildBase>().Set("hp", hp);
    }

    public GameObject AddGround(LevelSettings layout, float topY = 0, string tag = "Ground")
    {
        var ground = Engine.CreateTemplate("Ground", layout.Transform);
        ground.Tag = tag;
        ground.Transform.LocalPosition = new Vector3(0, topY - 0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        return ground;
    }

    /// <summary>Creates the game manager as the scene Boot would; it wakes now and starts with the next frame.</summary>
    public GameManager Boot(IEnumerable<LevelSettings> levels, IEnumerable<LevelSettings>? randomLevels = null, bool deleteAllSave = false)
    {
        var game = Engine.CreateObject("GameManager").AddComponent<GameManager>();
        game.levels = levels.ToList();
        game.randomLevels = (randomLevels ?? game.levels).ToList();
        game.isDeleteAllSave = deleteAllSave;
        return game;
    }

    /// <summary>Boots and runs the two frames after which the chosen level is set up and its craft has started.</summary>
    public GameManager Launch(IEnumerable<LevelSettings> levels, IEnumerable<LevelSettings>? randomLevels = null)
    {
        var game = Boot(levels, randomLevels);
        Step(2);
        return game;
    }

    /// <summary>Subscribes the journal to the four level events of the current manager.</summary>
    public void Listen()
    {
        var manager = Manager;
        manager.StartLevelEvent += () => Journal.Add($"start pause={manager.GamePause}");
        manager.StageCompleteEvent += () => Journal.Add($"stage {manager.CurrentPoint}");
        manager.LevelWinEvent += () => Journal.Add("win");
        manager.LevelLoseEvent += () => Journal.Add("lose");
    }

    /// <summary>The scripted pointer of the headless engine.</summary>
    public ScriptedInput Pointer => Engine.Input.Source as ScriptedInput ?? (ScriptedInput)Pad.Pointer;

    /// <summary>The gamepad of a rig made with one.</summary>
    public GamepadInput Pad => (GamepadInput)Engine.Input.Source;

    public void Step(int frames = 1) => Engine.RunFrames(frames);

    public void StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            Engine.Step();
        }

        throw new TimeoutException($"not done after {maxFrames} frames");
    }

    /// <summary>Flies a level without enemies from its start to its win.</summary>
    public void PlayToWin()
    {
        Manager.StartLevel();
        var wins = Analytics.Results().Count(r => r == "win");
        StepUntil(() => Analytics.Results().Count(r => r == "win") > wins);
    }

    public void Dispose()
    {
        // The game's statics outlive the engine; destroyed, they count as absent for the next test.
        GameStatics.Release();
        Engine.Physics.Dispose();
    }

    private void BuildGameScene(Engine engine)
    {
        var managerObject = engine.CreateObject("LevelManager");
        managerObject.Transform.Rotation = MathEx.FromEulerDegrees(ManagerEuler);
        var manager = managerObject.AddComponent<LevelManager>();
        manager.difficultySettings = Difficulties;
        manager.Set("playerPrefab", Craft);

        var camera = engine.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        MoreInGameScene?.Invoke(engine);
    }

    private static Player MakeCraft(Engine engine)
    {
        var craft = engine.CreateTemplate("Craft");
        var body = craft.AddComponent<RigidBody>();
        body.UseGravity = false;
        var vcam = engine.CreateTemplate("Vcam", craft.Transform);
        vcam.Transform.LocalPosition = new Vector3(0, 3, -8);
        vcam.Transform.LocalRotation = MathEx.FromEulerDegrees(15, 0, 0);
        return craft.AddComponent<Player>()
            .Set("hp", 100f)
            .Set("speed", 10f)
            .Set("distanceFlyFromGround", 2f)
            .Set("rotationSpeed", 5f)
            .Set("vcam", vcam.AddComponent<VirtualCamera>());
    }
}
