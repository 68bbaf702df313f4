namespace Skyrail.Game.Feel;

/// <summary>A side of the screen, as the player sees it.</summary>
public enum ScreenEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
