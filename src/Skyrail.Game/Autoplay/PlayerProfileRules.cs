using Skyrail.Platform.Content;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// What the automatic player takes for granted of the authored profiles beyond each figure's own range: a name for
/// each, told apart from the others and from the built-in "sharp", and every "min, max" pair in order.
/// </summary>
public static class PlayerProfileRules
{
    public static void Check(ContentCheck check, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(check);
        ArgumentNullException.ThrowIfNull(problems);
        foreach (var path in check.Library.AssetPaths)
        {
            PlayerProfiles asset;
            try
            {
                asset = check.Content.GetAsset<PlayerProfiles>(path);
            }
            catch (ArgumentException)
            {
                // Another kind of asset.
                continue;
            }

            Check(asset, check.Library.FileOf(path) ?? path + ".json", problems);
        }
    }

    /// <summary>Checks one profiles file; <paramref name="file"/> names it at the start of each problem.</summary>
    public static void Check(PlayerProfiles asset, string file, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(problems);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < asset.profiles.Count; i++)
        {
            var where = $"{file}: $.profiles[{i}]";
            if (asset.profiles[i] is not { } profile)
            {
                problems.Add($"{where}: an empty entry; each entry is a profile with a name");
                continue;
            }

            if (string.IsNullOrWhiteSpace(profile.name))
            {
                problems.Add($"{where}.name: a profile needs a name for --bot to pick it by");
            }
            else if (profile.name == PlayerProfiles.Sharp)
            {
                problems.Add($"{where}.name: \"{PlayerProfiles.Sharp}\" is the built-in automatic player; give this profile another name");
            }
            else if (!seen.Add(profile.name))
            {
                problems.Add($"{where}.name: a second profile named \"{profile.name}\"; --bot could not tell them apart");
            }

            Pair(where, "reaction", profile.reactionMin, profile.reactionMax, problems);
            Pair(where, "hold", profile.holdMin, profile.holdMax, problems);
            Pair(where, "gap", profile.gapMin, profile.gapMax, problems);
            Pair(where, "weaponPick", profile.weaponPickMin, profile.weaponPickMax, problems);
        }
    }

    private static void Pair(string where, string name, float min, float max, List<string> problems)
    {
        if (min > max)
        {
            problems.Add($"{where}.{name}Min: {min} is above {name}Max {max}; the time is drawn between the two");
        }
    }
}
