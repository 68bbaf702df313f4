using System.Numerics;

namespace Skyrail.Platform.UI;

/// <summary>A screen rectangle in pixels, from its bottom-left corner, like pointer positions.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Left and bottom edges are inside, right and top edges are not, so two rectangles that touch never both hold a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
