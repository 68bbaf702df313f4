/*
 * Checks the pause menu without an engine or window, by laying it out for a screen size and
 * passing pointer positions and button edges straight to its update. A choice comes back from the
 * very update that sees the release, and the press it needs is remembered between updates.
 */
using System.Numerics;
using Skyrail.Desktop.Window;

namespace Skyrail.Desktop.Tests.Window;

public class PauseMenuTests
{
    private static PauseMenu Menu()
    {
        var menu = new PauseMenu();
        menu.Layout(1280, 720);
        return menu;
    }

    [Fact]
    public void A_button_acts_on_release_over_the_button_it_was_pressed_on()
    {
        var menu = Menu();
        Assert.Equal(PauseChoice.None, menu.Update(menu.Quit.Center, wentDown: true, wentUp: false));
        Assert.Equal(PauseChoice.Quit, menu.Update(menu.Quit.Center, wentDown: false, wentUp: true));
        // Both edges may come in one update, as in a quick click, and still count as a full press.
        Assert.Equal(PauseChoice.Resume, menu.Update(menu.Resume.Center, wentDown: true, wentUp: true));
    }

    [Fact]
    public void Sliding_off_a_button_or_releasing_without_a_press_chooses_nothing()
    {
        var menu = Menu();
        menu.Update(menu.Resume.Center, wentDown: true, wentUp: false);
        Assert.Equal(PauseChoice.None, menu.Update(menu.Quit.Center, wentDown: false, wentUp: true));
        // The release just before used up the press on Resume, so a second release has nothing to
        // complete.
        Assert.Equal(PauseChoice.None, menu.Update(menu.Quit.Center, wentDown: false, wentUp: true));
        Assert.Equal(PauseChoice.None, menu.Update(new Vector2(5, 5), wentDown: true, wentUp: true));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(320, 240)]
    [InlineData(3840, 2160)]
    public void The_panel_is_centred_and_holds_both_buttons_apart(int width, int height)
    {
        var menu = new PauseMenu();
        menu.Layout(width, height);
        Assert.Equal(width / 2f, menu.Panel.Center.X, 3);
        Assert.Equal(height / 2f, menu.Panel.Center.Y, 3);
        Assert.True(menu.Panel.X >= 0 && menu.Panel.Y >= 0);
        foreach (var button in new[] { menu.Resume, menu.Quit })
        {
            // The far corner is taken one pixel in: a button at x 100 with width 50 ends at pixel
            // 149.
            Assert.True(menu.Panel.Contains(new Vector2(button.X, button.Y)) && menu.Panel.Contains(new Vector2(button.X + button.Width - 1, button.Y + button.Height - 1)));
        }

        // Strictly less, so there is a gap between the buttons.
        Assert.True(menu.Resume.Y + menu.Resume.Height < menu.Quit.Y);
    }
}
