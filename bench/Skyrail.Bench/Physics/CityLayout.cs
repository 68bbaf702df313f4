using System.Numerics;

namespace Skyrail.Bench.Physics;

/// <summary>
/// The benchmark city: 20 towers of 5 × 5 × 6 unit box pieces (3,000 in all) on a ground slab, and the seeded pushes
/// that bring them down. Both the engine-layer run and the bare Jitter2 run build exactly this.
/// </summary>
internal static class CityLayout
{
    public const int Towers = 20;
    public const int Side = 5;
    public const int Floors = 6;
    public const int Pieces = Towers * Side * Side * Floors;
    public const float Spacing = 8f;

    public static IEnumerable<Vector3> PiecePositions()
    {
        for (var t = 0; t < Towers; t++)
        {
            var corner = new Vector3((t % 5) * Spacing, 0, (t / 5) * Spacing);
            for (var y = 0; y < Floors; y++)
            {
                for (var x = 0; x < Side; x++)
                {
                    for (var z = 0; z < Side; z++)
                    {
                        yield return corner + new Vector3(x, y + 0.5f, z);
                    }
                }
            }
        }
    }

    /// <summary>The velocity each piece gets when the city is released: a seeded sideways shove.</summary>
    public static Vector3[] Pushes(int seed)
    {
        var random = new Random(seed);
        var pushes = new Vector3[Pieces];
        for (var i = 0; i < pushes.Length; i++)
        {
            pushes[i] = new Vector3((float)random.NextDouble() * 4 - 2, (float)random.NextDouble(), (float)random.NextDouble() * 4 - 2);
        }

        return pushes;
    }

    public static Vector3 Min => new(-1, 0, -1);

    public static Vector3 Max => new(4 * Spacing + Side + 1, Floors, 3 * Spacing + Side + 1);
}
