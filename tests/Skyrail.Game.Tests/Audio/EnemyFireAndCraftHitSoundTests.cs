using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Physics;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Audio;

/// <summary>The fight's own sounds of the other side: enemy fire at its muzzle, the craft's hits, the low-hull warning.</summary>
[Collection(GameStatics.Name)]
public class EnemyFireAndCraftHitSoundTests
{
    [Fact]
    public void Every_enemy_shot_asks_for_enemy_fire_at_its_muzzle_as_it_leaves()
    {
        using var rig = new FiringRig(100, 0);
        rig.ModTemplate.Set("targetOnlyPlayer", true).Set("fireDelay", 0.25f);
        rig.Start();

        rig.StepSeconds(3);

        var fire = rig.Rig.Engine.Audio.Played.Where(p => p.Name == SoundNames.EnemyFire).ToArray();
        Assert.True(rig.Shots.Count >= 5, $"{rig.Shots.Count} shots");
        Assert.Equal(rig.Shots.Count, fire.Length);
        Assert.All(fire, p => Assert.Equal(AudioGroup.Effects, p.Group));
        for (var i = 0; i < fire.Length; i++)
        {
            // The sound is asked for in the frame the shot appears, where it appears.
            Assert.Equal(rig.Shots[i].Frame, fire[i].Frame);
            Assert.True(Vector3.Distance(rig.Shots[i].From, fire[i].Position!.Value) < 1e-3f, $"shot {i} at {rig.Shots[i].From}, sound at {fire[i].Position}");
        }
    }

    [Fact]
    public void Enemy_fire_keeps_a_voice_limit_of_its_own_and_fades_with_distance_like_every_world_sound()
    {
        var clip = StockSounds.Find(SoundNames.EnemyFire)!;
        Assert.InRange(clip.MaxVoices, 2, 6);

        using var rig = new FiringRig(100, 0);
        rig.Start();
        var engine = rig.Rig.Engine;
        for (var i = 0; i < 20; i++)
        {
            engine.Audio.Play(SoundNames.EnemyFire, new Vector3(0, 0, 30));
        }

        // A burst of many units firing at once cuts the oldest voices rather than piling up.
        Assert.Equal(clip.MaxVoices, engine.Audio.CountPlaying(SoundNames.EnemyFire));

        // A unit far off is heard much more quietly than one close by.
        var view = engine.Rendering.MainCamera!.Transform;
        var near = Peak(engine, clip, view.Position + (view.Forward * 2));
        var far = Peak(engine, clip, view.Position + (view.Forward * 150));
        Assert.True(far < near / 3, $"near {near}, far {far}");
    }

    // The loudest sample of the mix while one enemy shot sounds at that point, alone.
    private static float Peak(Platform.Loop.Engine engine, SoundClip clip, Vector3 at)
    {
        var mixer = engine.Audio.Mixer;
        mixer.Stop(clip);
        mixer.Advance(AudioMixer.SampleRate);
        engine.Audio.Play(SoundNames.EnemyFire, at);
        var buffer = new float[SoundSynth.Length(clip.Duration) * 2];
        mixer.Mix(buffer);
        return buffer.Max(Math.Abs);
    }

    [Theory]
    [InlineData(WeaponTypes.Gun)]
    [InlineData(WeaponTypes.Freeze)]
    public void An_enemy_shot_on_the_craft_asks_for_craft_hit_and_never_the_sound_of_a_hit_on_a_unit(WeaponTypes weapon)
    {
        using var range = new ShotRange((rig, _) => rig.Craft.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2));
        var engine = range.Rig.Engine;
        var before = engine.Audio.Played.Count;
        range.EnemyFire(weapon, new Vector3(0, 0, 6), -Vector3.UnitZ);

        range.Step(20);

        Assert.True(range.Craft.CurrentHP < range.Craft.hp, "the shot missed the craft");
        var heard = engine.Audio.Played.Skip(before).Select(p => p.Name).ToArray();
        Assert.Equal(1, heard.Count(n => n == SoundNames.CraftHit));
        Assert.DoesNotContain(SoundNames.HitMetal, heard);
    }

    public static TheoryData<float[], int> LowHullCases => new()
    {
        // Hits in hundredths of the hull: the warning sounds on the hit that takes it below 25, once, whatever follows.
        { new[] { 50f, 20f, 10f, 5f, 5f }, 1 },
        { new[] { 74f, 1f }, 0 },
        { new[] { 76f }, 1 },
        { new[] { 80f, 10f, 5f }, 1 },
        // A hit that ends the level sounds the loss, not the warning.
        { new[] { 100f }, 0 },
        { new[] { 60f, 50f }, 0 },
    };

    [Theory]
    [MemberData(nameof(LowHullCases))]
    public void Crossing_a_quarter_of_the_hull_asks_for_low_hull_once(float[] hits, int warnings)
    {
        using var range = new ShotRange();
        var craft = range.Craft;
        Assert.Equal(craft.hp, craft.CurrentHP);
        var share = craft.hp / 100f;
        var engine = range.Rig.Engine;
        var warnedAt = -1;
        for (var i = 0; i < hits.Length; i++)
        {
            var before = engine.Audio.Played.Count(p => p.Name == SoundNames.LowHull);
            craft.Damage(hits[i] * share, Vector3.UnitZ);
            if (engine.Audio.Played.Count(p => p.Name == SoundNames.LowHull) > before)
            {
                warnedAt = warnedAt < 0 ? i : warnedAt;
            }
        }

        var low = engine.Audio.Played.Where(p => p.Name == SoundNames.LowHull).ToArray();
        Assert.Equal(warnings, low.Length);
        Assert.All(low, p => Assert.Equal(AudioGroup.Interface, p.Group));
        Assert.Equal(hits.Length, engine.Audio.Played.Count(p => p.Name == SoundNames.CraftHit));
        if (warnings > 0)
        {
            var total = 0f;
            var crossing = hits.TakeWhile(h => (total += h) < 75f).Count();
            Assert.Equal(crossing, warnedAt);
        }
    }
}
