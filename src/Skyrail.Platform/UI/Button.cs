using Skyrail.Platform.Audio;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// A pressable widget: a press on a raycast-target graphic of its object (or of one below it) that is released over
/// the same button clicks it, and a click calls the named parameterless method (<see cref="Handler"/>) of the named
/// behaviour (<see cref="BehaviourName"/>, a class name) on the bound object (its own object when none is bound).
/// The binding is checked by <c>--validate</c> and resolved at the first click. While pressed, the button's
/// <see cref="TargetGraphic"/> (when set) is drawn in <see cref="PressedColor"/>.
/// </summary>
public sealed class Button : Behaviour
{
    private GameObject? target;
    private string behaviour = string.Empty;
    private string handler = string.Empty;
    private bool interactable = true;
    private bool navigable = true;
    private Graphic? targetGraphic;
    private Color pressedColor = new(0.78f, 0.78f, 0.78f);

    [NonSerialized]
    private Action? call;

    /// <summary>The object whose behaviour is called; none means this button's own object.</summary>
    public GameObject? Target
    {
        get => target;
        set
        {
            target = value;
            call = null;
        }
    }

    /// <summary>The class name of the behaviour on <see cref="Target"/> whose handler is called: "UIManager".</summary>
    public string BehaviourName
    {
        get => behaviour;
        set
        {
            behaviour = value ?? string.Empty;
            call = null;
        }
    }

    /// <summary>The name of the parameterless method called on a click: "GunButtonClick".</summary>
    public string Handler
    {
        get => handler;
        set
        {
            handler = value ?? string.Empty;
            call = null;
        }
    }

    /// <summary>A button that is not interactable takes no presses and lets them through to nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>
    /// Whether the keys' and the pad's focus stops on this button. A button that has keys of its own (a weapon
    /// button) is left out, so moving the focus never lands in play.
    /// </summary>
    public bool Navigable
    {
        get => navigable;
        set => navigable = value;
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set => targetGraphic = value;
    }

    /// <summary>Multiplies the target graphic's colour while the button is held down.</summary>
    public Color PressedColor
    {
        get => pressedColor;
        set => pressedColor = value;
    }

    /// <summary>Held down by the pointer now.</summary>
    public bool IsPressed => IsLive && Engine.UI.PressedButton == this;

    /// <summary>Calls the bound handler now, as a click does. A binding that names nothing callable throws, saying what is missing.</summary>
    public void Click()
    {
        if (call is null)
        {
            call = ButtonHandler.Resolve(this, out var problem)
                ?? throw new InvalidOperationException($"{GameObject.Name}: {problem}");
        }

        Engine.Audio.PlayInterface(SoundNames.ButtonTap);
        call();
    }
}
