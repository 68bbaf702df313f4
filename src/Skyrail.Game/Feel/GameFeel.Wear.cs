using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Feel;

// Damage one can see: every module of the woken units of the point is drawn darker as it loses hit points (its
// pieces still on it), and past half way to its death threshold it smokes and sparks, so a heavy being worn down shows it. The look
// goes with the module's death.
public sealed partial class GameFeel
{
    [NonSerialized]
    private readonly Dictionary<EnemyMod, Worn> worn = new(ReferenceEqualityComparer.Instance);
    [NonSerialized]
    private readonly List<EnemyMod> wornGone = [];
    [NonSerialized]
    private readonly List<MeshRenderer> wornRenderers = [];

    /// <summary>How light a module is drawn now, 1 when whole; 1 too for one this look has not met.</summary>
    public float WearShade(EnemyMod module) => worn.TryGetValue(module, out var w) ? w.Shade : 1f;

    /// <summary>Whether the module smokes now.</summary>
    public bool IsSmoking(EnemyMod module) => worn.TryGetValue(module, out var w) && w.Smoke.IsPresent();

    private void UpdateWear()
    {
        var units = LevelManager.Instance is { } level && level.IsPresent() ? level.CurrentEnemiesAtPoint : null;
        if (units is not null)
        {
            foreach (var unit in units)
            {
                if (unit.IsAbsent())
                {
                    continue;
                }

                foreach (var module in unit.enemyMods)
                {
                    if (module.IsPresent() && module.IsActivate && !module.IsSkeleton)
                    {
                        Wear(module, unit.IsDead);
                    }
                }
            }
        }

        // Modules gone from the scene, or dead: their smoke stops.
        foreach (var (module, w) in worn)
        {
            if (module.IsAbsent() || module.HasDied)
            {
                wornGone.Add(module);
                EndSmoke(w);
            }
        }

        foreach (var module in wornGone)
        {
            worn.Remove(module);
        }

        wornGone.Clear();
    }

    private void Wear(EnemyMod module, bool unitDead)
    {
        if (module.HasDied || unitDead)
        {
            return;
        }

        var left = module.HealthLeft;
        worn.TryGetValue(module, out var w);
        if (w.Known && w.Left == left)
        {
            return;
        }

        w.Known = true;
        w.Left = left;
        w.Shade = 1f - (wearDarkening * (1f - left));
        ShadePieces(module, w.Shade);
        if (left < 0.5f && w.Smoke.IsAbsent() && wearEffect.IsPresent())
        {
            w.Smoke = Engine.Instantiate(wearEffect, module.Transform.Position, module.Transform.Rotation, module.Transform);
            w.Smoke.Play();
        }

        worn[module] = w;
    }

    // The pieces still on the module, or the module's own renderers when it has no pieces.
    private void ShadePieces(EnemyMod module, float shade)
    {
        if (module.objectParts is { Count: > 0 } parts)
        {
            foreach (var part in parts)
            {
                if (part.IsPresent() && !part.IsDead)
                {
                    part.GameObject.GetComponentsInChildren(wornRenderers);
                    SetShade(shade);
                }
            }
        }
        else
        {
            module.GameObject.GetComponentsInChildren(wornRenderers);
            SetShade(shade);
        }
    }

    private void SetShade(float shade)
    {
        foreach (var renderer in wornRenderers)
        {
            renderer.Shade = shade;
        }

        wornRenderers.Clear();
    }

    private void EndSmoke(Worn w)
    {
        if (w.Smoke.IsPresent())
        {
            w.Smoke.Stop();
            Engine.Destroy(w.Smoke.GameObject, 3f);
        }
    }

    private void EndWear()
    {
        foreach (var (_, w) in worn)
        {
            EndSmoke(w);
        }

        worn.Clear();
    }

    private struct Worn
    {
        public bool Known;
        public float Left;
        public float Shade;
        public ParticleEffect? Smoke;
    }
}
