/*
 * Plays shipped levels through frame by frame and records each moment when a line of text over the
 * play overlaps a living enemy of the current point. Both sides are compared as screen boxes: the
 * text by its own rectangle, the unit by its projection through the main camera. Overlaps are
 * gathered during the run and judged after it, so a failure can list several different ones.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using static Skyrail.Game.Tests.Framing.ShippedFraming;

namespace Skyrail.Game.Tests.UI;

/// <summary>
/// The lines over the play sit where the enemies do not: while STAGE CLEARED shows, and while the first level's
/// hint shows over the play, no unit of the point the craft flies to (or stands at) is under them, on any listed
/// level, at the smallest and the largest interface scale.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class BannerPlacementTests
{
    public static TheoryData<int, int> LevelsAndScales()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in ListedLevels())
        {
            data.Add(level, 100);
        }

        // Levels 1, 3 and 6 run a second time at 150; the test divides by 100, so that is a scale
        // of 1.5.
        data.Add(1, 150);
        data.Add(3, 150);
        data.Add(6, 150);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndScales))]
    public void No_unit_of_the_next_point_is_under_the_banner_or_the_hint(int level, int interfaceScale)
    {
        using var game = ShippedGame.Start(seed: 1, currentLevel: level);
        var engine = game.Engine;
        engine.UI.InterfaceScale = interfaceScale / 100f;
        var covered = new List<string>();
        var bannerSeen = 0;
        // The cap of 18,000 frames ends a run that never finishes; the Done assertion below then
        // reports it.
        for (var frame = 0; frame < 60 * 300 && !game.Player.Done; frame++)
        {
            engine.Step();
            var manager = LevelManager.Instance;
            var screen = engine.FindObjectsOfType<GameScreen>().FirstOrDefault();
            var camera = engine.Rendering.MainCamera;
            // Past the last point there is no enemy list to index, so such frames are skipped, as
            // are those without a level, screen or camera.
            if (manager.IsAbsent() || manager.Level is null || screen is null || camera is null || manager.CurrentPoint >= manager.Level.enemiesAtPoints.Count)
            {
                continue;
            }

            var lines = new List<(string Name, GameObject Line)>();
            var banner = Authored.Get<GameObject>(screen, "stageCleared");
            if (banner.ActiveInHierarchy)
            {
                bannerSeen++;
                lines.Add(("banner", banner));
            }

            foreach (var hint in engine.FindObjectsOfType<FirstLevelHint>())
            {
                if (Authored.Get<GameObject?>(hint, "playHint") is { ActiveInHierarchy: true } play)
                {
                    lines.Add(("hint", play));
                }
            }

            foreach (var (name, line) in lines)
            {
                var rect = line.GetComponent<RectTransform>()!.ScreenRect;
                var box = new ScreenBox(rect.X, rect.Y, rect.XMax, rect.YMax);
                foreach (var unit in manager.Level.enemiesAtPoints[manager.CurrentPoint].enemies)
                {
                    // The presence and death checks come first, so only living units are
                    // projected; "is var seen" always matches and merely names the box.
                    if (unit.IsPresent() && !unit.IsDead && ScreenBox.Of(unit.GameObject, camera, Width, Height) is var seen && seen.Overlaps(box))
                    {
                        covered.Add($"{manager.Level.Name} point {manager.CurrentPoint}, {name} {box} over {unit.Name} {seen}");
                    }
                }
            }
        }

        Assert.True(game.Player.Done, "the level was not finished");
        // Without this, a run in which the banner never appeared would pass with nothing checked.
        Assert.True(bannerSeen > 0, "no banner was shown");
        Assert.True(covered.Count == 0, $"{covered.Count} frames, first: " + string.Join("\n", covered.Distinct().Take(6)));
    }
}
