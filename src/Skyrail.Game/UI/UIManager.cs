using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.UI;

/// <summary>
/// The level's interface controller: switches the start, in-level, win and lose screens on the level's events,
/// moves the aim reticle by the pointer's drag (scaled by the player's drag speed; relative: a press never jumps it to the pointer, and a press on a
/// button drags it too), keeps it on the screen, and publishes its place as the level's aim every frame. Its three
/// click handlers, bound to the weapon buttons and to keys 1, 2 and 3, select the weapon.
/// </summary>
public sealed class UIManager : Behaviour, IStart, IUpdate, IOnDestroy
{
#pragma warning disable CS0649 // authored: set by the content loader
    private RectTransform? aim;
    private GameScreen? gameScreen;
    private StartGameScreen? startGameScreen;
    private GameWinScreen? gameWinScreen;
    private GameLoseScreen? gameLoseScreen;
#pragma warning restore CS0649

    /// <summary>Pixels a second the gamepad's left stick moves the reticle at full tilt.</summary>
    [Range(0, ContentLimits.Speed)]
    private float stickSpeed = 900f;

    /// <summary>Stick tilt (0 to 0.95) under which the stick counts as centred.</summary>
    [Range(0, 0.95f)]
    private float stickDeadZone = 0.2f;

    [NonSerialized]
    private bool aimMove;
    [NonSerialized]
    private Vector3 mouseLastPosition;

    // The level whose events were subscribed, so the same one is left on destruction.
    [NonSerialized]
    private LevelManager? subscribed;

    /// <summary>The reticle's move per pixel dragged: the player's drag speed setting, 0.25 to 4.</summary>
    public float DragScale => PlayerSettings.Value(Engine.Settings, PlayerSettings.DragSpeed) / 100f;

    /// <summary>A drag of the reticle is in progress.</summary>
    public bool IsDragging => aimMove;

    public void Start()
    {
        // The start screen has the whole screen: the in-level bars and buttons show once the level starts.
        Show(gameScreen, false);
        Show(startGameScreen, true);
        Show(gameWinScreen, false);
        Show(gameLoseScreen, false);

        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.StartLevelEvent += StartLevel;
            levelManager.LevelWinEvent += GameWin;
            levelManager.LevelLoseEvent += GameLose;
            subscribed = levelManager;
        }
    }

    public void Update()
    {
        var input = Engine.Input;
        if (LeaveByKeys(input.KeysPressed))
        {
            return;
        }

        SelectByKeys(input.KeysPressed);

        var pointer = new Vector3(input.PointerPosition, 0);
        if (input.PointerWentDown)
        {
            mouseLastPosition = pointer;
            aimMove = true;
        }

        if (input.PointerWentUp)
        {
            aimMove = false;
        }
        else if (aimMove)
        {
            if (aim.IsPresent())
            {
                // The player's drag speed: the reticle moves that part of the pointer's move.
                aim.Position += (pointer - mouseLastPosition) * DragScale;
            }

            mouseLastPosition = pointer;
        }

        if (aim.IsAbsent())
        {
            return;
        }

        var stickScale = PlayerSettings.Value(Engine.Settings, PlayerSettings.StickSpeed) / 100f;
        var step = GamepadStick.ReticleStep(input.Stick, stickDeadZone, stickSpeed * stickScale, Engine.Time.DeltaTime);
        if (step != Vector2.Zero)
        {
            aim.Position += new Vector3(step, 0);
        }

        var position = aim.Position;
        var clamped = position;
        if (clamped.X < 0)
        {
            clamped.X = 0;
        }

        if (clamped.X > input.ScreenWidth)
        {
            clamped.X = input.ScreenWidth;
        }

        if (clamped.Y < 0)
        {
            clamped.Y = 0;
        }

        if (clamped.Y > input.ScreenHeight)
        {
            clamped.Y = input.ScreenHeight;
        }

        if (clamped != position)
        {
            aim.Position = clamped;
        }

        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.AimPosition = clamped;
        }
    }

    public void OnDestroy()
    {
        if (subscribed.IsPresent())
        {
            subscribed.StartLevelEvent -= StartLevel;
            subscribed.LevelWinEvent -= GameWin;
            subscribed.LevelLoseEvent -= GameLose;
        }

        subscribed = null;
    }

    public void GunButtonClick() => Select(WeaponTypes.Gun);

    public void RocketButtonClick() => Select(WeaponTypes.Rocket);

    public void FreezeButtonClick() => Select(WeaponTypes.Freeze);

    private static void Select(WeaponTypes weapon)
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.SelectWeapon(weapon);
        }
    }

    // The pause menu's Restart and Start screen come as keys of the frame after it closes, so a recording holds them
    // and a replay does the same. Either leaves this level: nothing else of the frame is for it.
    private static bool LeaveByKeys(InputKeys keys)
    {
        var game = GameManager.Instance;
        if ((keys & (InputKeys.Restart | InputKeys.StartScreen)) == 0 || game.IsAbsent())
        {
            return false;
        }

        if ((keys & InputKeys.Restart) != 0)
        {
            game.RestartLevel();
        }
        else if (game.ReplayIndex is not null)
        {
            // The start screen a replay leaves for is the progress's, as its card's BACK is.
            game.BackFromReplay();
        }
        else
        {
            game.RetryLevel();
        }

        return true;
    }

    // The keys stand in for the weapon buttons, so they work while those buttons can be pressed: the in-level
    // screen shown and the start screen not over it.
    private void SelectByKeys(InputKeys keys)
    {
        if (keys == InputKeys.None
            || (gameScreen.IsPresent() && !gameScreen.GameObject.ActiveInHierarchy)
            || (startGameScreen.IsPresent() && startGameScreen.GameObject.ActiveInHierarchy))
        {
            return;
        }

        if ((keys & InputKeys.Weapon1) != 0)
        {
            GunButtonClick();
        }

        if ((keys & InputKeys.Weapon2) != 0)
        {
            RocketButtonClick();
        }

        if ((keys & InputKeys.Weapon3) != 0)
        {
            FreezeButtonClick();
        }

        if ((keys & (InputKeys.WeaponPrevious | InputKeys.WeaponNext)) != 0 && LevelManager.Instance is { } level && level.IsPresent())
        {
            var turn = ((keys & InputKeys.WeaponNext) != 0 ? 1 : 0) - ((keys & InputKeys.WeaponPrevious) != 0 ? 1 : 0);
            Select((WeaponTypes)(((int)level.CurrentWeapon + turn + 3) % 3));
        }
    }

    private void StartLevel()
    {
        Show(startGameScreen, false);
        Show(gameScreen, true);
        Show(gameWinScreen, false);
        Show(gameLoseScreen, false);
    }

    private void GameWin()
    {
        DeactiveAllScreens();
        Show(gameWinScreen, true);
    }

    private void GameLose()
    {
        DeactiveAllScreens();
        Show(gameLoseScreen, true);
    }

    /// <summary>Hides the result and start screens; the in-level screen stays under them.</summary>
    private void DeactiveAllScreens()
    {
        Show(gameWinScreen, false);
        Show(gameLoseScreen, false);
        Show(startGameScreen, false);
    }

    private static void Show(Behaviour? screen, bool shown)
    {
        if (screen.IsPresent())
        {
            screen.GameObject.SetActive(shown);
        }
    }
}
