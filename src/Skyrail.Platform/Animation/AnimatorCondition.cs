namespace Skyrail.Platform.Animation;

/// <summary>One test of a transition: a bool parameter equal to <see cref="Value"/>, or a trigger that is set.</summary>
public sealed class AnimatorCondition
{
    private string parameter = string.Empty;
    private bool value = true;

    public string Parameter
    {
        get => parameter;
        set => parameter = value ?? string.Empty;
    }

    /// <summary>The value a bool must have; a trigger's condition is always "set" (true).</summary>
    public bool Value
    {
        get => value;
        set => this.value = value;
    }
}
