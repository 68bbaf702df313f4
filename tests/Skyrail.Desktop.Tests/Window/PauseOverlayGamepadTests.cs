/*
 * Checks that a gamepad reaches the pause overlay through the engine's ordinary input, with no
 * pointer press involved.
 */
using Skyrail.Desktop.Window;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;

namespace Skyrail.Desktop.Tests.Window;

public class PauseOverlayGamepadTests
{
    [Fact]
    public void A_on_the_pause_overlay_presses_its_first_button_Resume_once()
    {
        var pad = new GamepadInput(new ScriptedInput());
        var engine = new Engine(new EngineOptions { Input = pad });
        var overlay = PauseOverlay.Build(engine);
        // A step with no pad button set shows that the overlay chooses nothing just by appearing.
        engine.Step();
        Assert.Equal(PauseChoice.None, overlay.TakeChoice());

        // A stays set for both steps that follow, so holding it must not choose again.
        pad.Pad = new GamepadState(true, default, 0f, GamepadButtons.A);
        engine.Step();
        Assert.Equal(PauseChoice.Resume, overlay.TakeChoice());

        // The press counts for its frame only.
        engine.Step();
        Assert.Equal(PauseChoice.None, overlay.TakeChoice());
        engine.Physics.Dispose();
    }
}
