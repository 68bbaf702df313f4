namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>
/// Window tests run one at a time: concurrent xvfb-run calls can pick the same display number, and a window
/// whose X server goes away under it takes its process down.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
