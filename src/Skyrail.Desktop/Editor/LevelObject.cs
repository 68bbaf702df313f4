using System.Numerics;

namespace Skyrail.Desktop.Editor;

/// <summary>What an object of the layout is to the editor, by the template it is made from.</summary>
public enum LevelObjectKind
{
    /// <summary>An enemy unit (a template under <c>prefabs/enemies/</c>).</summary>
    Unit,

    /// <summary>A destructible building (a template under <c>prefabs/buildings/</c>).</summary>
    Building,

    /// <summary>Scenery, place pieces and every other template.</summary>
    Prop,

    /// <summary>An object of no template: a unit's move spot, a marker.</summary>
    Plain,
}

/// <summary>One object of the layout's <c>children</c>, as the panel and the views show it.</summary>
public sealed record LevelObject(int Index, string Name, string? Prefab, string? Id, LevelObjectKind Kind, Vector3 Position, float Yaw, int? Point);
