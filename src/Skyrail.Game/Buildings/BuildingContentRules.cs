using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Buildings;

/// <summary>What building pieces take for granted of authored data: each is held, hit and counted by one building.</summary>
public static class BuildingContentRules
{
    /// <summary>
    /// Checks the buildings of <paramref name="template"/> (inactive objects too): every entry of a building's pieces
    /// is set, has a rigid body and a collider, and is listed once by one building; every piece under a building is
    /// listed by it (an unlisted piece holds no hit points and ignores every hit). A problem already listed (a template met again inside another) is not listed twice.
    /// </summary>
    public static void CheckBuildings(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var buildings = new List<BuildBase>();
        template.GetComponentsInChildren(buildings, includeInactive: true);
        var listedBy = new Dictionary<BuildPart, BuildBase>(ReferenceEqualityComparer.Instance);
        foreach (var building in buildings)
        {
            var where = $"{describe(building)} {nameof(BuildBase)} \"{building.Name}\"";
            var parts = building.buildParts ?? new List<BuildPart>();
            for (var i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                if (part.IsAbsent())
                {
                    found.Add($"{where}: buildParts[{i}] is missing");
                    continue;
                }

                if (listedBy.TryGetValue(part, out var first))
                {
                    found.Add(ReferenceEquals(first, building)
                        ? $"{where}: buildParts[{i}] \"{part.Name}\" is listed twice; a piece is listed once, or the shares would not add up to hp"
                        : $"{where}: buildParts[{i}] \"{part.Name}\" is already a piece of \"{first.Name}\"; a piece belongs to one building");
                    continue;
                }

                listedBy.Add(part, building);
                if (part.GetComponent<RigidBody>() is null)
                {
                    found.Add($"{where}: buildParts[{i}] \"{part.Name}\" has no {nameof(RigidBody)}; a building piece is held by one and falls with it");
                }

                if (part.GetComponent<Collider>() is null)
                {
                    found.Add($"{where}: buildParts[{i}] \"{part.Name}\" has no {nameof(Collider)}; a building piece needs one to be hit");
                }
            }
        }

        var pieces = new List<BuildPart>();
        template.GetComponentsInChildren(pieces, includeInactive: true);
        foreach (var piece in pieces)
        {
            if (!listedBy.ContainsKey(piece) && piece.GetComponentInParent<BuildBase>() is { } owner)
            {
                found.Add($"{describe(piece)} {nameof(BuildPart)} \"{piece.Name}\": not in buildParts of its building \"{owner.Name}\", so it holds no hit points and ignores every hit");
            }
        }

        ContentProblems.AddNew(found, problems);
    }
}
