namespace Skyrail.Desktop.Running;

/// <summary>What a run of the program does, as its plan decided.</summary>
public enum RunMode
{
    /// <summary>Checks all content and stops (<c>--validate</c>).</summary>
    Validate,

    /// <summary>Joins balance files already written (<c>--merge</c>); needs no content.</summary>
    Merge,

    /// <summary>Plays every level headless with the automatic players (<c>--balance</c>).</summary>
    Balance,

    /// <summary>The game with no window, fixed 1/60 s frames.</summary>
    Headless,

    /// <summary>The game in a desktop window.</summary>
    Window,

    /// <summary>The level editor in a desktop window (<c>--edit</c>).</summary>
    Edit,
}
