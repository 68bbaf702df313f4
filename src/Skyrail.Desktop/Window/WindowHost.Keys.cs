using Raylib_cs;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Settings;

namespace Skyrail.Desktop.Window;

/// <summary>The window's own keys: key capture for the controls page, fullscreen, the designer overlay, screenshots and pausing.</summary>
public sealed partial class WindowHost
{
    private void HandleWindowKeys(Engine engine)
    {
        // A key or pad button waited for on the controls page goes there, and nowhere else; a pad button cancels a
        // key waited for (so the pad alone never gets stuck there), Esc a pad button waited for.
        var controls = paused ? overlay?.Controls : null;
        Input.Capturing = controls?.Capture is not null;
        if (controls?.Capture is { } capture)
        {
            var taken = capture.Pad
                ? controls.OfferPad(RaylibGamepad.NextPressed()) || (Raylib.IsKeyPressed(KeyboardKey.Escape) && Cancel(controls))
                : controls.OfferKey(RaylibKeys.NextPressed()) || (RaylibGamepad.NextPressed() != GamepadButtons.None && Cancel(controls));
            Input.Capturing = taken || controls.Capture is not null;
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Input.ActionPressed(InputAction.Fullscreen) || (!Input.Capturing && alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            // The key is the settings screen's switch by another way: the setting follows it.
            SetFullscreen(!fullscreen);
            playerSettings?.Set(PlayerSettings.Fullscreen, fullscreen ? 1 : 0);
        }

        if (Input.ActionPressed(InputAction.DesignerOverlay))
        {
            designerOverlay = !designerOverlay;
        }

        if (Input.ActionPressed(InputAction.Screenshot))
        {
            pendingScreenshot = ScreenshotFiles.NextPath(options.DataDir ?? CommandLine.DefaultDataDir(), DateTime.Now);
        }

        var back = !Input.Capturing && (Raylib.IsKeyPressed(KeyboardKey.Escape) || (paused && RaylibGamepad.Pressed(GamepadButtons.B)));
        if (back || Input.ActionPressed(InputAction.Pause))
        {
            // From a settings page the key goes back a page, as Back does; from the pause panel it resumes.
            if (!(paused && overlay is not null && overlay.GoBack()))
            {
                SetPaused(!paused);
            }
        }

        var focused = Raylib.IsWindowFocused();
        if (pauseOnFocusLoss && wasFocused && !focused)
        {
            SetPaused(true);
        }

        wasFocused = focused;

        if (paused && overlayEngine is not null)
        {
            overlayEngine.Step();
            engine.MakeCurrent();
            var choice = overlay!.TakeChoice();
            if (overlay.Page == OverlayPage.Pause && choice == PauseChoice.None)
            {
                // On the pause panel the bound keys do what its buttons do.
                choice = Input.ActionPressed(InputAction.Restart) ? PauseChoice.Restart
                    : Input.ActionPressed(InputAction.StartScreen) ? PauseChoice.StartScreen
                    : PauseChoice.None;
            }

            if (choice is PauseChoice.Resume or PauseChoice.Restart or PauseChoice.StartScreen)
            {
                SetPaused(false);
                // The game leaves the level in its next frame, as input, so a recording of the run holds it.
                Input.Queue(choice switch
                {
                    PauseChoice.Restart => InputKeys.Restart,
                    PauseChoice.StartScreen => InputKeys.StartScreen,
                    _ => InputKeys.None,
                });
            }
            else if (choice == PauseChoice.Quit)
            {
                quitRequested = true;
            }
        }
    }

    private static bool Cancel(ControlsPage controls)
    {
        controls.CancelCapture();
        return true;
    }

    private void SetFullscreen(bool value)
    {
        if (fullscreen != value)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = value;
        }
    }

    private void SetPaused(bool value)
    {
        if (paused == value)
        {
            return;
        }

        paused = value;
        // While paused the overlay's clicks are plain clicks, and a toggled hold lets go.
        Input.Mapper.ToggleFire = !paused && playerSettings is not null && playerSettings.IsOn(PlayerSettings.ToggleFire);
        overlayEngine?.UI.CancelPress();
        overlay?.TakeChoice();
        overlay?.ShowSettings(false);
        if (!paused)
        {
            // The paused time is not game time, and the click that resumed is not the game's.
            Clock.Reset();
            Input.SuppressUntilReleased();
        }
    }
}
