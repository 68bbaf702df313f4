using System.Globalization;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

public static partial class EnemyContentRules
{
    /// <summary>
    /// Checks where the units of <paramref name="template"/> walk to: a spot inside the unit itself would move
    /// with it, so the unit would walk after it for ever; a unit with a spot walks there at a rate that gets it there.
    /// </summary>
    public static void CheckUnitSpots(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var units = UnitsUnder(template);
        foreach (var unit in units)
        {
            var spot = unit.AuthoredMovePoint;
            if (spot.IsPresent() && spot.IsChildOf(unit.Transform))
            {
                found.Add($"{describe(unit)} {nameof(EnemyBase)} \"{unit.Name}\": movePoint \"{spot.Name}\" is the unit or inside it, so it moves with the unit and is never reached; place the spot outside the unit");
            }

            if (spot.IsPresent() && !(unit.AuthoredSpeed >= ContentLimits.LeastWalkRate))
            {
                found.Add($"{describe(unit)} {nameof(EnemyBase)} \"{unit.Name}\": speed is {Number(unit.AuthoredSpeed)} with a movePoint; a unit that walks covers at least {Number(ContentLimits.LeastWalkRate)} of the way left each second, or it would take hours to reach its spot");
            }
        }

        ContentProblems.AddNew(found, problems);
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
