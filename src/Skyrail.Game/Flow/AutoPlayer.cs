using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// Watches the running levels from an object kept across scene loads: counts finishes for <c>--levels</c>
/// and, with <c>--autoplay</c>, plays: it starts each level once its craft is there, fights each point with the
/// pointer (see the fight), and after a result asks for the next level or a retry. Being an object of the engine, it runs the
/// same in the window and headless. Without <c>--autoplay</c>, a tap starts a level and, after its result, goes on
/// to the next level or retries.
/// </summary>
public sealed partial class AutoPlayer : Behaviour, ILateUpdate
{
    // Frames to wait before acting, so a watcher sees each screen the way a player would.
    private const int StartDelayFrames = 30;
    private const int ResultDelayFrames = 90;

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
    /// </summary>
    public static AutoPlayer Create(Engine engine, bool autoplay, int? levelLimit, ScriptedInput? pointer = null)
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

        // Without --autoplay a tap does what the start and result screens' buttons will do once they exist.
        var tapped = Engine.Input.PointerWentDown;
        var startNow = autoplay ? framesOnLevel >= StartDelayFrames : tapped;
        if (manager.GamePause && manager.MyPlayer.IsPresent() && startNow)
        {
            manager.StartLevel();
            return;
        }

        if (autoplay)
        {
            Fight(manager);
        }

        framesSinceResult++;
        var goOn = autoplay ? framesSinceResult >= ResultDelayFrames : tapped && framesSinceResult >= ResultDelayFrames / 3;
        if ((won || lost) && goOn && GameManager.Instance.IsPresent())
        {
            var next = won;
            won = lost = false;
            if (next)
            {
                GameManager.Instance.NextLevel();
            }
            else
            {
                GameManager.Instance.RetryLevel();
            }
        }
    }

    private void Watch(LevelManager manager)
    {
        LetGo();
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
