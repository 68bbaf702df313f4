namespace Skyrail.Platform.Animation;

/// <summary>A named flag of a controller that game code sets and transitions test.</summary>
public sealed class AnimatorParameter
{
    private string name = string.Empty;
    private AnimatorParameterKind kind;
    private bool defaultValue;

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public AnimatorParameterKind Kind
    {
        get => kind;
        set => kind = value;
    }

    /// <summary>The value an animator starts with; a trigger with true starts set.</summary>
    public bool DefaultValue
    {
        get => defaultValue;
        set => defaultValue = value;
    }
}
