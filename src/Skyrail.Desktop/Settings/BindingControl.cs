using Skyrail.Platform.Input;
using Skyrail.Platform.Scene;

namespace Skyrail.Desktop.Window;

/// <summary>What a binding button of the controls page does: waits for the next key (or pad button) for its action.</summary>
internal sealed class BindingControl : Behaviour
{
    public ControlsPage? Page { get; set; }

    public InputAction Action { get; set; }

    public bool Pad { get; set; }

    public void Press() => Page?.BeginCapture(Action, Pad);
}
