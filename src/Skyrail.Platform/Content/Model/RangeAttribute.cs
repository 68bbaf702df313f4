using System.Globalization;

namespace Skyrail.Platform.Content;

/// <summary>
/// Limits an authored number to [Min, Max], both included (Min left out when <see cref="MinExcluded"/> is set).
/// It holds for the number itself, for each number of an authored list and for each coordinate of a vector.
/// The content tools offer a slider; the loader reports a value outside the range as a problem with its path.
/// <see cref="ContentLimits"/> holds the bounds that several kinds of fields share.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class RangeAttribute : Attribute
{
    public RangeAttribute(float min, float max)
    {
        if (!(min <= max))
        {
            throw new ArgumentException($"range minimum {min} is above its maximum {max}", nameof(min));
        }

        Min = min;
        Max = max;
    }

    public float Min { get; }

    public float Max { get; }

    /// <summary>True when <see cref="Min"/> itself is outside: <c>[Range(0, 100, MinExcluded = true)]</c> asks for a positive number.</summary>
    public bool MinExcluded { get; set; }

    public bool Contains(double value) => (MinExcluded ? value > Min : value >= Min) && value <= Max;

    /// <summary>"from 0 to 100", or "above 0, up to 100" when the minimum is left out.</summary>
    public string Describe() => MinExcluded ? $"above {Text(Min)}, up to {Text(Max)}" : $"from {Text(Min)} to {Text(Max)}";

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
