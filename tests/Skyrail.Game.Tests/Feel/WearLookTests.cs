using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Feel;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Rendering;
using static Skyrail.Game.Tests.Framing.ShippedFraming;

namespace Skyrail.Game.Tests.Feel;

/// <summary>A module's look tells its hit points left: darker as it loses them, smoking and sparking below half, and neither once it dies.</summary>
[Collection(GameStatics.Name)]
public sealed class WearLookTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_module_darkens_as_it_is_worn_down_smokes_below_half_and_stops_when_it_dies(int level)
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: level);
        var engine = game.Engine;
        engine.RunFrames(3);
        var manager = LevelManager.Instance!;
        manager.StartLevel();
        StepUntil(engine, () => manager.CurrentEnemiesAtPoint is { Count: > 0 } && !manager.MyPlayer!.IsMove, "the first point's units awake");
        engine.RunFrames(2);
        var feel = GameFeel.Instance!;

        // The unit's module of most hit points, as a heavy's hull.
        var module = manager.CurrentEnemiesAtPoint!.SelectMany(u => u.enemyMods).Where(m => m.IsActivate && !m.IsSkeleton)
            .OrderByDescending(m => Authored.Get<float>(m, "hp")).First();
        var hp = Authored.Get<float>(module, "hp");
        Assert.Equal(1f, feel.WearShade(module));
        Assert.False(feel.IsSmoking(module));

        var shades = new List<float>();
        var smokingAt = new List<float>();
        while (!module.HasDied)
        {
            // Damage without breaking pieces off, a tenth of its hit points a time.
            module.SetDamage(hp / 10f, null, Vector3.UnitZ, 0f);
            engine.RunFrames(1);
            if (module.HasDied)
            {
                break;
            }

            shades.Add(feel.WearShade(module));
            if (feel.IsSmoking(module))
            {
                smokingAt.Add(module.HealthLeft);
            }

            var piece = module.objectParts!.First(p => !p.IsDead).GetComponent<MeshRenderer>()!;
            Assert.Equal(feel.WearShade(module), piece.Shade);
        }

        Assert.True(shades.Count >= 2, $"{shades.Count} looks before death");
        Assert.Equal(shades.OrderByDescending(s => s), shades);
        Assert.True(shades[^1] < shades[0]);
        Assert.All(smokingAt, f => Assert.True(f < 0.5f, $"smoking at {f}"));
        Assert.NotEmpty(smokingAt);
        engine.RunFrames(2);
        Assert.False(feel.IsSmoking(module));
    }
}
