using Skyrail.Game.Flow;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// Watches the running levels from an object kept across scene loads: counts finishes for <c>--levels</c>
/// and, with <c>--autoplay</c>, plays the way a person does, through the pointer alone: it taps the start screen
/// once the craft is there, fights each point by dragging the reticle, holding to fire and tapping the weapon
/// buttons (see the fight), and after a result taps Next or Retry. What it chooses may read the game's state; what
/// it does is pointer input only. Being an object of the engine, it runs the same in the window and headless.
/// Without <c>--autoplay</c> it only counts: the screens start, continue and retry the levels.
/// </summary>
public sealed partial class AutoPlayer : Behaviour, ILateUpdate
{
    // Frames to wait before acting, so a watcher sees each screen the way a player would.
    private const int StartDelayFrames = 30;
    private const int ResultDelayFrames = 90;

    // A tap that changed nothing is tried again after this many frames.
    private const int RetapFrames = 30;

    // The handlers of the result screens' buttons, by which the automatic player finds what to tap.
    private const string NextHandler = "NextBtnClick";
    private const string RetryHandler = "RetryBtnClick";

    [NonSerialized]
    private bool autoplay;
    [NonSerialized]
    private int? levelLimit;
    [NonSerialized]
    private ScriptedInput? pointer;
    private LevelManager? watched;
    private int framesOnLevel;
    private int framesSinceResult;
    private bool won;
    private bool lost;

    /// <summary>
    /// Creates the watcher in <paramref name="engine"/>, kept across scene loads. The automatic player presses
    /// <paramref name="pointer"/>, or else the engine's own input when that is a script (headless runs and tests).
    /// It plays as <paramref name="profile"/>, or as the built-in sharp player without one.
    /// </summary>
    public static AutoPlayer Create(Engine engine, bool autoplay, int? levelLimit, ScriptedInput? pointer = null, PlayerProfile? profile = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        pointer ??= engine.Input.Source as ScriptedInput;
        if (autoplay && pointer is null)
        {
            throw new ArgumentException("the automatic player needs a scripted pointer to press: give one, or build the engine with a scripted input", nameof(pointer));
        }

        var obj = engine.CreateObject("AutoPlayer");
        engine.DontDestroyOnLoad(obj);
        var player = obj.AddComponent<AutoPlayer>();
        player.autoplay = autoplay;
        player.levelLimit = levelLimit;
        player.pointer = pointer;
        player.profile = profile;
        return player;
    }

    public int Finishes { get; private set; }

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    public bool Done => levelLimit is { } limit && Finishes >= limit;

    public void LateUpdate()
    {
        var manager = LevelManager.Instance;
        if (manager.IsAbsent())
        {
            return;
        }

        if (!ReferenceEquals(manager, watched))
        {
            Watch(manager);
        }

        framesOnLevel++;
        if (Done)
        {
            LetGo();
            return;
        }

        if (!autoplay)
        {
            return;
        }

        if (manager.GamePause)
        {
            // A tap anywhere on the start screen starts the level; tried again now and then in case one is missed.
            if (manager.MyPlayer.IsPresent() && framesOnLevel >= StartDelayFrames && (framesOnLevel - StartDelayFrames) % RetapFrames == 0)
            {
                LetGo();
                Tap(ScreenCentre);
            }

            return;
        }

        framesSinceResult++;
        if (won || lost)
        {
            Aimed = null;
            LetGo();
            if (framesSinceResult >= ResultDelayFrames && (framesSinceResult - ResultDelayFrames) % RetapFrames == 0)
            {
                TapButton(won ? NextHandler : RetryHandler);
            }

            return;
        }

        Fight(manager);
    }

    private void Watch(LevelManager manager)
    {
        LetGo();
        hand = HandState.Resting;
        target = noticed = null;
        watched = manager;
        framesOnLevel = 0;
        framesSinceResult = 0;
        won = lost = false;
        manager.LevelWinEvent += OnWin;
        manager.LevelLoseEvent += OnLose;
    }

    private void OnWin()
    {
        Finishes++;
        Wins++;
        won = true;
        lost = false;
        framesSinceResult = 0;
    }

    private void OnLose()
    {
        // A level can be lost more than once; only the first result of a level counts as its finish.
        if (!lost && !won)
        {
            Finishes++;
            Losses++;
            lost = true;
            framesSinceResult = 0;
        }
    }
}
