namespace Skyrail.Platform.Input;

/// <summary>A pointer source with a gamepad folded in; headless runs set <see cref="Pad"/> between frames.</summary>
public sealed class GamepadInput : IInputSource
{
    private readonly IInputSource pointer;
    private readonly Func<GamepadState>? read;

    /// <param name="pointer">The mouse, touch or script.</param>
    /// <param name="read">Reads the pad once a frame; none uses <see cref="Pad"/>.</param>
    public GamepadInput(IInputSource pointer, Func<GamepadState>? read = null)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        this.pointer = pointer;
        this.read = read;
    }

    /// <summary>The mouse, touch or script the pad is folded into.</summary>
    public IInputSource Pointer => pointer;

    public GamepadMapper Mapper { get; } = new();

    /// <summary>The pad's state for the next sample; its pressed buttons count for one sample only.</summary>
    public GamepadState Pad { get; set; }

    public InputState Sample()
    {
        var pad = read?.Invoke() ?? Pad;
        Pad = Pad with { Pressed = GamepadButtons.None };
        return Mapper.Map(pointer.Sample(), pad);
    }
}
