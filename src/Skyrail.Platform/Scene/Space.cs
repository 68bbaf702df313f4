/*
 * Names two frames of reference: the world's or the object's own.
 */
namespace Skyrail.Platform.Scene;

public enum Space
{
    World = 0,
    Self = 1,
}
