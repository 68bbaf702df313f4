/*
 * Pairs an offset with a team as a struct, so array elements are stored by value.
 */
using System.Numerics;

namespace Skyrail.Platform.Tests.Content;

public struct Slot
{
    public Vector3 offset;

    public Team team;
}
