namespace Skyrail.Platform.Rendering;

/// <summary>A quiet pattern a material lays over large faces in world space, so motion and scale show on them.</summary>
public enum SurfacePattern
{
    None = 0,
    Tiles = 1,
    Planks = 2,
    Sand = 3,
    Lines = 4,

    /// <summary>A moving sheen of small waves catching the light.</summary>
    Water = 5,
}
