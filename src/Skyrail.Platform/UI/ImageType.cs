namespace Skyrail.Platform.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the whole rectangle.</summary>
    Simple = 0,

    /// <summary>The sprite's corners kept at their size (its border), the edges and middle stretched: panels and buttons of any size.</summary>
    Sliced = 1,

    /// <summary>Only the part given by the fill amount and the fill method is shown: bars and cooldown rings.</summary>
    Filled = 2,
}
