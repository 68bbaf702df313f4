/*
 * Runs a living unit's freeze, one UpdateFreeze call a frame: while FreezeTimer is above 0 the
 * unit slows and its parts turn icy, and once it has run out they get their saved materials back.
 * Both swaps are routines that handle one part a frame. They share freezeParts, which holds the
 * saved materials and, by not being null, also keeps a new icy swap from starting until a restore
 * has finished.
 */
using System.Collections;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

public sealed partial class EnemyBase
{
    [NonSerialized]
    private Routine? addFreezeRoutine;

    [NonSerialized]
    private Routine? removeFreezeRoutine;

    // The record of the part made icy last, until it joins freezeParts a frame later.
    [NonSerialized]
    private FreezePart? pendingFreezePart;

    private void UpdateFreeze()
    {
        if (FreezeTimer > 0)
        {
            if (FreezeTimer > maxFreezeTime)
            {
                // Hits add up only to this cap: with 3 seconds at most, 2.5 left plus a hit of 1
                // gives 3, not 3.5.
                FreezeTimer = maxFreezeTime;
            }

            IsFreeze = true;
            // This may end below 0; IsFreeze stays true until the next frame takes the other
            // branch and thaws the unit.
            FreezeTimer -= Engine.Time.DeltaTime;
            if (freezeParticle.IsPresent() && !freezeParticle.IsPlaying)
            {
                freezeParticle.Play();
            }

            if (freezeParts is null)
            {
                addFreezeRoutine = StartRoutine(AddFreezeMatToParts());
            }

            if (animator.IsPresent() && animator.Speed > 0)
            {
                // The step is per frame, not per second: from speed 1 to a standstill takes about
                // 100 frames.
                animator.Speed -= 0.01f;
            }
        }
        else
        {
            if (freezeParticle.IsPresent())
            {
                freezeParticle.Stop();
            }

            FreezeTimer = 0;
            // IsFreeze still tells of the frame before, so a thaw starts one restore; clearing it
            // first would start none.
            if (IsFreeze)
            {
                StartRestore();
            }

            IsFreeze = false;
            if (animator.IsPresent() && animator.Speed < 1)
            {
                animator.Speed += 0.01f;
            }
        }
    }

    // A thaw may come while the icy swap is still going through the parts: the swap stops where it is, and the
    // restore walks every part it reached, the last one too, so no part stays icy and no saved material is lost.
    private void StartRestore()
    {
        if (addFreezeRoutine is { IsDone: false })
        {
            StopRoutine(addFreezeRoutine);
            if (pendingFreezePart is not null)
            {
                freezeParts?.Add(pendingFreezePart);
            }
        }

        addFreezeRoutine = null;
        pendingFreezePart = null;

        // Restoring twice puts back the same saved materials: a restore already under way starts over.
        StopRoutine(removeFreezeRoutine);
        removeFreezeRoutine = StartRoutine(RemoveFreezeMatToParts());
    }

    private IEnumerator AddFreezeMatToParts()
    {
        if (freezeMaterial.IsAbsent())
        {
            yield break;
        }

        var parts = new List<FreezePart>();
        // Set before any part is swapped: a second swap over icy parts would save the freeze
        // material as their own.
        freezeParts = parts;
        // The loop spans many frames and ModDeath may remove a module meanwhile, which would break
        // a walk over the live list.
        foreach (var mod in enemyMods.ToArray())
        {
            if (mod.IsAbsent() || mod.IsSkeleton || mod.objectParts is null)
            {
                continue;
            }

            foreach (var part in mod.objectParts.ToArray())
            {
                var renderer = part.IsPresent() ? part.GetComponent<MeshRenderer>() : null;
                if (renderer.IsAbsent())
                {
                    continue;
                }

                var slots = renderer.Materials;
                var saved = new Material?[slots.Length];
                for (var i = 0; i < slots.Length; i++)
                {
                    saved[i] = slots[i].IsPresent() ? slots[i]!.Copy() : null;
                    slots[i] = freezeMaterial;
                }

                renderer.Materials = slots;
                var record = new FreezePart { meshRenderer = renderer, materials = saved };
                pendingFreezePart = record;
                yield return null;
                pendingFreezePart = null;
                parts.Add(record);
            }
        }
    }

    private IEnumerator RemoveFreezeMatToParts()
    {
        var parts = freezeParts;
        if (parts is null)
        {
            yield break;
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var record = parts[i];
            // The part may have been destroyed since it turned icy.
            if (record.meshRenderer.IsPresent())
            {
                record.meshRenderer.Materials = record.materials;
            }

            yield return null;
        }

        // From here a unit that was frozen again during the restore can turn icy.
        freezeParts = null;
        removeFreezeRoutine = null;
    }
}
