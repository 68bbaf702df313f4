using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>
/// The bar of a big unit (a <see cref="UnitKind"/> with a hit-point bar) while it fights at the current point: its
/// name and the share of its main modules' hit points left, down to empty when it dies. Hidden otherwise.
/// </summary>
public sealed class BigUnitBar : Behaviour, IUpdate
{
#pragma warning disable CS0649 // authored: set by the content loader
    private GameObject? shown;
    private Image? fill;
    private TextLabel? label;
#pragma warning restore CS0649

    [NonSerialized]
    private EnemyBase? unit;

    // The unit's main modules as it woke, so the bar keeps its whole as they die.
    [NonSerialized]
    private readonly List<EnemyMod> mains = [];

    /// <summary>The big unit the bar shows, or none.</summary>
    public EnemyBase? Unit => unit;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Share { get; private set; }

    public void Update()
    {
        if (unit.IsAbsent() || unit.IsDead)
        {
            Find();
        }

        var showing = unit.IsPresent() && !unit.IsDead;
        Share = showing ? UnitKind.MainShareLeft(mains) : 0;
        if (fill.IsPresent())
        {
            fill.FillAmount = Share;
        }

        if (shown.IsPresent() && shown.ActiveSelf != showing)
        {
            shown.SetActive(showing);
        }
    }

    // The first woken big unit of the point; the level's list holds only the units still alive.
    private void Find()
    {
        unit = null;
        mains.Clear();
        var level = LevelManager.Instance;
        if (level.IsAbsent() || level.CurrentEnemiesAtPoint is not { } fighting)
        {
            return;
        }

        for (var i = 0; i < fighting.Count; i++)
        {
            var candidate = fighting[i];
            if (candidate.IsPresent() && !candidate.IsDead && candidate.GetComponent<UnitKind>() is { hpBar: true } kind)
            {
                unit = candidate;
                foreach (var mod in candidate.enemyMods)
                {
                    if (mod.IsPresent() && mod.currentModType == EnemyMod.ModTypes.Main)
                    {
                        mains.Add(mod);
                    }
                }

                if (label.IsPresent())
                {
                    label.Text = kind.kindName.ToUpperInvariant();
                }

                return;
            }
        }
    }
}
