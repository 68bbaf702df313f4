namespace Skyrail.Platform.Content;

/// <summary>
/// Where designers create a data asset of this class in the content tools, and the file name a new one gets.
/// Read by tools only; the loader does not need it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetMenuAttribute : Attribute
{
    public AssetMenuAttribute(string menuName)
    {
        ArgumentException.ThrowIfNullOrEmpty(menuName);
        MenuName = menuName;
    }

    /// <summary>The menu entry, with "/" between levels, e.g. "GameSettings/Difficulty Settings".</summary>
    public string MenuName { get; }

    /// <summary>File name (without ".json") proposed for a new asset; the class name when not given.</summary>
    public string? DefaultFileName { get; set; }
}
