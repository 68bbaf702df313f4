/*
 * Gives animation tests a small scene with known numbers. The constructor makes an engine, takes
 * the given controller or builds the standard one, and creates the gun inside Engine.Build, which
 * fills in Animator. Mount and Barrel are then found through the animator's transform, and Step
 * moves the whole engine on. The static makers also serve tests that need a template, or a
 * controller to break before it is bound.
 */
using System.Numerics;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Animation;

/// <summary>
/// A gun object with a mount and a barrel, animated by a small controller: "Idle" (rest), "Raised" (the mount up
/// 0.5 while "activated"), "Recoil" (the barrel kicks back on the trigger "shoot", then returns) and "Hide" (the
/// mount flattens). Frames are 1/60 s.
/// </summary>
public sealed class GunRig
{
    /// <summary>
    /// The rest positions, each relative to its parent. Key positions are added to them, so Raised
    /// puts the mount at height 1 + 0.5 = 1.5.
    /// </summary>
    public static readonly Vector3 MountRest = new(0, 1, 0);
    public static readonly Vector3 BarrelRest = new(0, 0, 2);

    /// <summary>
    /// A null controller means the standard one, not none. A rejected controller makes this
    /// constructor throw.
    /// </summary>
    public GunRig(AnimatorController? controller = null, int seed = 0)
    {
        Engine = new Engine(new EngineOptions { Seed = seed });
        Controller = controller ?? MakeController();
        Engine.Build(() => Animator = MakeGun(Engine, Controller, template: false));
    }

    public Engine Engine { get; }

    public AnimatorController Controller { get; }

    /// <summary>
    /// Assigned inside the Build callback, which the compiler cannot follow, hence the null! start
    /// value.
    /// </summary>
    public Animator Animator { get; private set; } = null!;

    /// <summary>
    /// Looked up at each read, so it depends on the mount staying the gun's first child.
    /// </summary>
    public Transform Mount => Animator.Transform.GetChild(0);

    public Transform Barrel => Mount.GetChild(0);

    public static Animator MakeGun(Engine engine, AnimatorController? controller, bool template)
    {
        var gun = template ? engine.CreateTemplate("Gun") : engine.CreateObject("Gun");
        var mount = template ? engine.CreateTemplate("Mount", gun.Transform) : engine.CreateObject("Mount", gun.Transform);
        var barrel = template ? engine.CreateTemplate("Barrel", mount.Transform) : engine.CreateObject("Barrel", mount.Transform);
        mount.Transform.LocalPosition = MountRest;
        barrel.Transform.LocalPosition = BarrelRest;
        // Added after the children are in place and at rest, so paths such as "Mount/Barrel" can
        // be resolved whenever the animator binds.
        var animator = gun.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Returns a new controller each time, so a test may change its own. Order counts: tests name
    /// entries by index, and Recoil's exit that tests "activated" stands before the unconditional
    /// one to Idle. The transition to Recoil has no From and is taken from Idle, Raised and Recoil
    /// itself.
    /// </summary>
    public static AnimatorController MakeController() => new()
    {
        Name = "Gun",
        Parameters =
        {
            new AnimatorParameter { Name = "activated", Kind = AnimatorParameterKind.Bool },
            new AnimatorParameter { Name = "shoot", Kind = AnimatorParameterKind.Trigger },
        },
        States =
        {
            new AnimatorState { Name = "Idle", Duration = 1f, Loop = true },
            new AnimatorState
            {
                Name = "Raised", Duration = 1f, Loop = true,
                Tracks = { Track("Mount", Key(0, position: new Vector3(0, 0.5f, 0))) },
            },
            new AnimatorState
            {
                Name = "Recoil", Duration = 0.5f,
                Tracks =
                {
                    Track("Mount/Barrel",
                        Key(0),
                        Key(0.2f, position: new Vector3(0, 0, -0.3f), pitch: -10),
                        Key(1)),
                },
            },
            new AnimatorState
            {
                Name = "Hide", Duration = 1f,
                Tracks = { Track("Mount", Key(0), Key(1, scale: new Vector3(1, 0, 1))) },
            },
        },
        Transitions =
        {
            new AnimatorTransition { From = "Idle", To = "Raised", Duration = 0.5f, Conditions = { When("activated", true) } },
            new AnimatorTransition { From = "Raised", To = "Idle", Duration = 0.5f, Conditions = { When("activated", false) } },
            new AnimatorTransition { To = "Recoil", Conditions = { When("shoot", true) }, CanTransitionToSelf = true },
            new AnimatorTransition { From = "Recoil", To = "Raised", ExitTime = 1f, Conditions = { When("activated", true) } },
            new AnimatorTransition { From = "Recoil", To = "Idle", ExitTime = 1f },
        },
    };

    /// <summary>
    /// Keys must come in rising time order, as the controller's check requires.
    /// </summary>
    public static PoseTrack Track(string target, params PoseKey[] keys) => new() { Target = target, Keys = keys.ToList() };

    /// <summary>
    /// Time is a fraction of the state's duration: 0.2 in the 0.5 s Recoil is 0.1 s, or 6 frames.
    /// The defaults mean no offset, no turn and full size, so Key(0) is the rest pose.
    /// </summary>
    public static PoseKey Key(float time, Vector3? position = null, float pitch = 0, Vector3? scale = null) => new()
    {
        Time = time,
        Position = position ?? Vector3.Zero,
        Rotation = MathEx.FromEulerDegrees(pitch, 0, 0),
        Scale = scale ?? Vector3.One,
    };

    /// <summary>
    /// For a trigger the value has to be true; false is refused by the controller's check.
    /// </summary>
    public static AnimatorCondition When(string parameter, bool value) => new() { Parameter = parameter, Value = value };

    public void Step(int frames = 1) => Engine.RunFrames(frames);
}
