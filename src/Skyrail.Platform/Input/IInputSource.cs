namespace Skyrail.Platform.Input;

/// <summary>A device (the window's mouse and touch, or a script) sampled once a frame.</summary>
public interface IInputSource
{
    InputState Sample();
}
