using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

public static partial class EnemyContentRules
{
    public const string ShieldTag = "Shield";

    /// <summary>
    /// Checks the shield walls of <paramref name="template"/> (inactive objects too) the way shots find them: a shot
    /// reacts to a wall only when the collider it meets is tagged "Shield" and carries the wall's controller, so the
    /// wall's object has that tag and its <c>Protector</c> sits on that same object.
    /// </summary>
    public static void CheckShields(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var shields = new List<ShieldController>();
        template.GetComponentsInChildren(shields, includeInactive: true);
        foreach (var shield in shields)
        {
            var where = $"{describe(shield)} {nameof(ShieldController)} \"{shield.Name}\"";
            if (!shield.GameObject.CompareTag(ShieldTag))
            {
                found.Add($"{where}: the wall's object is tagged \"{shield.GameObject.Tag}\"; shots react only to a wall tagged \"{ShieldTag}\"");
            }

            if (shield.Protector.IsPresent() && !ReferenceEquals(shield.Protector.GameObject, shield.GameObject))
            {
                found.Add($"{where}: Protector is on \"{shield.Protector.Name}\", not on the wall's own object; a shot looks the controller up on the collider it hits");
            }
        }

        ContentProblems.AddNew(found, problems);
    }
}
