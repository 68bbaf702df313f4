namespace Skyrail.Platform.Rendering;

/// <summary>The names of <see cref="RenderQuality"/> as the command line, the settings file's screen and the overlay say them.</summary>
public static class RenderQualities
{
    /// <summary>Each quality's name, in the order of its value.</summary>
    public static readonly IReadOnlyList<string> Names = ["off", "low", "medium", "high", "auto"];

    /// <summary>The quality named <paramref name="name"/> (any case), or none when no quality has that name.</summary>
    public static RenderQuality? Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < Names.Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return (RenderQuality)i;
            }
        }

        return null;
    }

    public static string NameOf(RenderQuality quality) => Names[(int)quality];
}
