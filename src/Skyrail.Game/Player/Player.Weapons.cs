using System.Collections;
using System.Numerics;
using Skyrail.Game.Feel;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Players;

// The craft's weapons: the fire routine, the rocket and freeze cooldowns, the three projectile pools and the hull.
public sealed partial class Player : IDrawGizmos
{
    private const string PlayerLayerName = "Player";

    // Rockets and freeze shots aim along a ray of this length; gun rays have none.
    private const float AimLength = 1000f;

    // A missed gun shot flies towards this far along the aim direction from the world origin, tilted a little.
    private const float MissDistance = 1000f;
    private static readonly Vector3 GunMissOffset = new(-0.01f, 0.02f, 0f);

    private const float CooldownStep = 0.05f;

    // The designer overlay shows the aim lines of the last shots for a moment; play never reads them.
    private const int AimLineCount = 8;
    private const double AimLineSeconds = 0.5;
    private static readonly Color GunLineColor = new(1f, 0.85f, 0.2f);
    private static readonly Color MissLineColor = new(1f, 0.25f, 0.2f);

    /// <summary>The side of the next gun shot.</summary>
    public enum GunSides
    {
        Left = 0,
        Right = 1,
    }

    // Waits made once the authored delays are known, so firing allocates nothing per shot.
    [NonSerialized]
    private WaitForSeconds? gunWait;
    [NonSerialized]
    private WaitForSeconds? cooldownWait;

    [NonSerialized]
    private readonly (Vector3 From, Vector3 To, double At, bool Miss)[] aimLines = new (Vector3, Vector3, double, bool)[AimLineCount];
    [NonSerialized]
    private int nextAimLine;

    // Rays meet only layers above "Player": −2 shifted by the layer's low five bits (no such layer: nothing at all).
    [NonSerialized]
    private int aimMask;

    /// <summary>The three pool templates as authored, with the weapon whose pool each is meant to fill.</summary>
    internal IEnumerable<(string Field, Projectile? Template, Projectile.WeaponTypes Weapon)> PoolTemplates => new[]
    {
        (nameof(gunPrefab), gunPrefab, Projectile.WeaponTypes.Gun),
        (nameof(rocketPrefab), rocketPrefab, Projectile.WeaponTypes.Rocket),
        (nameof(freezePrefab), freezePrefab, Projectile.WeaponTypes.Freeze),
    };

    /// <summary>The number of shots made for a pool as authored.</summary>
    internal int PoolSizeOf(Projectile.WeaponTypes weapon) => weapon switch
    {
        Projectile.WeaponTypes.Gun => gunPoolSize,
        Projectile.WeaponTypes.Rocket => rocketPoolSize,
        Projectile.WeaponTypes.Freeze => freezePoolSize,
        _ => 0,
    };

    /// <summary>The two cooldown lengths as authored.</summary>
    internal IEnumerable<(string Field, float Seconds)> Cooldowns => new[]
    {
        (nameof(fireDelayRocket), fireDelayRocket),
        (nameof(fireDelayFreeze), fireDelayFreeze),
    };

    /// <summary>Takes the idle shot of <paramref name="projectileType"/> that has waited longest, active; none when the pool is empty.</summary>
    public Projectile? TakeFromPool(Projectile.WeaponTypes projectileType)
    {
        var queue = PoolOf(projectileType);
        if (queue is null || queue.Count == 0)
        {
            return null;
        }

        // A shot destroyed while it rested (its pool object went with a reloaded scene) is dropped, not handed out.
        while (queue.Count > 0)
        {
            var result = queue.Dequeue();
            if (result.IsPresent())
            {
                result.GameObject.SetActive(true);
                emptyWarned &= ~(1 << (int)projectileType);
                return result;
            }
        }

        return null;
    }

