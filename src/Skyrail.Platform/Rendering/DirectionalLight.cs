using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Rendering;

/// <summary>The sun: parallel light travelling along its object's +z. The first one enabled lights the scene.</summary>
public sealed class DirectionalLight : Behaviour, IOnEnable, IOnDisable
{
    private Color color = new(1f, 0.96f, 0.88f);
    [Range(0f, 100f)]
    private float intensity = 1f;
    private int priority;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set
        {
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the intensity of {this} must not be negative");
            }

            intensity = value;
        }
    }

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Of several enabled, the one of highest priority is used (the first enabled among equals).</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    public void OnEnable() => Engine.Rendering.Add(this);

    public void OnDisable() => Engine.Rendering.Remove(this);
}
