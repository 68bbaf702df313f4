using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skyrail.Platform.Physics;

/// <summary>Up to four contact points, held inline so a pending contact start costs no allocation.</summary>
[InlineArray(4)]
internal struct ContactPoints
{
    private Vector3 first;
}
