namespace Skyrail.Game.Autoplay;

/// <summary>What the hand of a profiled automatic player is doing.</summary>
public enum HandState
{
    /// <summary>Nothing to do: no target is seen, or the craft is on its way.</summary>
    Resting,

    /// <summary>A target has shown; the reaction time is running out before the hand moves for it.</summary>
    Noticing,

    /// <summary>Another weapon is wanted; the time to find its button is running out.</summary>
    PickingWeapon,

    /// <summary>The fire button is held and the reticle is being dragged.</summary>
    Holding,

    /// <summary>The finger is up for a moment between two holds.</summary>
    Between,
}
