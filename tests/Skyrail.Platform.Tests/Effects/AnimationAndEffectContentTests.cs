/*
 * Takes an animator controller and a gun prefab from JSON text to running components, and checks
 * the errors that bad text gives. The two constants are valid content, and each test writes them
 * into its own ContentFolder, with one value replaced where an error is wanted. Bad values are
 * refused while the folder loads, whereas a transition to an unknown state comes to light when
 * validation loads a scene that uses the controller.
 */
using System.Numerics;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Tests.Content;

namespace Skyrail.Platform.Tests.Effects;

public class AnimationAndEffectContentTests
{
    /// <summary>
    /// Key times are fractions of the state's duration: 0.2 of 0.5 s puts the full recoil at 0.1 s.
    /// Key positions are offsets from the rest pose, so -0.3 moves the barrel from z = 2 to 1.7.
    /// The first transition has no "from", and the test below takes it out of Idle.
    /// </summary>
    private const string Controller = """
        { "type": "AnimatorController",
          "parameters": [ { "name": "activated", "kind": "Bool" }, { "name": "shoot", "kind": "Trigger" } ],
          "states": [
            { "name": "Idle", "loop": true },
            { "name": "Recoil", "duration": 0.5, "tracks": [
                { "target": "Barrel", "keys": [
                    { "time": 0 }, { "time": 0.2, "position": [0, 0, -0.3], "rotation": [-10, 0, 0] }, { "time": 1 } ] } ] } ],
          "transitions": [
            { "to": "Recoil", "conditions": [ { "parameter": "shoot" } ], "canTransitionToSelf": true },
            { "from": "Recoil", "to": "Idle", "exitTime": 1 } ] }
        """;

    private const string Gun = """
        { "name": "Gun", "components": [ { "type": "Animator", "controller": "@assets/anim/Gun" } ],
          "children": [
            { "name": "Barrel", "position": [0, 0, 2] },
            { "name": "Flash", "position": [0, 0, 3],
              "components": [ { "type": "ParticleEffect", "looping": false, "duration": 0.1, "rate": 0, "burstCount": 8,
                  "maxParticles": 16, "lifetime": 0.25, "startSpeed": 4, "spreadAngle": 30, "startSize": 0.3, "endSize": 0,
                  "startColor": "#ffcc00", "endColor": [1, 0.5, 0, 0], "gravity": [0, -2, 0], "playOnAwake": false } ] } ] }
        """;

    [Fact]
    public void A_gun_authored_as_content_recoils_on_its_trigger_and_flashes_on_play()
    {
        using var folder = new ContentFolder().Write("assets/anim/Gun.json", Controller).Write("prefabs/Gun.json", Gun);
        var content = ContentFolder.Attach(folder.Load());
        var engine = content.Engine;

        var gun = engine.Instantiate(content.GetTemplate("prefabs/Gun"));
        var animator = gun.GetComponent<Animator>()!;
        var flash = gun.Transform.GetChild(1).GameObject.GetComponent<ParticleEffect>()!;
        // The same instance, not an equal one: the animator refers to the asset that the content
        // library hands out.
        Assert.Same(content.GetAsset<AnimatorController>("assets/anim/Gun"), animator.Controller);
        Assert.Equal((false, 8, 16, 30f), (flash.IsPlaying, flash.BurstCount, flash.MaxParticles, flash.SpreadAngle));
        // Hex channels are divided by 255, so cc, which is 204, becomes 0.8. The end colour is
        // given as four numbers and carries its own alpha of 0.
        Assert.Equal((new Color(1, 0.8f, 0), new Color(1, 0.5f, 0, 0), new Vector3(0, -2, 0)), (flash.StartColor, flash.EndColor, flash.Gravity));

        engine.Step();
        animator.SetTrigger("shoot");
        flash.Play();
        // No frame has run since Play, so the burst must come from the call itself.
        Assert.Equal(8, flash.ParticleCount);
        // One frame takes the trigger, and six more of 1/60 s bring the state to 0.1 s, the moment
        // of the key at 0.2.
        engine.RunFrames(7);

        var barrel = gun.Transform.GetChild(0);
        Assert.Equal("Recoil", animator.CurrentStateName);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1.7f), barrel.LocalPosition) < 1e-3f, $"barrel at {barrel.LocalPosition}");
        Assert.Contains(flash, engine.Effects.ParticleEffects);

        // 37 frames are past the recoil's 0.5 s, so the exit at time 1 has led back to Idle. The
        // flash's particles lived 0.25 s and its cycle 0.1 s, so it has ended as well.
        engine.RunFrames(30);
        Assert.Equal(("Idle", false), (animator.CurrentStateName, flash.IsPlaying));
        Assert.Equal(new Vector3(0, 0, 2), barrel.LocalPosition);
    }

    /// <summary>
    /// Each row spoils one value in text that is otherwise valid, so exactly one problem is
    /// expected. The indexes in the paths count from zero: children[1] is Flash and parameters[1]
    /// is shoot.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "prefabs/Gun.json", Gun.Replace("\"spreadAngle\": 30", "\"spreadAngle\": 200", StringComparison.Ordinal),
            "prefabs/Gun.json: $.children[1].components[0].spreadAngle: expected a number from 0 to 180, found 200" },
        { "prefabs/Gun.json", Gun.Replace("\"burstCount\": 8", "\"burstCount\": -1", StringComparison.Ordinal),
            "prefabs/Gun.json: $.children[1].components[0].burstCount: expected a whole number from 0 to 100000, found -1" },
        { "assets/anim/Gun.json", Controller.Replace("\"kind\": \"Trigger\"", "\"kind\": \"Toggle\"", StringComparison.Ordinal),
            "assets/anim/Gun.json: $.parameters[1].kind: expected one of Bool, Trigger, found \"Toggle\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Values_out_of_range_or_unknown_are_content_errors_naming_the_file_and_path(string file, string text, string problem)
    {
        // The last Write replaces one of the two good files, since the row's file name is the same
        // as one already written.
        using var folder = new ContentFolder().Write("assets/anim/Gun.json", Controller).Write("prefabs/Gun.json", Gun).Write(file, text);
        var refused = Assert.Throws<ContentException>(() => folder.Load());
        Assert.Equal(problem, Assert.Single(refused.Problems));
    }

    [Fact]
    public void Validation_reports_a_scene_whose_animator_has_a_broken_controller()
    {
        // The replaced text occurs once, in the second transition, which is why the message names
        // transitions[1]. The scene is needed because the error is reported for the scene that
        // cannot be loaded, not for the controller's file.
        using var folder = new ContentFolder()
            .Write("assets/anim/Gun.json", Controller.Replace("\"to\": \"Idle\"", "\"to\": \"Rest\"", StringComparison.Ordinal))
            .Write("prefabs/Gun.json", Gun)
            .Write("scenes/Boot.json", """[ { "prefab": "prefabs/Gun" } ]""");

        var line = Assert.Single(folder.Validate());
        Assert.StartsWith("scenes/Boot.json: cannot be loaded: InvalidOperationException: ", line, StringComparison.Ordinal);
        Assert.EndsWith("animation controller \"Gun\": transitions[1]: it leads to \"Rest\", which is not one of the states", line, StringComparison.Ordinal);
    }
}
