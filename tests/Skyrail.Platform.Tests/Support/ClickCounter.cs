using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Support;

/// <summary>A behaviour a button can call: counts its clicks.</summary>
public sealed class ClickCounter : Behaviour
{
    public int Clicks { get; private set; }

    public void Clicked() => Clicks++;

    public int Answer() => 42;

    public void Takes(int value) => Clicks += value;
}
