namespace Skyrail.Platform.Physics;

/// <summary>Layer numbers and 32-bit layer masks. Layer names come from the project and are looked up on <see cref="PhysicsWorld"/>.</summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Objects on this layer are left out of ray casts that use the default mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int AllLayers = -1;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static int Mask(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        }

        return 1 << layer;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
