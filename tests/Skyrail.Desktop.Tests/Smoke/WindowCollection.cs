namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>
/// Window tests run one at a time, each on a screen of its own: a software-drawn window keeps several cores busy,
/// and windows side by side would slow each other towards their time limits.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
