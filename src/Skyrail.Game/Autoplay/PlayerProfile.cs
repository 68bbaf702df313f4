using Skyrail.Platform.Content;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// One person the automatic player can play as: how fast they notice, move the mouse, aim, fire and pick weapons.
/// Times are seconds, screen figures shares of the screen's height; each "min, max" pair is drawn from afresh, with
/// the game's seeded random numbers, every time it is used.
/// </summary>
public sealed class PlayerProfile
{
    /// <summary>The name <c>--bot</c> picks it by.</summary>
    public string name = string.Empty;

    /// <summary>Time from a new target showing to the hand starting for it.</summary>
    [Range(0, 2)]
    public float reactionMin;

    [Range(0, 2)]
    public float reactionMax;

    /// <summary>The fastest the hand drags the reticle, in screen heights a second.</summary>
    [Range(0, 20, MinExcluded = true)]
    public float dragSpeed = 1;

    /// <summary>Time the hand takes from rest to its full speed.</summary>
    [Range(0, 2)]
    public float dragRampSeconds;

    /// <summary>How much of the remaining way the hand covers a second near the end of a move: its slowing down.</summary>
    [Range(0, 60, MinExcluded = true)]
    public float dragEasing = 6;

    /// <summary>How far past the aim point a move goes, as a share of the move, before the hand corrects it.</summary>
    [Range(0, 1)]
    public float overshoot;

    /// <summary>How far from the target's middle the aim point lies at most (drawn anew for each hold).</summary>
    [Range(0, 0.5f)]
    public float aimSpread;

    /// <summary>How long each press of the fire button lasts.</summary>
    [Range(0, 10, MinExcluded = true)]
    public float holdMin;

    [Range(0, 10, MinExcluded = true)]
    public float holdMax;

    /// <summary>How long the finger stays up between presses.</summary>
    [Range(0, 5)]
    public float gapMin;

    [Range(0, 5)]
    public float gapMax;

    /// <summary>Time from deciding on another weapon to tapping its button.</summary>
    [Range(0, 5)]
    public float weaponPickMin;

    [Range(0, 5)]
    public float weaponPickMax;

    /// <summary>A target aimed at this long without breaking is left for another one.</summary>
    [Range(0, 60, MinExcluded = true)]
    public float giveUpSeconds = 6;
}
