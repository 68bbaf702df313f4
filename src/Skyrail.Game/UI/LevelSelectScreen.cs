using System.Globalization;
using Skyrail.Game.Flow;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Input;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>
/// The level select, opened from the start screen: a row for each level passed so far, in list order, with its
/// medal and best score. A row plays its level once and then comes back (<see cref="GameManager.PlayPassedLevel"/>);
/// the saved progress is not moved by it. BACK, Esc or the pad's B close it.
/// </summary>
public sealed class LevelSelectScreen : Behaviour, IUpdate
{
#pragma warning disable CS0649 // authored: set by the content loader
    private List<LevelSelectRow> rows = new();
    private TextLabel? emptyText;
#pragma warning restore CS0649

    /// <summary>The rows, the first ones filled with the passed levels and shown, the rest hidden.</summary>
    public IReadOnlyList<LevelSelectRow> Rows => rows;

    /// <summary>Fills the rows from the progress and the records, and shows the screen.</summary>
    public void Open()
    {
        var game = GameManager.Instance;
        var passed = game.IsPresent() ? game.PassedLevels() : [];
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.IsAbsent())
            {
                continue;
            }

            var shown = i < passed.Count;
            row.GameObject.SetActive(shown);
            if (shown)
            {
                var index = passed[i];
                var layout = game!.levels[index];
                var record = LevelRecords.Of(Engine.Records, layout.Name);
                row.Show(this, index, index.ToString(CultureInfo.InvariantCulture) + "  " + layout.Name, Detail(record), MedalColor(record.Medal));
            }
        }

        if (emptyText.IsPresent())
        {
            emptyText.GameObject.SetActive(passed.Count == 0);
        }

        GameObject.SetActive(true);
    }

    public void Update()
    {
        if ((Engine.Input.KeysPressed & InputKeys.Back) != 0)
        {
            BackClick();
        }
    }

    /// <summary>The BACK button: closes the select over the start screen.</summary>
    public void BackClick()
    {
        Engine.Audio.PlayInterface(SoundNames.ButtonTap);
        GameObject.SetActive(false);
    }

    internal void Play(int index)
    {
        var game = GameManager.Instance;
        if (game.IsPresent() && game.IsPassed(index))
        {
            Engine.Audio.PlayInterface(SoundNames.ButtonTap);
            game.PlayPassedLevel(index);
        }
    }

    /// <summary>A row's second line: the medal and the best score, or that the level was passed before records were kept.</summary>
    internal static string Detail(LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!record.HasWin)
        {
            return "no best yet";
        }

        var medal = ResultFigures.MedalName(record.Medal);
        var best = "BEST " + ResultFigures.Points(record.BestScore);
        return medal.Length == 0 ? best : medal + "  " + best;
    }

    internal static Color MedalColor(Medal medal) => medal switch
    {
        Medal.Gold => new Color(1f, 0.83f, 0.3f),
        Medal.Silver => new Color(0.82f, 0.86f, 0.92f),
        Medal.Bronze => new Color(0.86f, 0.56f, 0.32f),
        _ => new Color(0.62f, 0.7f, 0.8f),
    };
}
