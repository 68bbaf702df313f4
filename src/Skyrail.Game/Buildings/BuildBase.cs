using Skyrail.Platform.Scene;

namespace Skyrail.Game.Buildings;

/// <summary>A building of the level: its hit points are what the enemies try to take away.</summary>
public sealed class BuildBase : Behaviour, IAwake
{
#pragma warning disable CS0649 // authored: set by the content loader
    private float hp;
#pragma warning restore CS0649

    /// <summary>Hit points left; starts at the authored total.</summary>
    public float CurrentHp { get; private set; }

    public void Awake()
    {
        // Set on creation, so the level sums full buildings when it sets itself up.
        CurrentHp = hp;
    }
}
