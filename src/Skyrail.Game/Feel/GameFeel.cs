using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.Feel;

/// <summary>
/// The fight's feel, authored on the interface: a short camera shake when the craft is hit and when a building
/// falls near it, a red glow at the screen edge on the side a hit on the craft came from, a flash on a module piece that takes a hit, and the reticle's look (see
/// <see cref="ReticleLook"/>): lit and grown over a piece that counts, its own tint and picture over a shield that
/// is up and where the line of fire is blocked. None of it changes a rule: the shake moves only the drawn view (rays through the reticle ignore it), the
/// flash only adds to a renderer's drawn emission. The integer setting "cameraShake" (1 unless set) turns the shake
/// off at 0. The game reaches it through the static hooks, which do nothing without one in the scene.
/// </summary>
public sealed partial class GameFeel : Behaviour, IAwake, IUpdate, ILateUpdate, IOnDestroy
{
    /// <summary>Integer setting: 0 turns the camera shake off, anything else (or no key) leaves it on.</summary>
    public const string CameraShakeSetting = "cameraShake";

#pragma warning disable CS0649 // authored: set by the content loader
    /// <summary>Metres the view moves at the start of a shake from a hit on the craft.</summary>
    [Range(0, 10)]
    private float hitShakeStrength = 0.15f;

    [Range(0, 5)]
    private float hitShakeTime = 0.2f;

    /// <summary>Metres the view moves at the start of a shake from a building falling within <see cref="fallShakeDistance"/>.</summary>
    [Range(0, 10)]
    private float fallShakeStrength = 0.3f;

    [Range(0, 5)]
    private float fallShakeTime = 0.45f;

    /// <summary>Metres from the craft within which a falling building shakes the view; farther ones do not.</summary>
    [Range(0, ContentLimits.World)]
    private float fallShakeDistance = 80f;

    /// <summary>Seconds a hit piece glows.</summary>
    [Range(0, 5)]
    private float flashTime = 0.1f;

    /// <summary>The glow added to a hit piece's emission.</summary>
    private Color flashColor = new(1f, 0.85f, 0.6f);

    /// <summary>How much darker a module is drawn at no hit points left than whole: 0 never, 1 black.</summary>
    [Range(0, 1)]
    private float wearDarkening = 0.55f;

    /// <summary>The smoke and sparks a module below half its hit points gives off, under the module; none gives none.</summary>
    private ParticleEffect? wearEffect;

    /// <summary>
    /// How far the view moves up, in shares of the screen's half-height, per interface scale above 100%: the larger
    /// weapon buttons at the bottom then leave the craft clear (at 150%, half this; 0.46 lifts it 83 px on a 720-pixel screen).
    /// </summary>
    [Range(0, 2)]
    private float scaleLift = 0.46f;

    /// <summary>The glow a shield wall flashes with when a shot meets it, for the flash time.</summary>
    private Color shieldFlashColor = new(0.6f, 0.95f, 1f);

    /// <summary>The reticle's image; none leaves the reticle as it is.</summary>
    private Image? aim;

    /// <summary>The reticle's tint while it is over a live enemy.</summary>
    private Color hoverColor = new(1f, 0.35f, 0.3f);

    /// <summary>The reticle's size, times its authored one, while it is over a live enemy.</summary>
    [Range(0.1f, 10)]
    private float hoverScale = 1.2f;

    /// <summary>The reticle's tint and picture while it is over a shield wall that is up; no picture keeps the authored one.</summary>
    private Color shieldedColor = new(0.35f, 0.85f, 1f);

    private Sprite? shieldedSprite;

    /// <summary>The reticle's tint and picture while ground or scenery stands between the muzzle and what it is over.</summary>
    private Color blockedColor = new(1f, 0.65f, 0.1f);

    private Sprite? blockedSprite;

    /// <summary>Seconds a screen edge glows after a hit on the craft from its side.</summary>
    [Range(0, 5)]
    private float edgeFlashTime = 0.45f;

    /// <summary>The glow of a lit screen edge at its brightest.</summary>
    private Color edgeColor = new(1f, 0.1f, 0.05f, 0.8f);

    /// <summary>The images along each screen edge that light on a hit from that side; any may be absent.</summary>
    private Image? edgeLeftImage;

    private Image? edgeRightImage;
    private Image? edgeTopImage;
    private Image? edgeBottomImage;
#pragma warning restore CS0649

    public static GameFeel? Instance { get; private set; }

    public void Awake() => Instance = this;

    public void Update()
    {
        UpdateFlashes();
        UpdateWear();
        UpdateReticle();
        UpdateEdgeFlash();
    }

    public void LateUpdate()
    {
        UpdateShake();
        FrameForScale();
    }

    // The camera framing allows for the interface scale: the view lifts as the buttons over its bottom grow.
    private void FrameForScale()
    {
        if (Engine.Rendering.MainCamera is { } camera && camera.IsPresent())
        {
            camera.LensShift = MathF.Max(0f, Engine.UI.InterfaceScale - 1f) * scaleLift;
        }
    }

    public void OnDestroy()
    {
        EndShake();
        EndFlashes();
        EndWear();
        EndEdgeFlash();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The craft took a hit from a shot flying along <paramref name="heading"/> (zero when not known).</summary>
    public static void CraftHit(Vector3 heading)
    {
        if (Live() is { } feel)
        {
            feel.StartShake(feel.hitShakeStrength, feel.hitShakeTime);
            feel.StartEdgeFlash(heading);
        }
    }

    /// <summary>A building fell at <paramref name="at"/>: the view shakes when the craft is near.</summary>
    public static void BuildingFell(Vector3 at)
    {
        if (Live() is { } feel && feel.NearCraft(at))
        {
            feel.StartShake(feel.fallShakeStrength, feel.fallShakeTime);
        }
    }

    /// <summary>A module piece (or a module without pieces) took a hit: its renderers flash.</summary>
    public static void PieceHit(Component? piece)
    {
        if (Live() is { } feel && piece.IsPresent())
        {
            feel.Flash(piece.GameObject);
        }
    }

    /// <summary>A shot met a shield wall: the wall flashes.</summary>
    public static void ShieldHit(Component? wall)
    {
        if (Live() is { } feel && wall.IsPresent())
        {
            feel.Flash(wall.GameObject, feel.shieldFlashColor);
        }
    }

    private static GameFeel? Live() => Instance.IsPresent() ? Instance : null;
}
