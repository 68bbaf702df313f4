using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// Light that comes from everywhere (a sky colour from above blending into a ground colour from below) and
/// distance fog. One per scene; without one the defaults below apply.
/// </summary>
public sealed class AmbientSettings : Behaviour, IOnEnable, IOnDisable
{
    public static readonly Color DefaultSky = new(0.42f, 0.47f, 0.55f);
    public static readonly Color DefaultGround = new(0.24f, 0.22f, 0.2f);
    public static readonly Color DefaultFog = new(0.55f, 0.68f, 0.85f);
    public const float DefaultFogStart = 40f;
    public const float DefaultFogEnd = 300f;

    private Color skyColor = DefaultSky;
    private Color groundColor = DefaultGround;
    [Range(0f, 100f)]
    private float intensity = 1f;
    private int priority;
    private Color? background;
    private Color? zenith;
    private bool fog = true;
    private Color fogColor = DefaultFog;
    [Range(0f, 1e7f)]
    private float fogStart = DefaultFogStart;
    [Range(0f, 1e7f)]
    private float fogEnd = DefaultFogEnd;

    public Color SkyColor
    {
        get => skyColor;
        set => skyColor = value;
    }

    public Color GroundColor
    {
        get => groundColor;
        set => groundColor = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    public bool Fog
    {
        get => fog;
        set => fog = value;
    }

    public Color FogColor
    {
        get => fogColor;
        set => fogColor = value;
    }

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart
    {
        get => fogStart;
        set => fogStart = value;
    }

    /// <summary>Distance from the camera where everything is fog colour.</summary>
    public float FogEnd
    {
        get => fogEnd;
        set => fogEnd = value;
    }

    /// <summary>The sky behind everything, in place of the camera's background colour; none keeps the camera's.</summary>
    public Color? Background
    {
        get => background;
        set => background = value;
    }

    /// <summary>
    /// The sky's colour overhead: with one, the window (above its lowest quality) draws a dome from it down to the
    /// fog colour at the horizon, with the sun's disc, behind everything; none keeps the flat background.
    /// </summary>
    public Color? Zenith
    {
        get => zenith;
        set => zenith = value;
    }

    /// <summary>Of several enabled, the one of highest priority is used (the first enabled among equals).</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    public void OnEnable() => Engine.Rendering.Add(this);

    public void OnDisable() => Engine.Rendering.Remove(this);
}
