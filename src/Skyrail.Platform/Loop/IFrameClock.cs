namespace Skyrail.Platform.Loop;

/// <summary>The engine's one source of time: how long the frame that is starting lasts, in seconds.</summary>
public interface IFrameClock
{
    double NextFrameDuration();
}
