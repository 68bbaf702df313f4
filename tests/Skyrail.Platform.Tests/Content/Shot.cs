using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Content;

/// <summary>Has a field named "type", so its entries name the class with "$type".</summary>
public sealed class Shot : Behaviour
{
    public Team type;
}
