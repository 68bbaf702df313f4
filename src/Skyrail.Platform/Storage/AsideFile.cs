namespace Skyrail.Platform.Storage;

/// <summary>
/// Keeps an unusable file out of the way under a ".bad" name, moved by its name alone (never opened, so a pipe
/// moves as well as a file). A copy kept aside earlier is never overwritten: a second one takes ".bad.2", and so on.
/// </summary>
public static class AsideFile
{
    /// <summary>The most copies kept aside before the oldest free name is given up on.</summary>
    public const int MaxCopies = 100;

    /// <summary>Moves <paramref name="path"/> to <paramref name="aside"/>, or the first of aside.2, aside.3, ... that is free; answers where.</summary>
    public static string Move(string path, string aside)
    {
        // Not overwriting: a name taken since the look for a free one fails the move rather than losing that copy.
        var name = Free(aside);
        File.Move(path, name, overwrite: false);
        return name;
    }

    /// <summary>The first free name of <paramref name="aside"/>, aside.2, ... for a copy written anew.</summary>
    public static string Free(string aside)
    {
        for (var n = 1; n <= MaxCopies; n++)
        {
            var name = n == 1 ? aside : $"{aside}.{n}";
            if (!File.Exists(name) && !Directory.Exists(name) && !PathKinds.IsLink(name))
            {
                return name;
            }
        }

        throw new IOException($"{MaxCopies} copies are kept aside already");
    }
}
