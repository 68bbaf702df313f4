using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.UI;
using static Skyrail.Game.Tests.Framing.ShippedFraming;

namespace Skyrail.Game.Tests.Framing;

/// <summary>
/// The camera framing allows for the interface scale: however large the weapon buttons grow, they leave the craft
/// clear, where it stands at a point and as it flies; the reticle's rays follow the framing, so aim is unchanged.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ScaledFramingTests
{
    [Theory]
    [InlineData(1, 100)]
    [InlineData(1, 125)]
    [InlineData(1, 150)]
    [InlineData(4, 150)]
    [InlineData(11, 150)]
    public void The_weapon_buttons_leave_the_craft_clear_at_every_interface_scale(int level, int scale)
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: level);
        var engine = game.Engine;
        engine.UI.InterfaceScale = scale / 100f;
        engine.RunFrames(3);
        var manager = LevelManager.Instance!;
        manager.StartLevel();
        var camera = engine.Rendering.MainCamera!;
        var buttons = new[] { "Gun Button", "Rocket Button", "Freeze Button" }
            .Select(name => engine.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.GameObject.Name == name))
            .ToList();
        var covered = new List<string>();
        var renderers = new List<Skyrail.Platform.Rendering.MeshRenderer>();
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            engine.Step();
            // Piece by piece: the box round the whole craft would hold the corners between its wings and its tail.
            renderers.Clear();
            manager.MyPlayer!.GameObject.GetComponentsInChildren(renderers);
            foreach (var renderer in renderers)
            {
                var piece = ScreenBox.Of(renderer.GameObject, camera, Width, Height);
                foreach (var button in buttons)
                {
                    var rect = button.ScreenRect;
                    var centre = rect.Center;
                    var radius = rect.Width / 2f;
                    var nearest = Vector2.Clamp(centre, new Vector2(piece.MinX, piece.MinY), new Vector2(piece.MaxX, piece.MaxY));
                    if (!piece.IsEmpty && Vector2.Distance(nearest, centre) < radius)
                    {
                        covered.Add($"frame {frame}: {button.GameObject.Name} {rect} over the craft's {renderer.GameObject.Name} {piece}");
                    }
                }
            }
        }

        Assert.True(covered.Count == 0, $"{covered.Count} times, first: {covered.FirstOrDefault()}");

        // A ray through the screen point of the craft's position meets where the craft is drawn.
        var at = camera.WorldToScreenPoint(manager.MyPlayer!.Transform.Position, Width, Height);
        var ray = camera.ScreenPointToRay(new Vector2(at.X, at.Y), Width, Height);
        var toCraft = Vector3.Normalize(manager.MyPlayer.Transform.Position - ray.Origin);
        Assert.True(Vector3.Dot(toCraft, ray.Direction) > 0.9999f, $"ray {ray.Direction} misses the craft {toCraft}");
    }
}