    // The first shot an empty pool could not give is worth one line; the shots after it until one is given again are not.
    // A cadence far beyond what the pool holds empties it again after every shot that comes back: past a few lines for
    // a weapon the craft says so once and then keeps quiet about that pool.
    private void WarnEmpty(Projectile.WeaponTypes projectileType, string warning)
    {
        var bit = 1 << (int)projectileType;
        if ((emptyWarned & bit) != 0)
        {
            return;
        }

        emptyWarned |= bit;
        var slot = (int)projectileType & 3;
        var told = emptyWarnings[slot]++;
        if (told < EmptyWarningsTold - 1)
        {
            Engine.Log.Warning(warning);
        }
        else if (told == EmptyWarningsTold - 1)
        {
            Engine.Log.Warning($"{warning}; it keeps running dry, later times go untold");
        }
    }

    /// <summary>Puts a shot to rest at the back of the pool of its type; a shot of no weapon's type only rests.</summary>
    public void AddProjectileInPool(Projectile weapon)
    {
        if (weapon.IsAbsent())
        {
            return;
        }

        weapon.GameObject.SetActive(false);
        PoolOf(weapon.type)?.Enqueue(weapon);
    }

    /// <summary>The share of the hull below which the craft warns that it is low.</summary>
    public const float LowHullShare = 0.25f;

    /// <summary>The hull is below a quarter and the craft still flies.</summary>
    public bool IsHullLow => CurrentHP > 0 && CurrentHP < hp * LowHullShare;

    /// <summary>Takes <paramref name="damage"/> off the hit points, unclamped; at or below 0 the level is lost, on every such hit.</summary>
    public void Damage(float damage) => Damage(damage, Vector3.Zero);

    /// <summary>
    /// A hit of <paramref name="damage"/> from a shot flying along <paramref name="heading"/> (zero when not known):
    /// the craft's own hit sound, the view's shake and the screen edge the shot came from lit, and a warning once
    /// as the hull falls below a quarter. At or below 0 the level is lost, on every such hit.
    /// </summary>
    public void Damage(float damage, Vector3 heading)
    {
        var wasLow = CurrentHP < hp * LowHullShare;
        CurrentHP -= damage;
        Engine.Audio.Play(SoundNames.CraftHit, Transform.Position);
        GameFeel.CraftHit(heading);
        Engine.Audio.PlayInterface(SoundNames.LowHull, when: !wasLow && IsHullLow);
        if (CurrentHP <= 0)
        {
            var levelManager = LevelManager.Instance;
            if (levelManager.IsPresent())
            {
                levelManager.GameLose();
            }
        }
    }

    private Queue<Projectile>? PoolOf(Projectile.WeaponTypes projectileType) => projectileType switch
    {
        Projectile.WeaponTypes.Gun => gunPool,
        Projectile.WeaponTypes.Rocket => rocketPool,
        Projectile.WeaponTypes.Freeze => freezePool,
        _ => null,
    };

    /// <summary>Makes the three pools of idle shots under the "Pool" object: gun, rocket, freeze.</summary>
    private void fillingPool()
    {
        gunWait = new WaitForSeconds(fireDelayGun);
        cooldownWait = new WaitForSeconds(CooldownStep);
        aimMask = -2 << (Engine.Physics.NameToLayer(PlayerLayerName) & 31);

        gunPool = new Queue<Projectile>(Math.Max(gunPoolSize, 0));
        Fill(gunPrefab, gunPoolSize);
        rocketPool = new Queue<Projectile>(Math.Max(rocketPoolSize, 0));
        Fill(rocketPrefab, rocketPoolSize);
        freezePool = new Queue<Projectile>(Math.Max(freezePoolSize, 0));
        Fill(freezePrefab, freezePoolSize);
    }

    private void Fill(Projectile? template, int size)
    {
        if (template.IsAbsent())
        {
            return;
        }

        var poolTransform = pool!.Transform;
        for (var i = 0; i < size; i++)
        {
            // A copy goes to the pool of its own type, whichever template field it came from.
            var copy = Engine.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            copy.Transform.SetParent(poolTransform, worldPositionStays: true);
            AddProjectileInPool(copy);
        }
    }

    private static bool LevelUndecided() =>
        LevelManager.Instance is not { } levelManager || levelManager.IsAbsent() || levelManager.Outcome == LevelOutcome.Undecided;

