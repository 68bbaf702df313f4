/*
 * Pins down when a particle effect emits, how its particles move and change, and when it stops
 * counting as playing. Make builds an effect whose settings are in place before it wakes, and
 * Flash supplies a short one-shot burst that tests then alter. The tests advance the engine by a
 * number of frames and work out the expected counts from rate, cycle length and lifetime, all in
 * seconds, at 60 frames a second. Emitting and playing are separate: an effect that has stopped
 * emitting still plays while particles are alive.
 */
using System.Numerics;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.Effects;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps them from running beside
/// the allocation measurement below.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ParticleEffectTests
{
    /// <summary>
    /// The length of one engine frame in seconds, used to work out expected positions by hand.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>An effect set up before it wakes, the way content builds one.</summary>
    private static ParticleEffect Make(Engine engine, Action<ParticleEffect> setUp, Vector3 position = default)
    {
        ParticleEffect? effect = null;
        // The effect would otherwise wake inside AddComponent, with PlayOnAwake and the burst
        // settings still at their defaults. The lambda has run by the time Build returns, so the
        // variable is set.
        engine.Build(() =>
        {
            var obj = engine.CreateObject("Sparks");
            obj.Transform.Position = position;
            effect = obj.AddComponent<ParticleEffect>();
            setUp(effect);
        });
        return effect!;
    }

    private static void Flash(ParticleEffect e)
    {
        // One burst of 12 and no steady rate. The cycle ends after 6 frames, but the particles
        // live for 30, so the effect goes on playing after it has stopped emitting.
        e.Looping = false;
        e.Duration = 0.1f;
        e.Rate = 0;
        e.BurstCount = 12;
        e.Lifetime = 0.5f;
        e.SpreadAngle = 60;
    }

    private static Vector3[] Positions(ParticleEffect effect)
    {
        // Copies the positions out, because the particles move on with the next step while the
        // recorded frames must keep their values.
        var list = new List<Vector3>();
        foreach (var p in effect.Particles)
        {
            list.Add(p.Position);
        }

        return list.ToArray();
    }

    [Fact]
    public void A_seeded_run_repeats_exactly_and_another_seed_scatters_differently()
    {
        List<Vector3[]> Run(int seed)
        {
            // Each run has an engine of its own, so the seed and the number of steps are all that
            // decides the scatter.
            var engine = new Engine(new EngineOptions { Seed = seed });
            var effect = Make(engine, e =>
            {
                e.Rate = 40;
                e.SpreadAngle = 45;
                e.Radius = 0.5f;
                e.Gravity = new Vector3(0, -9.81f, 0);
            });
            var frames = new List<Vector3[]>();
            for (var i = 0; i < 90; i++)
            {
                engine.Step();
                frames.Add(Positions(effect));
            }

            return frames;
        }

        var first = Run(7);
        var again = Run(7);
        Assert.Equal(first.Count, again.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i], again[i]);
        }

        // Two empty arrays would be equal as well, so this makes sure that the comparisons had
        // particles to compare.
        Assert.NotEmpty(first[^1]);
        Assert.NotEqual(first[^1], Run(8)[^1]);
    }

    /// <summary>
    /// The count is the smaller of burst and pool: 50 into a pool of 20 gives 20. A burst of 0
    /// gives no particles, yet the cycle still begins and the effect counts as emitting.
    /// </summary>
    [Theory]
    [InlineData(12, 100, 12)]
    [InlineData(50, 20, 20)]
    [InlineData(0, 10, 0)]
    public void Play_bursts_at_once_within_the_pool(int burst, int pool, int expected)
    {
        var engine = new Engine();
        var effect = Make(engine, e =>
        {
            Flash(e);
            e.BurstCount = burst;
            e.MaxParticles = pool;
            e.PlayOnAwake = false;
        });
        Assert.Equal((0, false), (effect.ParticleCount, effect.IsPlaying));

        effect.Play();
        Assert.Equal((expected, true), (effect.ParticleCount, effect.IsEmitting));
        // Three frames are 0.05 s, well within the lifetime of 0.5 s, and the rate is 0, so the
        // count must stand still.
        engine.RunFrames(3);
        Assert.Equal(expected, effect.ParticleCount);
    }

    [Fact]
    public void A_steady_rate_emits_its_count_over_a_cycle_and_a_full_pool_holds_the_rest_back()
    {
        var engine = new Engine();
        var effect = Make(engine, e =>
        {
            e.Looping = false;
            e.Duration = 1;
            e.Rate = 30;
            e.Lifetime = 10;
        });
        // Half a second at 30 a second makes 15. Rounding in the summed frame times may leave the
        // last one for the next frame, hence 14 as well.
        engine.RunFrames(30);
        Assert.InRange(effect.ParticleCount, 14, 15);
        // 70 frames in all pass the one-second cycle, so emission has ended at exactly 30. With a
        // lifetime of 10 s none has died, and the effect still plays.
        engine.RunFrames(40);
        Assert.Equal((30, false, true), (effect.ParticleCount, effect.IsEmitting, effect.IsPlaying));

        var capped = Make(engine, e =>
        {
            e.Rate = 600;
            e.MaxParticles = 25;
            e.Lifetime = 10;
        });
        // A second at this rate asks for 600 particles. None dies in that time to free a place, so
        // the count stays at the pool's 25.
        engine.RunFrames(60);
        Assert.Equal(25, capped.ParticleCount);
        Assert.Equal(25, capped.Particles.Length);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_is_playing_lasts_until_the_last_one_dies()
    {
        var engine = new Engine();
        var effect = Make(engine, e =>
        {
            e.Rate = 60;
            e.Lifetime = 0.5f;
        });
        // At one particle a frame about 20 are alive, and the oldest is younger than its lifetime
        // of 30 frames.
        engine.RunFrames(20);
        Assert.True(effect.IsEmitting);
        var live = effect.ParticleCount;

        effect.Stop();
        Assert.Equal((false, true, live), (effect.IsEmitting, effect.IsPlaying, effect.ParticleCount));
        // 35 frames after the start the earliest particles have passed their 30 frames and the
        // later ones have not, so some but not all are left.
        engine.RunFrames(15);
        Assert.True(effect.IsPlaying);
        Assert.InRange(effect.ParticleCount, 1, live - 1);
        // This makes 31 frames since Stop, so even a particle emitted in the last frame before it
        // has outlived its 0.5 s.
        engine.RunFrames(16);
        Assert.Equal((0, false), (effect.ParticleCount, effect.IsPlaying));
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle_a_one_shot_stops_and_play_while_emitting_adds_nothing()
    {
        var engine = new Engine();
        var looping = Make(engine, e =>
        {
            Flash(e);
            e.Looping = true;
            e.Duration = 0.25f;
            e.Lifetime = 10;
        });
        var once = Make(engine, e =>
        {
            Flash(e);
            e.Lifetime = 10;
        });
        Assert.Equal((12, 12), (looping.ParticleCount, once.ParticleCount));

        // Both effects burst on waking and are still inside their first cycle, so these calls must
        // not start another.
        looping.Play();
        once.Play();
        Assert.Equal((12, 12), (looping.ParticleCount, once.ParticleCount));

        // 61 frames are just over a second, so the looping effect has started cycles at 0, 0.25,
        // 0.5, 0.75 and 1 s: 5 × 12 = 60. The extra frame keeps the fifth start clear of rounding.
        engine.RunFrames(61);
        Assert.Equal((60, 12), (looping.ParticleCount, once.ParticleCount));
        Assert.Equal((true, false, true), (looping.IsEmitting, once.IsEmitting, once.IsPlaying));

        // The one-shot's cycle is over, so Play begins a new one and adds 12 to the 12 still
        // alive. Clear then removes the particles but leaves that cycle running.
        once.Play();
        Assert.Equal(24, once.ParticleCount);
        once.Clear();
        Assert.Equal((0, true), (once.ParticleCount, once.IsEmitting));
    }

    [Fact]
    public void Particles_leave_along_the_forward_fall_under_gravity_and_change_size_and_colour_over_life()
    {
        var engine = new Engine();
        var effect = Make(
            engine,
            e =>
            {
                Flash(e);
                e.BurstCount = 3;
                e.SpreadAngle = 0;
                e.StartSpeed = 10;
                e.Lifetime = 1;
                e.Gravity = new Vector3(0, -10, 0);
                e.StartSize = 0.2f;
                e.EndSize = 1.0f;
                e.StartColor = new Color(1, 0.5f, 0, 1);
                e.EndColor = new Color(1, 0.5f, 0, 0);
            },
            new Vector3(1, 2, 3));
        // The effect has already burst along its old forward on waking. Clear removes those
        // particles, and Stop ends the cycle, without which Play would add nothing; the new burst
        // then leaves along +X.
        effect.Transform.Rotation = MathEx.FromEulerDegrees(0, 90, 0);
        effect.Clear();
        effect.Stop();
        effect.Play();

        engine.RunFrames(30);
        var t = 30 * Frame;
        foreach (var p in effect.Particles)
        {
            // Velocity gains gravity before it moves the particle: one frame's worth more drop than the exact curve.
            var drop = -10 * Frame * Frame * (30 * 31 / 2);
            // At t = 0.5 s the particle has gone 5 along X to x = 6. The drop is 10 / 3600 × 465,
            // about 1.292, where the exact curve would give 1.25.
            Assert.True(Vector3.Distance(new Vector3(1 + (10 * t), 2 + drop, 3), p.Position) < 1e-3f, $"at {p.Position}");
            // Half the lifetime of 1 s has passed, so size and alpha are midway: 0.2 to 1.0 gives
            // 0.6, and 1 to 0 gives 0.5.
            Assert.Equal(0.6f, p.Size, 3);
            Assert.Equal(0.5f, p.Color.A, 3);
            Assert.Equal((1f, 0.5f, 0f), (p.Color.R, p.Color.G, p.Color.B));
        }

        // The loop above would pass without a single particle, so the count is checked too.
        Assert.Equal(3, effect.ParticleCount);
    }

    [Fact]
    public void Disabling_drops_the_particles_and_the_listing_enabling_plays_again_and_play_while_off_does_nothing()
    {
        var engine = new Engine();
        var effect = Make(engine, Flash);
        Assert.Contains(effect, engine.Effects.ParticleEffects);

        effect.GameObject.SetActive(false);
        Assert.Equal((0, false), (effect.ParticleCount, effect.IsPlaying));
        Assert.DoesNotContain(effect, engine.Effects.ParticleEffects);
        // Play on an inactive object is ignored and is not remembered: the burst seen below comes
        // from waking again.
        effect.Play();
        Assert.False(effect.IsPlaying);

        effect.GameObject.SetActive(true);
        Assert.Equal(12, effect.ParticleCount);
        Assert.Contains(effect, engine.Effects.ParticleEffects);

        // With PlayOnAwake off, enabling again must leave the effect idle. Here the component is
        // switched rather than its object, so both ways of disabling are covered.
        effect.PlayOnAwake = false;
        effect.Enabled = false;
        effect.Enabled = true;
        Assert.False(effect.IsPlaying);
        engine.Destroy(effect.GameObject);
        // Destroy takes effect as the frame runs, so the listing is checked after a step.
        engine.Step();
        Assert.Empty(engine.Effects.ParticleEffects);
    }

    [Fact]
    public void Copies_of_a_template_play_on_awake_with_their_own_pools()
    {
        var engine = new Engine();
        var template = engine.CreateTemplate("Explosion").AddComponent<ParticleEffect>();
        Flash(template);
        // A template is not part of the running world, so Play on it has no effect, and the copies
        // start from its settings alone.
        template.Play();
        Assert.False(template.IsPlaying);

        var a = engine.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = engine.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        Assert.Equal((12, 12, 0), (a.ParticleCount, b.ParticleCount, template.ParticleCount));
        a.Clear();
        Assert.Equal(12, b.ParticleCount);
        // No step has run, so the particles are still where they were emitted, at the x of their
        // own copy.
        Assert.All(Positions(b), p => Assert.Equal(-5, p.X));
    }

    [Fact]
    public void Emitting_moving_and_retiring_particles_allocates_nothing_once_the_pool_is_made()
    {
        Allocations.NoneIn(() =>
        {
            var engine = new Engine(new EngineOptions { Seed = 3 });
            var effect = Make(engine, e =>
            {
                Flash(e);
                e.Looping = true;
                e.Rate = 120;
                e.Gravity = new Vector3(0, -9.81f, 0);
            });
            // A second of warm-up makes the pool and runs the code paths once, so that first-time
            // allocations fall before the measurement.
            engine.RunFrames(60);

            // This counter covers the current thread alone, so allocations on other threads do not
            // disturb the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 300; i++)
            {
                engine.Step();
                // Restarts at i = 0, 50 and so on up to 250, so Stop and Play are measured six
                // times along with the steps.
                if (i % 50 == 0)
                {
                    effect.Stop();
                    effect.Play();
                }
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // An effect without particles would allocate nothing either, so the measured steps
            // must have had some to move.
            Assert.True(effect.ParticleCount > 0);
            return bytes;
        });
    }

    /// <summary>
    /// The values lie at or just past a limit, such as 181 where 180 is allowed. NaN has a row
    /// because it fails every ordering comparison, so a check written as "below the minimum" would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("Duration", 0f)]
    [InlineData("Lifetime", -1f)]
    [InlineData("SpreadAngle", 181f)]
    [InlineData("Rate", -1f)]
    [InlineData("StartSize", float.NaN)]
    public void Settings_out_of_range_are_refused_naming_the_setting(string property, float value)
    {
        var effect = new Engine().CreateObject("Sparks").AddComponent<ParticleEffect>();
        var info = typeof(ParticleEffect).GetProperty(property)!;
        // Setting a property by reflection wraps the setter's exception in a
        // TargetInvocationException, so the one to judge is the inner exception.
        var refused = Assert.Throws<System.Reflection.TargetInvocationException>(() => info.SetValue(effect, value)).InnerException;
        Assert.Contains(property, Assert.IsType<ArgumentOutOfRangeException>(refused).Message, StringComparison.Ordinal);
    }
}
