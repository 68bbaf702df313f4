using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

public static partial class EnemyContentRules
{
    /// <summary>
    /// Checks where the units of <paramref name="template"/> walk to: a spot inside the unit itself would move
    /// with it, so the unit would walk after it for ever.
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
        }

        ContentProblems.AddNew(found, problems);
    }
}
