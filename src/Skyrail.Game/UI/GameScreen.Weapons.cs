using System.Numerics;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.UI;

// The weapon buttons: the selected one wears an outer ring and a bold, bright label; the rocket's and the freeze
// gun's cooldown rings swell and light up for a moment when the weapon is ready again.
public sealed partial class GameScreen
{
#pragma warning disable CS0649 // authored: set by the content loader
    /// <summary>The ring around each weapon button, shown while its weapon is the selected one.</summary>
    private GameObject? gunSelectedRing;

    private GameObject? rocketSelectedRing;
    private GameObject? freezeSelectedRing;

    /// <summary>The buttons' labels: bold and bright on the selected weapon, plain and dimmer on the others.</summary>
    private TextLabel? gunLabel;

    private TextLabel? rocketLabel;
    private TextLabel? freezeLabel;
    private UIFont? selectedFont;
    private UIFont? unselectedFont;
    private Color selectedLabelColor = new(1f, 1f, 1f);
    private Color unselectedLabelColor = new(0.62f, 0.68f, 0.76f);

    /// <summary>Seconds a cooldown ring swells when its weapon is ready again.</summary>
    [Range(0, 5)]
    private float readyPulseTime = 0.6f;

    /// <summary>Pixels the ring grows by at the start of the pulse.</summary>
    [Range(0, 200)]
    private float readyPulseGrowth = 28f;

    private Color readyPulseColor = new(1f, 1f, 1f);
#pragma warning restore CS0649

    [NonSerialized]
    private float rocketPulseLeft;
    [NonSerialized]
    private float freezePulseLeft;
    [NonSerialized]
    private float lastRocketProgress = 1f;
    [NonSerialized]
    private float lastFreezeProgress = 1f;
    [NonSerialized]
    private Color? rocketRingColor;
    [NonSerialized]
    private Color? freezeRingColor;

    /// <summary>The weapon whose button shows as selected; none until the screen has run a frame in a level.</summary>
    public Projectile.WeaponTypes? ShownWeapon { get; private set; }

    /// <summary>The cooldown ring of the rocket or the freeze gun is pulsing because the weapon just became ready.</summary>
    public bool IsReadyPulsing(Projectile.WeaponTypes weapon) => weapon switch
    {
        Projectile.WeaponTypes.Rocket => rocketPulseLeft > 0,
        Projectile.WeaponTypes.Freeze => freezePulseLeft > 0,
        _ => false,
    };

    private void ShowSelected(Projectile.WeaponTypes weapon)
    {
        if (ShownWeapon == weapon)
        {
            return;
        }

        ShownWeapon = weapon;
        ShowButton(gunSelectedRing, gunLabel, weapon == Projectile.WeaponTypes.Gun);
        ShowButton(rocketSelectedRing, rocketLabel, weapon == Projectile.WeaponTypes.Rocket);
        ShowButton(freezeSelectedRing, freezeLabel, weapon == Projectile.WeaponTypes.Freeze);
    }

    private void ShowButton(GameObject? ring, TextLabel? label, bool selected)
    {
        if (ring.IsPresent())
        {
            ring.SetActive(selected);
        }

        if (label.IsPresent())
        {
            label.Color = selected ? selectedLabelColor : unselectedLabelColor;
            var font = selected ? selectedFont : unselectedFont;
            if (font.IsPresent())
            {
                label.Font = font;
            }
        }
    }

    // A cooldown that reaches full starts the pulse; the level's start, already full, does not.
    private void UpdateReadyPulses(float rocket, float freeze)
    {
        var dt = Engine.Time.DeltaTime;
        rocketPulseLeft = NextPulse(rocketPulseLeft, lastRocketProgress, rocket, dt);
        freezePulseLeft = NextPulse(freezePulseLeft, lastFreezeProgress, freeze, dt);
        (lastRocketProgress, lastFreezeProgress) = (rocket, freeze);
        ShowPulse(RocketCooldownProgressImg, rocketPulseLeft, ref rocketRingColor);
        ShowPulse(FreezeCooldownProgressImg, freezePulseLeft, ref freezeRingColor);
    }

    private float NextPulse(float left, float before, float now, float dt) =>
        before < 1f && now >= 1f ? readyPulseTime : MathF.Max(0, left - dt);

    private void ShowPulse(Image? ring, float left, ref Color? authored)
    {
        if (ring.IsAbsent() || ring.RectTransform is not { } rect)
        {
            return;
        }

        authored ??= ring.Color;
        var k = readyPulseTime > 0 ? left / readyPulseTime : 0f;
        rect.SizeDelta = new Vector2(readyPulseGrowth * k);
        ring.Color = Color.Lerp(authored.Value, readyPulseColor, k);
    }
}
