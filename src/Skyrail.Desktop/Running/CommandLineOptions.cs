namespace Skyrail.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public string? ContentDir { get; init; }

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public bool Autoplay { get; init; }

    public int? Levels { get; init; }

    public int Seed { get; init; }

    /// <summary>Whether --seed was given (a replay brings its own seed).</summary>
    public bool SeedGiven { get; init; }

    public bool ResetProgress { get; init; }

    /// <summary>The layout to play on its own: "ProvingGround" for levels/ProvingGround.json.</summary>
    public string? Level { get; init; }

    /// <summary>Show the scene "Showcase" (every unit kind in turn) instead of the game.</summary>
    public bool Showcase { get; init; }

    public string? AnalyticsUrl { get; init; }

    public bool NoAnalytics { get; init; }

    public string? Screenshot { get; init; }

    public bool Validate { get; init; }

    /// <summary>Where to write the run's recording as it goes.</summary>
    public string? Record { get; init; }

    /// <summary>A recording to play back instead of a person or the automatic player.</summary>
    public string? Replay { get; init; }

    /// <summary>Reload the running level when a content file changes.</summary>
    public bool Watch { get; init; }

    /// <summary>How the window draws the world for this run, over the saved setting (see RenderQuality).</summary>
    public Skyrail.Platform.Rendering.RenderQuality? Quality { get; init; }

    /// <summary>Plays every level this many times headless and reports how each fared.</summary>
    public int? Balance { get; init; }

    /// <summary>The automatic player to play as: "sharp" (built in) or a profile of assets/PlayerProfiles.json.</summary>
    public string? Bot { get; init; }

    /// <summary>How many levels --balance plays at once, each in a process of its own.</summary>
    public int? Jobs { get; init; }

    /// <summary>The part of the seed range --balance plays: the Part-th (from 1) of Parts equal parts.</summary>
    public (int Part, int Parts)? Shard { get; init; }

    /// <summary>Only this level of the list (from 0) for --balance.</summary>
    public int? BalanceLevel { get; init; }

    /// <summary>The enemy damage assist (50, 75 or 100 per cent) the --balance plays play with; the setting's default without.</summary>
    public int? EnemyDamage { get; init; }

    /// <summary>balance.csv files of parts of a sweep, to join into one.</summary>
    public IReadOnlyList<string>? Merge { get; init; }

    public bool Help { get; init; }

    /// <summary>The layout to open in the level editor: "Harbour2" for levels/Harbour2.json, made when not there.</summary>
    public string? Edit { get; init; }

    public bool Fullscreen { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }
}
