using System.Collections;
using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>The firing routine of a module: idle, choose the craft or a building by the level's difficulty, turn and fire.</summary>
public sealed partial class EnemyMod
{
    // The one wait of the fire cadence; made when the routine starts, since fireDelay never changes in play.
    [NonSerialized]
    private WaitForSeconds? fireWait;

    // The idle wait lasts a new random time each time; one reusable wait object keeps it from allocating.
    [NonSerialized]
    private IdleWait? idleWait;

    /// <summary>
    /// True while the module is a weapon that still fires and has something to fire at: what the automatic player
    /// reads as "this unit shoots".
    /// </summary>
    internal bool IsFiring => isWeapon && !isDead && IsActivate && currentTarget.IsPresent();

    // What the content check reads of the authored gun: a module needs hit points, a weapon an enemy shot to fire.
    internal float AuthoredHp => hp;

    internal bool IsWeapon => isWeapon;

    /// <summary>The authored skeleton flag, for the content check (the run-time copy is made at set-up).</summary>
    internal bool AuthoredSkeleton => isSkeleton;

    internal Projectile? ProjectilePrefab => projectilePrefab;

    /// <summary>The muzzle flash played on each shot, as a player would see it; none when not authored.</summary>
    internal ParticleEffect? MuzzleFlash => fireParticle;

    /// <summary>The firing routine. It runs from set-up for as long as the module exists, and ends once the module is dead.</summary>
    private IEnumerator AIAction()
    {
        fireWait ??= new WaitForSeconds(fireDelay);
        yield return null;

        while (true)
        {
            // A module meant for the craft, or whose unit has arrived, keeps its gun on the craft for good.
            if (targetOnlyPlayer)
            {
                isPlayerAttak = true;
            }

            if (isPlayerAttak)
            {
                var manager = LevelManager.Instance;
                if (manager.IsPresent())
                {
                    currentTarget = manager.MyPlayer.IsPresent() ? manager.MyPlayer.Transform : null;
                }

                buildTarget = null;
            }

            if (IsHeld() || !IsActivate)
            {
                yield return null;
                continue;
            }

            if (isDead)
            {
                yield break;
            }

            if (!isWeapon)
            {
                yield return null;
                continue;
            }

            if (currentTarget.IsAbsent())
            {
                var manager = LevelManager.Instance;
                var record = manager.IsPresent() && manager.difficultySettings.IsPresent() && manager.Level.IsPresent()
                    ? manager.difficultySettings.GetDifficulty(manager.Level.difficulty)
                    : null;
                if (record is null)
                {
                    // No level or no row for its difficulty (the content check reports the latter): nothing to choose by.
                    yield return null;
                    continue;
                }

                yield return (idleWait ??= new IdleWait(Engine.Time)).For(Engine.Random.Range(record.idleTimerMin, record.idleTimerMax));
                if (isDead)
                {
                    yield break;
                }

                if (!IsHeld())
                {
                    FindTarget(record);
                }

                yield return null;
                continue;
            }

            if (buildTarget.IsPresent())
            {
                if (buildTarget.CurrentHp <= 0 || !AimAtPieceOf(buildTarget))
                {
                    currentTarget = null;
                    yield return null;
                    continue;
                }
            }

            yield return fireWait;
            if (isDead)
            {
                yield break;
            }

            if (!IsHeld())
            {
                Shoot();
            }

            yield return null;
        }
    }

    /// <summary>
    /// Aims at a randomly drawn piece of <paramref name="build"/>; a piece without hit points (or one gone from the
    /// scene) leaves the aim where it was. False when the building has no pieces left to draw from: a building that
    /// still counts hit points but has nothing to hit is given up like a fallen one.
    /// </summary>
    private bool AimAtPieceOf(BuildBase build)
    {
        var parts = build.buildParts;
        if (parts is null || parts.Count == 0)
        {
            return false;
        }

        var piece = parts[Engine.Random.Range(0, parts.Count)];
        if (piece.IsPresent() && piece.Hp > 0)
        {
            currentTarget = piece.Transform;
        }

        return true;
    }

