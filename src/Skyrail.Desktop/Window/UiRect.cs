using System.Numerics;

namespace Skyrail.Desktop.Window;

/// <summary>A rectangle in window units, from its top-left corner (raylib's screen space).</summary>
internal readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
