using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.Feel;

// The reticle's look: one state a frame, from the craft's own rule of what its shots would meet (Player.AimLook),
// shown by the reticle image's tint, picture and size as authored for each state; the window draws that image.
public sealed partial class GameFeel
{
    [NonSerialized]
    private bool hoverKnown;
    [NonSerialized]
    private Color aimColor;
    [NonSerialized]
    private Vector2 aimSize;
    [NonSerialized]
    private Sprite? aimSprite;

    /// <summary>What the reticle shows now; <see cref="ReticleLook.Nothing"/> before the level starts.</summary>
    public ReticleLook Look { get; private set; }

    /// <summary>The reticle is over a piece that counts.</summary>
    public bool ReticleOverEnemy => Look == ReticleLook.Enemy;

    private void UpdateReticle()
    {
        if (aim.IsAbsent())
        {
            return;
        }

        if (!hoverKnown)
        {
            (aimColor, aimSize, aimSprite, hoverKnown) = (aim.Color, aim.RectTransform?.SizeDelta ?? Vector2.Zero, aim.Sprite, true);
        }

        var level = LevelManager.Instance;
        var craft = level.IsPresent() ? level.MyPlayer : null;
        var look = craft.IsPresent() ? craft.AimLook() : ReticleLook.Nothing;
        if (look == Look)
        {
            return;
        }

        Look = look;
        var (color, scale, sprite) = look switch
        {
            ReticleLook.Enemy => (hoverColor, hoverScale, aimSprite),
            ReticleLook.Shielded => (shieldedColor, 1f, shieldedSprite ?? aimSprite),
            ReticleLook.Blocked => (blockedColor, 1f, blockedSprite ?? aimSprite),
            _ => (aimColor, 1f, aimSprite),
        };
        aim.Color = color;
        aim.Sprite = sprite;
        if (aim.RectTransform is { } rect)
        {
            rect.SizeDelta = aimSize * scale;
        }
    }
}
