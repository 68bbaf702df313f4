using Skyrail.Platform.Animation;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>
/// Calls an animator by the names the game relies on. A controller authored without one of them is a content slip,
/// caught by the content check: at run time it costs one warning per behaviour and name, and the call does nothing.
/// </summary>
internal sealed class AuthoredAnimator
{
    private readonly Behaviour owner;
    private List<string>? warned;

    public AuthoredAnimator(Behaviour owner) => this.owner = owner;

    public void SetBool(Animator animator, string name, bool value)
    {
        if (!animator.TrySetBool(name, value))
        {
            Warn(animator, $"no bool parameter \"{name}\"");
        }
    }

    public void SetTrigger(Animator animator, string name)
    {
        if (!animator.TrySetTrigger(name))
        {
            Warn(animator, $"no trigger parameter \"{name}\"");
        }
    }

    public void CrossFade(Animator animator, string stateName, float normalizedTransitionDuration)
    {
        if (!animator.TryCrossFade(stateName, normalizedTransitionDuration))
        {
            Warn(animator, $"no state \"{stateName}\"");
        }
    }

    private void Warn(Animator animator, string missing)
    {
        warned ??= new List<string>();
        if (warned.Contains(missing))
        {
            return;
        }

        warned.Add(missing);
        var controller = animator.Controller is { } c ? $"\"{c.Name}\"" : "(none)";
        owner.Engine.Log.Warning($"{owner.GetType().Name} on \"{owner.Name}\": the animator's controller {controller} has {missing}; the call is skipped");
    }
}