    /// <summary>The pointer went down on the play area: start firing; it went up: stop.</summary>
    private void FireInput()
    {
        var input = Engine.Input;
        var overInterface = input.IsPointerOverInterface;
        if (input.PointerWentDown && !overInterface && fireCoroutine is null && LevelUndecided())
        {
            fireCoroutine = StartRoutine(Fire());
        }

        if (input.PointerWentUp && fireCoroutine is not null)
        {
            StopRoutine(fireCoroutine);
            fireCoroutine = null;
        }
    }

    /// <summary>Fires the selected weapon over and over: guns alternately left and right, rockets and freeze shots when cooled down.</summary>
    private IEnumerator Fire()
    {
        var gunSide = GunSides.Left;
        while (true)
        {
            var levelManager = LevelManager.Instance;
            if (levelManager.IsAbsent() || levelManager.GamePause)
            {
                yield break;
            }

            if (levelManager.Outcome != LevelOutcome.Undecided)
            {
                // Won or lost: every shot, those resting in the pools too, has gone with the level, and a hold kept
                // on (toggle fire) would only ask the empty pools for more. The guns fall silent until the next level.
                fireCoroutine = null;
                yield break;
            }

            switch (levelManager.CurrentWeapon)
            {
                case Projectile.WeaponTypes.Gun:
                {
                    var shot = TakeFromPool(Projectile.WeaponTypes.Gun);
                    if (shot.IsPresent())
                    {
                        var right = gunSide == GunSides.Right;
                        var muzzle = right ? gunRightCreatePoint : gunLeftCreatePoint;
                        var flash = right ? gunRightFireParticle : gunLeftFireParticle;
                        gunSide = right ? GunSides.Left : GunSides.Right;
                        var start = Place(shot, muzzle);
                        Engine.Audio.Play(right ? SoundNames.GunRight : SoundNames.GunLeft, start);
                        Play(flash);
                        var d = AimDirection(levelManager, out var origin);
                        var hits = Engine.Physics.Raycast(origin, d, out var hit, float.PositiveInfinity, aimMask);
                        var aim = hits ? hit.Point - start : ((d + GunMissOffset) * MissDistance) - start;
                        AimLine(start, aim, miss: !hits);
                        shot.StartAction(MathEx.SafeNormalize(aim));
                        levelManager.CountShotFired();
                    }
                    else
                    {
                        WarnEmpty(Projectile.WeaponTypes.Gun, "Нет свободных объектов в пуле (gunPool)");
                    }

                    yield return gunWait;
                    yield return null;
                    break;
                }

                case Projectile.WeaponTypes.Rocket:
                    if (RocketCooldownProgress < 1)
                    {
                        yield return null;
                        break;
                    }

                    Launch(levelManager, Projectile.WeaponTypes.Rocket, rocketFireParticle, rocketCreatePoint, "Нет свободных объектов в пуле (rocketPool)");
                    StartRoutine(RocketCooldownAction());
                    yield return null;
                    break;

                case Projectile.WeaponTypes.Freeze:
                    if (FreezeCooldownProgress < 1)
                    {
                        yield return null;
                        break;
                    }

                    Launch(levelManager, Projectile.WeaponTypes.Freeze, freezeFireParticle, freezeCreatePoint, "Нет свободных объектов в пуле (freezePool)");
                    StartRoutine(FreezeCooldownAction());
                    yield return null;
                    break;

                default:
                    yield return null;
                    break;
            }
        }
    }

    /// <summary>A rocket or a freeze shot: flash, muzzle, then along the aim ray of 1000, or towards 1000 × d from the origin.</summary>
    private void Launch(LevelManager levelManager, Projectile.WeaponTypes weapon, ParticleEffect? flash, Transform? muzzle, string emptyWarning)
    {
        var shot = TakeFromPool(weapon);
        if (shot.IsAbsent())
        {
            WarnEmpty(weapon, emptyWarning);
            return;
        }

        Play(flash);
        var start = Place(shot, muzzle);
        Engine.Audio.Play(weapon == Projectile.WeaponTypes.Rocket ? SoundNames.RocketLaunch : SoundNames.FreezeShot, start);
        levelManager.CountShotFired();
        var d = AimDirection(levelManager, out var origin);
        if (Engine.Physics.Raycast(origin, d, out var hit, AimLength, aimMask))
        {
            shot.StartAction(MathEx.SafeNormalize(hit.Point - start));
            return;
        }

        var miss = (d * AimLength) - start;
        AimLine(start, miss, miss: true);
        shot.StartAction(MathEx.SafeNormalize(miss));
    }

