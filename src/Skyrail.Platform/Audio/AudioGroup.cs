namespace Skyrail.Platform.Audio;

/// <summary>The volume groups: each sound belongs to one, and each group has a volume of its own.</summary>
public enum AudioGroup
{
    /// <summary>Sounds of the world: shots, hits, explosions, collapses, shields.</summary>
    Effects = 0,

    /// <summary>Sounds of the screens: button taps, the stage-cleared banner, win and lose.</summary>
    Interface = 1,

    /// <summary>The ambient bed of the place.</summary>
    Music = 2,
}
