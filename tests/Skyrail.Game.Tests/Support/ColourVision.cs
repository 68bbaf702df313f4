using System.Globalization;
using System.Numerics;

namespace Skyrail.Game.Tests.Support;

/// <summary>A way of seeing colour: normal, or one of the three common kinds of colour blindness at full strength.</summary>
public enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// Colours as a person sees them: sRGB hex colours simulated for a kind of colour blindness (Machado, Oliveira and
/// Fernandes 2009, severity 1.0, applied to linear RGB) and compared in CIELAB by the CIE76 colour difference.
/// </summary>
public static class ColourVision
{
    // Rows give the simulated linear red, green and blue from the original ones.
    private static readonly Dictionary<Vision, Matrix4x4> Simulations = new()
    {
        [Vision.Normal] = Matrix4x4.Identity,
        [Vision.Protanopia] = Rows(
            (0.152286f, 1.052583f, -0.204868f),
            (0.114503f, 0.786281f, 0.099216f),
            (-0.003882f, -0.048116f, 1.051998f)),
        [Vision.Deuteranopia] = Rows(
            (0.367322f, 0.860646f, -0.227968f),
            (0.280085f, 0.672501f, 0.047413f),
            (-0.011820f, 0.042940f, 0.968881f)),
        [Vision.Tritanopia] = Rows(
            (1.255528f, -0.076749f, -0.178779f),
            (-0.078411f, 0.930809f, 0.147602f),
            (0.004733f, 0.691367f, 0.303900f)),
    };

    /// <summary>"#rrggbb" or "#rrggbbaa" as sRGB in [0, 1]; the alpha is ignored.</summary>
    public static Vector3 Parse(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"\"{hex}\" is not a #rrggbb colour");
        }

        float Channel(int at) => int.Parse(s.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Vector3(Channel(0), Channel(2), Channel(4));
    }

    /// <summary>The CIELAB colour (D65) that <paramref name="vision"/> sees for the sRGB colour <paramref name="srgb"/>.</summary>
    public static Vector3 Lab(Vector3 srgb, Vision vision)
    {
        var linear = new Vector3(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
        var m = Simulations[vision];
        var seen = Vector3.Clamp(
            new Vector3(
                (m.M11 * linear.X) + (m.M12 * linear.Y) + (m.M13 * linear.Z),
                (m.M21 * linear.X) + (m.M22 * linear.Y) + (m.M23 * linear.Z),
                (m.M31 * linear.X) + (m.M32 * linear.Y) + (m.M33 * linear.Z)),
            Vector3.Zero,
            Vector3.One);
        var x = ((0.4124f * seen.X) + (0.3576f * seen.Y) + (0.1805f * seen.Z)) / 0.95047f;
        var y = (0.2126f * seen.X) + (0.7152f * seen.Y) + (0.0722f * seen.Z);
        var z = ((0.0193f * seen.X) + (0.1192f * seen.Y) + (0.9505f * seen.Z)) / 1.08883f;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return new Vector3((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>The CIE76 difference between two colours as <paramref name="vision"/> sees them.</summary>
    public static float DeltaE(string a, string b, Vision vision = Vision.Normal) =>
        Vector3.Distance(Lab(Parse(a), vision), Lab(Parse(b), vision));

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);

    private static Matrix4x4 Rows((float, float, float) r, (float, float, float) g, (float, float, float) b) => new(
        r.Item1, r.Item2, r.Item3, 0,
        g.Item1, g.Item2, g.Item3, 0,
        b.Item1, b.Item2, b.Item3, 0,
        0, 0, 0, 1);
}
