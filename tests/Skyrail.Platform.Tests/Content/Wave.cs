namespace Skyrail.Platform.Tests.Content;

/// <summary>A value record: lists hold copies of it, and it may refer to objects of its file.</summary>
public sealed class Wave
{
#pragma warning disable CS0649 // set by content
    private string? label;
#pragma warning restore CS0649

    public int count;

    public List<Unit> units = new();

    public string? Label => label;
}
