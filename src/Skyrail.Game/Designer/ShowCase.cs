using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Designer;

/// <summary>
/// Shows the object's children one at a time, in child order, each for 1 / <see cref="speed"/> seconds counted from
/// the start of the game; once every child has had its turn, none is shown. The sequence runs once.
/// </summary>
public sealed class ShowCase : Behaviour, IStart, IUpdate
{
    private const double TimeTolerance = 1e-6;

    /// <summary>Children shown per second.</summary>
    [Range(0, ContentLimits.Speed)]
    public float speed;

    /// <summary>How many children take turns: those the object had when it started.</summary>
    [NonSerialized]
    public int childc;

    /// <summary>Kept for the showcase's authors; the sequence does not read it.</summary>
    public GameObject? grandChild;

    public void Start() => childc = Transform.ChildCount;

    public void Update()
    {
        // Whose turn it is, as a double so that a long run never wraps round. Game time is a sum of frame times, so a
        // turn's end is met within a microsecond, as routine waits are: frame 30 at 60 a second is 0.5 s.
        var turn = Math.Floor((Engine.Time.TimeSinceStartPrecise + TimeTolerance) * speed);

        // A child destroyed since the count leaves fewer to go through; those left keep their turns.
        var count = Math.Min(childc, Transform.ChildCount);
        for (var i = 0; i < count; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(i == turn);
        }
    }
}
