namespace Skyrail.Platform.Settings;

/// <summary>
/// One of the player's settings: an integer under <see cref="Key"/> in the settings store, <see cref="Default"/>
/// while the key is missing, used within <see cref="Min"/>..<see cref="Max"/>; a control moves it by
/// <see cref="Step"/>. A switch is 0 (off) or 1 (on); any other stored value counts as on, as every reader of a
/// switch's key takes it.
/// </summary>
public sealed record PlayerSetting(string Key, string Label, int Default, int Min, int Max, int Step)
{
    public bool IsSwitch => Min == 0 && Max == 1 && Names is null;

    /// <summary>A word for each value from <see cref="Min"/> up, shown instead of a percentage; none for a number.</summary>
    public IReadOnlyList<string>? Names { get; init; }

    /// <summary>The word for <paramref name="value"/> (clamped), or none when the setting is a number.</summary>
    public string? NameOf(int value) => Names is { } names ? names[Clamp(value) - Min] : null;

    public int Clamp(int value) => IsSwitch ? (value != 0 ? 1 : 0) : Math.Clamp(value, Min, Max);
}