    /// <summary>Puts the shot at the muzzle's pose (the shot's own when there is no muzzle) and returns where it is.</summary>
    private static Vector3 Place(Projectile shot, Transform? muzzle)
    {
        var transform = shot.Transform;
        if (muzzle.IsPresent())
        {
            transform.SetPositionAndRotation(muzzle.Position, muzzle.Rotation);
        }

        return transform.Position;
    }

    /// <summary>
    /// The unit direction of the main camera's ray through the aim point, and the ray's origin. Without a camera the
    /// craft's forward from the craft stands in for it.
    /// </summary>
    private Vector3 AimDirection(LevelManager levelManager, out Vector3 origin)
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera.IsAbsent())
        {
            origin = Transform.Position;
            return Transform.Forward;
        }

        var aim = levelManager.AimPosition;
        var ray = camera.ScreenPointToRay(new Vector2(aim.X, aim.Y));
        origin = ray.Origin;
        return ray.Direction;
    }

    private IEnumerator RocketCooldownAction() => CooldownAction(Projectile.WeaponTypes.Rocket);

    private IEnumerator FreezeCooldownAction() => CooldownAction(Projectile.WeaponTypes.Freeze);

    /// <summary>
    /// The cooldown of the rocket or of the freeze gun: its progress 0 at once, then after every 0.05 s wait the seconds
    /// waited over the weapon's delay, until that reaches 1, when the progress is exactly 1 and the ready sound plays.
    /// </summary>
    private IEnumerator CooldownAction(Projectile.WeaponTypes weapon)
    {
        SetCooldownProgress(weapon, 0);
        var progress = 0f;
        var step = CooldownStep;
        yield return cooldownWait;
        while (true)
        {
            progress += step;
            if (Cooled(progress, weapon == Projectile.WeaponTypes.Rocket ? fireDelayRocket : fireDelayFreeze, out var shown))
            {
                SetCooldownProgress(weapon, 1);
                Engine.Audio.PlayInterface(SoundNames.WeaponReady);
                yield break;
            }

            SetCooldownProgress(weapon, shown);

            yield return cooldownWait;
        }
    }

    private void SetCooldownProgress(Projectile.WeaponTypes weapon, float progress)
    {
        if (weapon == Projectile.WeaponTypes.Rocket)
        {
            RocketCooldownProgress = progress;
        }
        else
        {
            FreezeCooldownProgress = progress;
        }
    }

    /// <summary>
    /// The share of the cooldown done after <paramref name="progress"/> seconds, in 32-bit floats. A delay that is not
    /// positive counts as no cooldown at all, so it ends after its first wait instead of never reaching 1.
    /// </summary>
    private static bool Cooled(float progress, float delay, out float shown)
    {
        shown = progress / delay;
        return shown >= 1 || !(delay > 0);
    }

    /// <summary>Draws the aim lines of the shots of the last half second: yellow where the ray met something, red on a miss.</summary>
    public void OnDrawGizmos(Gizmos gizmos)
    {
        var now = Engine.Time.TimeSinceStartPrecise;
        foreach (var (from, to, at, miss) in aimLines)
        {
            if (at > 0 && now - at <= AimLineSeconds)
            {
                gizmos.Color = miss ? MissLineColor : GunLineColor;
                gizmos.DrawLine(from, to);
            }
        }
    }

    private void AimLine(Vector3 from, Vector3 aim, bool miss)
    {
        aimLines[nextAimLine] = (from, from + aim, Engine.Time.TimeSinceStartPrecise, miss);
        nextAimLine = (nextAimLine + 1) % AimLineCount;
    }

    private static void Play(ParticleEffect? effect)
    {
        if (effect.IsPresent())
        {
            effect.Play();
        }
    }
}
