namespace Skyrail.Platform.Rendering;

/// <summary>
/// How much of the world's light the window draws: <see cref="Off"/> plain colour and fog; <see cref="Low"/> adds the
/// sky and a soft contact shadow under the craft, the units and the props; <see cref="Medium"/> a sun shadow map,
/// one sample a pixel; <see cref="High"/> a larger map with soft edges and the ground's pattern; <see cref="Auto"/>
/// the highest of those whose frame fits the display's refresh, measured at a level's start.
/// </summary>
public enum RenderQuality
{
    Off = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    Auto = 4,
}
