using Skyrail.Platform.Analytics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Storage;

namespace Skyrail.Testing;

/// <summary>A headless engine made the way the program makes one for a content library: the project's layers and tags.</summary>
public static class LibraryEngine
{
    /// <summary>Engine options carrying the library's layers and tags and whatever else a test names.</summary>
    public static EngineOptions Options(
        ContentLibrary library,
        int seed = 0,
        IInputSource? input = null,
        ISettingsStore? settings = null,
        IAnalytics? analytics = null,
        ILog? log = null,
        IFrameClock? clock = null,
        bool poolCopies = true) => new()
        {
            PoolCopies = poolCopies,
            Seed = seed,
            Input = input,
            Settings = settings,
            Analytics = analytics,
            Log = log,
            Clock = clock ?? new FixedFrameClock(),
            LayerNames = library.Project.Layers,
            Tags = library.Project.Tags,
        };

    /// <summary>An engine for <paramref name="library"/>, the content not yet attached.</summary>
    public static Engine Create(
        ContentLibrary library,
        int seed = 0,
        IInputSource? input = null,
        ISettingsStore? settings = null,
        IAnalytics? analytics = null,
        ILog? log = null,
        IFrameClock? clock = null,
        bool poolCopies = true) => new(Options(library, seed, input, settings, analytics, log, clock, poolCopies));

    /// <summary>An engine for <paramref name="library"/> with the content attached.</summary>
    public static EngineContent Attach(ContentLibrary library, int seed = 0, IInputSource? input = null) =>
        library.Attach(Create(library, seed, input));
}
