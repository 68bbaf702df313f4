namespace Skyrail.Platform.Content;

/// <summary>
/// Limits an authored number (or each number of an authored list) to [Min, Max], both included.
/// The content tools offer a slider; the loader reports a value outside the range as a problem.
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

    public bool Contains(double value) => value >= Min && value <= Max;
}
