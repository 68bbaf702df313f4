using System.Numerics;
using Skyrail.Game.Feel;
using Skyrail.Game.Flow;
using Skyrail.Game.UI;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.Support;

/// <summary>
/// A game rig whose scene "Game" also holds the interface, laid out on a 1280×720 canvas (one reference pixel a
/// screen pixel): the reticle, the in-level screen with its bars, banner and weapon buttons, the start screen
/// with its label, line and ten dots, the win and lose screens with their figures and buttons, and the first level's
/// two hints, all switched by a <see cref="UIManager"/> on the object "HUD". The widgets of the scene loaded last are found by name.
/// </summary>
public sealed class HudRig : IDisposable
{
    public static readonly Sprite Passed = new() { Name = "Passed" };
    public static readonly Sprite NotPassed = new() { Name = "NotPassed" };

    // Where the buttons stand, in screen pixels (bottom-left).
    public static readonly Vector2 GunButtonAt = new(1040, 80);
    public static readonly Vector2 RocketButtonAt = new(1140, 80);
    public static readonly Vector2 FreezeButtonAt = new(1240, 80);
    public static readonly Vector2 ResultButtonAt = new(640, 200);

    public HudRig(Vector2? aimAt = null, bool gamepad = false, IReadOnlyList<string>? layers = null)
    {
        AimAt = aimAt ?? new Vector2(640, 360);
        Rig = new GameRig(layers: layers, gamepad: gamepad);
        Rig.MoreInGameScene = Build;
    }

    /// <summary>Gives another rig's scene "Game" the same interface, the reticle at the screen's centre.</summary>
    public static void AddTo(GameRig rig)
    {
        var previous = rig.MoreInGameScene;
        rig.MoreInGameScene = engine =>
        {
            previous?.Invoke(engine);
            Build(engine, new Vector2(640, 360));
        };
    }

    public GameRig Rig { get; }

    public Engine Engine => Rig.Engine;

    /// <summary>The reticle's authored place, in screen pixels.</summary>
    public Vector2 AimAt { get; set; }

    public UIManager Hud => Find("HUD").GetComponent<UIManager>()!;

    public GameFeel Feel => Find("HUD").GetComponent<GameFeel>()!;

    public RectTransform Aim => Find("Aim").GetComponent<RectTransform>()!;

    public GameObject StartScreen => Find("StartScreen");

    public GameObject GameScreen => Find("GameScreen");

    public GameObject WinScreen => Find("WinScreen");

    public GameObject LoseScreen => Find("LoseScreen");

    public GameObject Banner => Find("StageCleared");

    public Image Bar(string name) => Find(name).GetComponent<Image>()!;

    public TextLabel Label(string name) => Find(name).GetComponent<TextLabel>()!;

    public Image Dot(int k) => Find("Dot" + k).GetComponent<Image>()!;

    public Vector2 AimPoint => new(Aim.Position.X, Aim.Position.Y);

    /// <summary>The object of that name in the loaded scenes (the newest when a reload left an old one being removed).</summary>
    public GameObject Find(string name) => Find(Engine, name);

