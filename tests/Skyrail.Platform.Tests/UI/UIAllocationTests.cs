/*
 * Measures the managed bytes allocated while a small HUD runs for 240 frames. The scene is built
 * and warmed up first, then each frame feeds pointer input, moves the reticle, changes a bar's
 * fill, steps the engine and collects the draw order. The delegate returns the byte difference to
 * Allocations.NoneIn.
 */
using System.Numerics;
using Skyrail.Platform.Tests.Support;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Tests.UI;

[Collection(AllocationCollection.Name)]
public class UIAllocationTests
{
    [Fact]
    public void Laying_out_hit_testing_and_clicking_allocate_nothing_per_frame()
    {
        Allocations.NoneIn(() =>
        {
            using var ui = new UiScene(1920, 1080);
            // A HUD's worth: three buttons with labels, two bars in a panel, a reticle and a hidden banner.
            var buttons = new[] { ui.Button("Gun", new(1100, 80), new(120, 120)), ui.Button("Rocket", new(1100, 220), new(120, 120)), ui.Button("Freeze", new(1100, 360), new(120, 120)) };
            foreach (var (button, _) in buttons)
            {
                // Anchors from zero to one with zero size make the label cover its whole button.
                var label = ui.Rect("Label", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, button.Transform);
                label.GameObject.AddComponent<TextLabel>().Text = button.Name;
            }

            var panel = ui.Rect("Bars", new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(400, 100));
            var bars = new Image[2];
            for (var i = 0; i < bars.Length; i++)
            {
                // Bars span the panel's width and hang from its top, 40 high and 50 apart, which
                // leaves a gap of 10.
                bars[i] = ui.Rect("Bar", new(0, 1), new(1, 1), new(0, 1), new(0, -50 * i), new(0, 40), panel.Transform).GameObject.AddComponent<Image>();
                bars[i].ImageType = ImageType.Filled;
            }

            var reticle = ui.Rect("Reticle", Vector2.Zero, Vector2.Zero, new(0.5f), new(640, 360), new(64, 64));
            reticle.GameObject.AddComponent<Image>().RaycastTarget = false;
            ui.Rect("Banner", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(600, 120)).GameObject.SetActive(false);
            var drawn = new List<Graphic>();
            // Frames, taps and a first draw list run before the count starts, so first-use costs
            // such as growing the list stay out of it.
            ui.Engine.RunFrames(10);
            for (var i = 0; i < 3; i++)
            {
                ui.TapOver(buttons[i].Button.GetComponent<RectTransform>()!.ScreenRect.Center);
            }

            ui.Engine.UI.CollectDrawOrder(drawn);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var over = 0;
            for (var frame = 0; frame < 240; frame++)
            {
                // Presses fall on every fourth frame, so frames 0, 4 and 8 target buttons 0, 1 and
                // 2.
                var target = buttons[frame % 3].Button.GetComponent<RectTransform>()!.ScreenRect.Center;
                if (frame % 4 == 0)
                {
                    ui.Input.Press(target);
                }
                else if (frame % 4 == 2)
                {
                    ui.Input.Release();
                }
                else
                {
                    ui.Input.Position = new Vector2(frame * 7 % 1920, frame * 3 % 1080);
                }

                reticle.Position += new Vector3(1, 1, 0);
                bars[frame % 2].FillAmount = frame / 240f;
                ui.Engine.Step();
                over += ui.Engine.Input.IsPointerOverInterface ? 1 : 0;
                ui.Engine.UI.CollectDrawOrder(drawn);
            }

            // Taken before the assertions, so what they allocate is not counted.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Shows that hit testing did find the interface during the measured frames.
            Assert.True(over > 0);
            // Three buttons, three labels, two bars and the reticle; the list is reused, so the
            // count also shows that collecting does not append.
            Assert.Equal(9, drawn.Count);
            return bytes;
        });
    }
}
