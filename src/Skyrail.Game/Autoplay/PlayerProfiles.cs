using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// The people the automatic player can play as, authored for designers to tune whom the levels are made for.
/// "sharp", the player that aims at once and never misses, is built in and needs no entry.
/// </summary>
[AssetMenu("GameSettings/Player Profiles", DefaultFileName = "PlayerProfiles")]
public sealed class PlayerProfiles : DataAsset
{
    /// <summary>Where the shipped content keeps the profiles.</summary>
    public const string AssetPath = "assets/PlayerProfiles";

    /// <summary>The built-in player's name.</summary>
    public const string Sharp = "sharp";

    /// <summary>The profile the levels are tuned for.</summary>
    public const string Human = "human";

    public List<PlayerProfile> profiles = new();

    /// <summary>The profile named <paramref name="name"/>; none when the file has none of that name.</summary>
    public PlayerProfile? Find(string name)
    {
        foreach (var profile in profiles)
        {
            if (profile is not null && string.Equals(profile.name, name, StringComparison.Ordinal))
            {
                return profile;
            }
        }

        return null;
    }

    /// <summary>"sharp" and then every profile's name, in file order: the players <c>--bot</c> knows and <c>--balance</c> plays.</summary>
    public IReadOnlyList<string> Names()
    {
        var names = new List<string> { Sharp };
        foreach (var profile in profiles)
        {
            if (profile is not null && profile.name.Length > 0 && !names.Contains(profile.name))
            {
                names.Add(profile.name);
            }
        }

        return names;
    }
}