    /// <summary>The object of that name in <paramref name="engine"/>'s loaded scenes, active or not (the newest when a reload left an old one being removed).</summary>
    public static GameObject Find(Engine engine, string name)
    {
        GameObject? found = null;
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                found = FindUnder(root.Transform, name) ?? found;
            }
        }

        return found is { IsDestroyed: false } ? found : throw new InvalidOperationException($"no object {name} in the loaded scene");
    }

    public void Dispose() => Rig.Dispose();

    private static GameObject? FindUnder(Transform node, string name)
    {
        if (node.GameObject.Name == name)
        {
            return node.GameObject;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindUnder(node.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void Build(Engine engine) => Build(engine, AimAt);

    private static void Build(Engine engine, Vector2 aimAt)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var gameScreen = Panel(engine, "GameScreen", canvas.Transform, raycast: false);
        var banner = Widget(engine, "StageCleared", gameScreen.Transform, new Vector2(640, 560), new Vector2(400, 80));
        banner.AddComponent<TextLabel>().Text = "Stage cleared";
        var hud = engine.CreateObject("HUD", canvas.Transform);
        var screen = gameScreen.AddComponent<GameScreen>()
            .Set("stageCleared", banner)
            .Set("allBuildsHpImg", Filled(engine, "BuildsBar", gameScreen.Transform, new Vector2(640, 690)))
            .Set("playerHpImg", Filled(engine, "HpBar", gameScreen.Transform, new Vector2(200, 690)))
            .Set("RocketCooldownProgressImg", Filled(engine, "RocketFill", gameScreen.Transform, RocketButtonAt))
            .Set("FreezeCooldownProgressImg", Filled(engine, "FreezeFill", gameScreen.Transform, FreezeButtonAt));
        Button(engine, "GunButton", gameScreen.Transform, GunButtonAt, hud, nameof(UIManager), nameof(UIManager.GunButtonClick));
        Button(engine, "RocketButton", gameScreen.Transform, RocketButtonAt, hud, nameof(UIManager), nameof(UIManager.RocketButtonClick));
        Button(engine, "FreezeButton", gameScreen.Transform, FreezeButtonAt, hud, nameof(UIManager), nameof(UIManager.FreezeButtonClick));

        var startScreen = Panel(engine, "StartScreen", canvas.Transform, raycast: true);
        var start = startScreen.AddComponent<StartGameScreen>()
            .Set("currentLevelTM", Widget(engine, "LevelLabel", startScreen.Transform, new Vector2(640, 500), new Vector2(400, 80)).AddComponent<TextLabel>())
            .Set("levelLine", Filled(engine, "LevelLine", startScreen.Transform, new Vector2(640, 400)))
            .Set("levelProgressWinSpr", Passed)
            .Set("levelProgressLoseSpr", NotPassed);
        for (var k = 1; k <= 10; k++)
        {
            start.Set($"level{k}Img", Widget(engine, "Dot" + k, startScreen.Transform, new Vector2(370 + (k * 50), 430), new Vector2(30, 30)).AddComponent<Image>());
        }

        var winScreen = Panel(engine, "WinScreen", canvas.Transform, raycast: false);
        var win = winScreen.AddComponent<GameWinScreen>();
        Figures(engine, "Win", winScreen.Transform);
        Button(engine, "NextButton", winScreen.Transform, ResultButtonAt, winScreen, nameof(GameWinScreen), nameof(GameWinScreen.NextBtnClick));

        var loseScreen = Panel(engine, "LoseScreen", canvas.Transform, raycast: false);
        var lose = loseScreen.AddComponent<GameLoseScreen>();
        Figures(engine, "Lose", loseScreen.Transform);
        Button(engine, "RetryButton", loseScreen.Transform, ResultButtonAt, loseScreen, nameof(GameLoseScreen), nameof(GameLoseScreen.RetryBtnClick));

        // The first level's hint: one line on the start screen, one over the play.
        var startHint = Widget(engine, "StartHint", startScreen.Transform, new Vector2(640, 330), new Vector2(800, 40));
        startHint.AddComponent<TextLabel>().Text = "Drag to aim";
        var playHint = Widget(engine, "PlayHint", gameScreen.Transform, new Vector2(640, 600), new Vector2(800, 40));
        playHint.AddComponent<TextLabel>().Text = "Drag to aim";
        engine.CreateObject("Hints", canvas.Transform).AddComponent<FirstLevelHint>()
            .Set("startHint", startHint)
            .Set("playHint", playHint);

        var aim = Widget(engine, "Aim", canvas.Transform, aimAt, new Vector2(64, 64));
        aim.AddComponent<Image>().RaycastTarget = false;

        hud.AddComponent<GameFeel>().Set("aim", aim.GetComponent<Image>());
        hud.AddComponent<UIManager>()
            .Set("aim", aim.GetComponent<RectTransform>())
            .Set("gameScreen", screen)
            .Set("startGameScreen", start)
            .Set("gameWinScreen", win)
            .Set("gameLoseScreen", lose);
    }

    /// <summary>The figures of a result card: labels "{prefix}Time", "{prefix}Hull", "{prefix}City" and "{prefix}Hits" in a row.</summary>
    private static void Figures(Engine engine, string prefix, Transform card)
    {
        var row = engine.CreateObject(prefix + "Figures", card);
        var figures = row.AddComponent<ResultFigures>();
        var names = new[] { "Time", "Hull", "City", "Hits" };
        for (var i = 0; i < names.Length; i++)
        {
            var label = Widget(engine, prefix + names[i], card, new Vector2(430 + (i * 140), 330), new Vector2(120, 40)).AddComponent<TextLabel>();
            figures.Set(names[i].ToLowerInvariant() + "Text", label);
        }
    }

    /// <summary>A widget of its own size centred at <paramref name="center"/> pixels from the canvas's bottom-left corner.</summary>
    private static GameObject Widget(Engine engine, string name, Transform parent, Vector2 center, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return obj;
    }

    private static GameObject Panel(Engine engine, string name, Transform parent, bool raycast)
    {
        var obj = engine.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        obj.AddComponent<Image>().RaycastTarget = raycast;
        return obj;
    }

    private static Image Filled(Engine engine, string name, Transform parent, Vector2 center)
    {
        var image = Widget(engine, name, parent, center, new Vector2(200, 20)).AddComponent<Image>();
        image.ImageType = ImageType.Filled;
        image.RaycastTarget = false;
        return image;
    }

    private static void Button(Engine engine, string name, Transform parent, Vector2 center, GameObject target, string behaviour, string handler)
    {
        var obj = Widget(engine, name, parent, center, new Vector2(90, 90));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.Target = target;
        button.BehaviourName = behaviour;
        button.Handler = handler;
    }
}
