using System.Numerics;
using Skyrail.Desktop.Window;
using Skyrail.Game;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>
/// The shipped game in a real window, played by a scripted pointer (`probe OUT.png play-start | play`): the
/// start screen as it opens, or a script that taps the start screen, presses and drags the reticle
/// <see cref="DragPixels"/> to the right, holds to fire, taps the rocket button and fires a rocket.
/// </summary>
public static class PlayProbe
{
    public const int DragPixels = 200;

    // Frames of the script, counted from the first.
    private const int StartTap = 20;
    private const int DragFrom = 40;
    private const int DragFrames = 20;
    private const int LetGo = 90;
    private const int RocketTap = 100;
    private const int RocketPress = 110;
    private const int RocketRelease = 116;
    public const int LastFrame = 130;

    public static int Run(string screenshot, bool play)
    {
        var content = ShippedContent.Root;
        var host = new WindowHost(new WindowOptions
        {
            Width = ProbeProgram.Width,
            Height = ProbeProgram.Height,
            Frames = play ? LastFrame : 30,
            ScreenshotPath = screenshot,
            PauseOnFocusLoss = false,
            ContentDir = content,
        });
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        var library = ContentLibrary.Load(content, registry);
        var input = new AutoplayInput(host.Input);
        var engine = LibraryEngine.Create(library, input: input, settings: new MemorySettingsStore(), clock: host.Clock);
        library.Attach(engine);
        if (play)
        {
            var script = engine.CreateObject("Script");
            engine.DontDestroyOnLoad(script);
            script.AddComponent<PointerScript>().Pointer = input.Pointer;
        }

        engine.Scenes.LoadScene(library.Project.FirstScene);
        return host.Run(engine);
    }

    /// <summary>The finger, frame by frame, in screen pixels from the bottom-left corner.</summary>
    private sealed class PointerScript : Behaviour, ILateUpdate
    {
        private int frame;

        public ScriptedInput? Pointer { get; set; }

        public void LateUpdate()
        {
            frame++;
            var pointer = Pointer!;
            var centre = new Vector2(Engine.Input.ScreenWidth / 2f, Engine.Input.ScreenHeight / 2f);
            switch (frame)
            {
                case StartTap:
                    pointer.Tap(centre);
                    break;
                case DragFrom:
                    pointer.Press(centre);
                    break;
                case > DragFrom and <= DragFrom + DragFrames:
                    pointer.Position = centre + new Vector2(DragPixels * (frame - DragFrom) / (float)DragFrames, 0);
                    break;
                case LetGo:
                    pointer.Release();
                    break;
                case RocketTap:
                    pointer.Tap(ButtonCentre("RocketButtonClick"));
                    break;
                case RocketPress:
                    pointer.Press(centre);
                    break;
                case RocketRelease:
                    pointer.Release();
                    break;
            }
        }

        private Vector2 ButtonCentre(string handler) =>
            Engine.FindObjectsOfType<Button>().Single(b => b.Handler == handler).GetComponent<RectTransform>()!.ScreenRect.Center;
    }
}
