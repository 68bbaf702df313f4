namespace Skyrail.Platform.UI;

/// <summary>Which part of a <see cref="ImageType.Filled"/> image a fill amount shows.</summary>
public enum FillMethod
{
    /// <summary>From the left edge towards the right.</summary>
    Horizontal = 0,

    /// <summary>From the bottom edge upwards.</summary>
    Vertical = 1,

    /// <summary>A sector from the top, clockwise around the centre.</summary>
    Radial = 2,
}
