/*
 * Drives one button through simulated taps and checks that only the tap landing on it clicks and
 * plays a single positionless sound.
 */
using System.Numerics;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.Audio;

public class InterfaceSoundTests
{
    [Fact]
    public void A_tapped_button_taps_on_the_interface_group_and_a_tap_beside_it_is_silent()
    {
        using var ui = new UiScene();
        var (_, counter) = ui.Button("Play", new Vector2(640, 360), new Vector2(200, 80));
        ui.Engine.Step();

        // The miss goes first, while the played list is still empty, so the later single entry can
        // only come from the hit.
        ui.TapOver(new Vector2(100, 100));
        Assert.Empty(ui.Engine.Audio.Played);

        ui.TapOver(new Vector2(640, 360));
        Assert.Equal(1, counter.Clicks);
        var tap = Assert.Single(ui.Engine.Audio.Played);
        Assert.Equal((SoundNames.ButtonTap, AudioGroup.Interface, (Vector3?)null), (tap.Name, tap.Group, tap.Position));
    }
}
