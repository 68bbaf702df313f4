namespace Skyrail.Platform.Audio;

/// <summary>The kinds of place a level can be, each with an ambient bed of its own.</summary>
public enum PlaceKind
{
    /// <summary>Open grass: wind and a little birdsong.</summary>
    Meadow = 0,

    /// <summary>Streets and blocks: a low hum of the town.</summary>
    Town = 1,

    /// <summary>High ground: a colder, hollower wind.</summary>
    Heights = 2,

    /// <summary>A test range or an industrial yard: a quiet machine drone.</summary>
    Range = 3,

    /// <summary>A harbour: water slapping the quay wall in slow swells, and gulls.</summary>
    Harbour = 4,
}
