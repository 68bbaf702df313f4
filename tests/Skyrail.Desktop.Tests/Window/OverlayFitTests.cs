/*
 * Checks the geometry of the pause overlay's pages on a 1280 by 720 screen at four interface
 * scales. Each case builds the overlay in a bare engine, shows one page, steps once and then
 * measures what the interface would draw. The panel must lie on the screen, and its buttons and
 * free-standing lines must lie inside the panel without overlapping.
 */
using Skyrail.Desktop.Window;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Tests.Window;

public class OverlayFitTests
{
    /// <summary>
    /// Gives 20 cases: for each of the 4 scales, the pause page once and the settings and controls
    /// pages with row pages 0 and 1, so 4 × (1 + 2 × 2).
    /// </summary>
    public static TheoryData<string, int, float> PagesAndScales()
    {
        var data = new TheoryData<string, int, float>();
        foreach (var scale in new[] { 0.75f, 1f, 1.25f, 1.5f })
        {
            data.Add(nameof(OverlayPage.Pause), 0, scale);
            foreach (var page in new[] { nameof(OverlayPage.Settings), nameof(OverlayPage.Controls) })
            {
                data.Add(page, 0, scale);
                data.Add(page, 1, scale);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PagesAndScales))]
    public void Every_page_grows_by_the_whole_interface_scale_at_1280_by_720_and_its_buttons_and_lines_stay_in_the_panel_apart(string page, int rows, float scale)
    {
        var input = new ScriptedInput(1280, 720);
        var engine = new Engine(new EngineOptions { Input = input });
        try
        {
            var overlay = PauseOverlay.Build(engine);
            engine.UI.InterfaceScale = scale;
            var shown = Enum.Parse<OverlayPage>(page);
            // The page, its rows and the scale are all set before the step, and the rectangles are
            // read only after it.
            overlay.Show(shown);
            overlay.Settings!.ShowPage(rows);
            overlay.Controls!.ShowPage(rows);
            engine.Step();
            var panel = (shown switch
            {
                OverlayPage.Settings => overlay.Settings.Panel,
                OverlayPage.Controls => overlay.Controls.Panel,
                _ => overlay.Panel,
            })!;
            Assert.Equal(scale, panel.Scale, 3);
            var box = panel.ScreenRect;
            Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= 1280 && box.YMax <= 720, $"panel {box} leaves the screen at {scale:P0}");

            // Every shown button, and every shown line that is not a button's own text, lies in the panel and on no other.
            var widgets = new List<(string Name, UIRect Box)>();
            var drawn = new List<Graphic>();
            engine.UI.CollectDrawOrder(drawn);
            foreach (var graphic in drawn.Where(g => g.Transform.IsChildOf(panel.Transform) && g.Transform != panel.Transform))
            {
                var isButton = graphic.GetComponent<Button>() is not null;
                // A button's caption lies on its button by design, so counting it would report an
                // overlap for each button.
                var isOwnText = graphic is TextLabel && graphic.GetComponentInParent<Button>() is not null;
                if (isButton || (graphic is TextLabel && !isOwnText))
                {
                    widgets.Add((graphic.GameObject.Name, graphic.RectTransform!.ScreenRect));
                }
            }

            // Without a least number, an empty page would pass, since the loops below would have
            // nothing to check.
            Assert.True(widgets.Count >= 5, $"{widgets.Count} widgets");
            foreach (var (name, rect) in widgets)
            {
                Assert.True(rect.X >= box.X && rect.XMax <= box.XMax && rect.Y >= box.Y && rect.YMax <= box.YMax, $"{name} {rect} outside panel {box} at {scale:P0}");
                // Name and box together tell a widget from itself, so rows that share a name but
                // lie in different places are still compared.
                foreach (var (other, otherRect) in widgets.Where(w => w.Name != name || w.Box != rect))
                {
                    // The comparisons are strict, so boxes that only touch do not overlap: one
                    // ending at x 200 and another starting at 200 are apart.
                    var overlap = rect.X < otherRect.XMax && otherRect.X < rect.XMax && rect.Y < otherRect.YMax && otherRect.Y < rect.YMax;
                    Assert.False(overlap, $"{name} {rect} overlaps {other} {otherRect} at {scale:P0}");
                }
            }
        }
        finally
        {
            engine.Physics.Dispose();
        }
    }
}
