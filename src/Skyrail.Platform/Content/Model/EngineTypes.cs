using Skyrail.Platform.Animation;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Content;

/// <summary>The engine's own component and data-asset classes that content may name, and their checks. New engine types are added here.</summary>
internal static class EngineTypes
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<MeshRenderer>();
        registry.Register<Camera>();
        registry.Register<VirtualCamera>();
        registry.Register<FollowCameraRig>();
        registry.Register<DirectionalLight>();
        registry.Register<AmbientSettings>();
        registry.Register<RigidBody>();
        registry.Register<BoxCollider>();
        registry.Register<SphereCollider>();
        registry.Register<CapsuleCollider>();
        registry.Register<Material>();
        registry.Register<Animator>();
        registry.Register<AnimatorController>();
        registry.Register<ParticleEffect>();
        registry.Register<Destructible>();
        registry.Register<Canvas>();
        registry.Register<RectTransform>();
        registry.Register<Image>();
        registry.Register<TextLabel>();
        registry.Register<Button>();
        registry.Register<Sprite>();
        registry.Register<UIFont>();
        registry.Register<AmbientSound>();
    }

    /// <summary>Checks of the engine's own components that <c>--validate</c> runs before the game's.</summary>
    public static IContentRule[] Rules() => [new DestructibleContentRule(), new UIContentRule()];
}
