using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>One button of the level select: a passed level's number and name, its medal and best score; a click plays it.</summary>
public sealed class LevelSelectRow : Behaviour
{
#pragma warning disable CS0649 // authored: set by the content loader
    private TextLabel? nameText;
    private TextLabel? detailText;
#pragma warning restore CS0649

    // The index into the game manager's levels this row plays; set each time the select is filled.
    [NonSerialized]
    private int levelIndex = -1;

    [NonSerialized]
    private LevelSelectScreen? owner;

    /// <summary>The level this row stands for, or -1 while it shows none.</summary>
    public int LevelIndex => levelIndex;

    public TextLabel? NameText => nameText;

    public TextLabel? DetailText => detailText;

    internal void Show(LevelSelectScreen screen, int index, string name, string detail, Platform.Rendering.Color detailColor)
    {
        owner = screen;
        levelIndex = index;
        if (nameText.IsPresent())
        {
            nameText.Text = name;
        }

        if (detailText.IsPresent())
        {
            detailText.Text = detail;
            detailText.Color = detailColor;
        }
    }

    /// <summary>The row's button: plays its level once.</summary>
    public void Pick()
    {
        if (owner.IsPresent() && levelIndex >= 0)
        {
            owner.Play(levelIndex);
        }
    }
}