    /// <summary>Turns where the module can turn, then spawns and launches one enemy shot at the current target.</summary>
    private void Shoot()
    {
        var target = currentTarget;
        if (target.IsAbsent())
        {
            // The target went away during the wait: the next pass idles and chooses again.
            return;
        }

        var transform = Transform;
        var targetPosition = target.Position;
        if (canRotate)
        {
            var aim = MathEx.SafeNormalize(targetPosition - transform.Position);
            if (rotateOnlyY)
            {
                var yaw = MathEx.ToEulerDegrees(MathEx.LookRotation(aim, Vector3.UnitY)).Y;
                transform.Rotation = MathEx.FromEulerDegrees(0, yaw, 0);
            }
            else
            {
                transform.Rotation = MathEx.LookRotation(aim, transform.Up);
            }
        }

        if (projectilePrefab.IsAbsent())
        {
            // The content check asks every weapon module for an enemy shot template; without one there is nothing to fire.
            return;
        }

        // Without an authored muzzle the shot leaves from the module itself.
        var muzzle = firePoint.IsPresent() ? firePoint : transform;
        var shot = Engine.Instantiate(projectilePrefab, muzzle.Position, muzzle.Rotation);
        shot.FiredBy = ParentEnemyBase.IsPresent() ? UnitKind.Of(ParentEnemyBase) : null;
        if (fireParticle.IsPresent())
        {
            fireParticle.Play();
        }

        Engine.Audio.Play(SoundNames.EnemyFire, muzzle.Position);
        shot.StartAction(MathEx.SafeNormalize(targetPosition - muzzle.Position));
    }

    /// <summary>Chooses a target by the difficulty's chances: a standing building first, else perhaps the craft.</summary>
    private void FindTarget(Difficulty difficulty)
    {
        buildTarget = null;
        var manager = LevelManager.Instance;
        if (manager.IsAbsent())
        {
            return;
        }

        // A chance c from 1 to 100 succeeds with (c - 1) / 99: 100 always, 1 or less never.
        if (Engine.Random.Range(1, 100) < difficulty.buildSelectChance)
        {
            var nearest = NearestStandingBuilding(manager.Builds);
            if (nearest.IsPresent())
            {
                currentTarget = nearest.Transform;
                buildTarget = nearest;
            }

            return;
        }

        if (Engine.Random.Range(1, 100) < difficulty.playerSelectChance && manager.MyPlayer.IsPresent())
        {
            currentTarget = manager.MyPlayer.Transform;
        }
    }

    /// <summary>The building with hit points left nearest to the module; on a tie the earlier one in the list.</summary>
    private BuildBase? NearestStandingBuilding(List<BuildBase>? builds)
    {
        if (builds is null)
        {
            return null;
        }

        var position = Transform.Position;
        BuildBase? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        foreach (var build in builds)
        {
            if (build.IsAbsent() || !(build.CurrentHp > 0))
            {
                continue;
            }

            var distance = Vector3.Distance(build.Transform.Position, position);
            if (nearest is null || distance < nearestDistance)
            {
                nearest = build;
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    // A frozen unit holds its modules' fire.
    private bool IsHeld() => ParentEnemyBase.IsPresent() && ParentEnemyBase.IsFreeze;

    /// <summary>
    /// A wait of a given number of seconds of game time that can be started again: as a wait of seconds, it ends on
    /// the first frame whose game time has reached the end, and lasts at least until the next frame.
    /// </summary>
    private sealed class IdleWait : IEnumerator
    {
        private readonly Time time;
        private double until;
        private long startFrame;

        public IdleWait(Time time)
        {
            this.time = time;
        }

        public object? Current => null;

        public IdleWait For(float seconds)
        {
            until = time.TimeSinceStartPrecise + seconds;
            startFrame = time.FrameCount;
            return this;
        }

        public bool MoveNext() => time.FrameCount == startFrame || time.TimeSinceStartPrecise < until;

        public void Reset()
        {
        }
    }
}
