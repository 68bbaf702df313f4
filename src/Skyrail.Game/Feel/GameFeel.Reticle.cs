using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.Feel;

public sealed partial class GameFeel
{
    [NonSerialized]
    private bool hoverKnown;
    [NonSerialized]
    private Color aimColor;
    [NonSerialized]
    private Vector2 aimSize;

    /// <summary>The reticle is over a live enemy module: the nearest thing along the camera's ray through it.</summary>
    public bool ReticleOverEnemy { get; private set; }

    private void UpdateReticle()
    {
        if (aim.IsAbsent())
        {
            return;
        }

        if (!hoverKnown)
        {
            (aimColor, aimSize, hoverKnown) = (aim.Color, aim.RectTransform?.SizeDelta ?? Vector2.Zero, true);
        }

        var over = OverEnemy();
        if (over == ReticleOverEnemy)
        {
            return;
        }

        ReticleOverEnemy = over;
        aim.Color = over ? hoverColor : aimColor;
        if (aim.RectTransform is { } rect)
        {
            rect.SizeDelta = over ? aimSize * hoverScale : aimSize;
        }
    }

    private bool OverEnemy()
    {
        var level = LevelManager.Instance;
        var camera = Engine.Rendering.MainCamera;
        if (level.IsAbsent() || camera.IsAbsent() || level.GamePause)
        {
            return false;
        }

        var aimAt = level.AimPosition;
        var ray = camera.ScreenPointToRay(new Vector2(aimAt.X, aimAt.Y));
        var physics = Engine.Physics;
        overEnemyMask ??= MaskWithoutSkippedLayers(physics);
        if (!physics.Raycast(ray.Origin, ray.Direction, out var hit, camera.FarClipPlane, overEnemyMask.Value, QueryTriggers.Ignore))
        {
            return false;
        }

        var module = hit.Collider.GetComponentInParent<EnemyMod>();
        return module.IsPresent() && module.IsActivate && !module.IsSkeleton && module.HpCurrent > 0;
    }

    // The craft and the shots in flight never hide what is behind them.
    private static readonly string[] SkippedLayers = ["Player", "Projectile"];

    // The project's layers stay as they are while the game runs, so the mask is worked out once.
    [NonSerialized]
    private int? overEnemyMask;

    private static int MaskWithoutSkippedLayers(PhysicsWorld physics)
    {
        var mask = Layers.DefaultRaycastLayers;
        foreach (var skipped in SkippedLayers)
        {
            var layer = physics.NameToLayer(skipped);
            mask &= layer >= 0 ? ~(1 << layer) : ~0;
        }

        return mask;
    }
}
