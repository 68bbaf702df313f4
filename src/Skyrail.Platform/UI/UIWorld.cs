using System.Numerics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// One engine's user interface: its enabled canvases, the order their graphics are drawn in, what lies under a
/// screen point, and the pointer's presses turned into button clicks. Headless runs lay out and hit-test exactly
/// what a window draws. Draw order is canvas by canvas (lowest <see cref="Canvas.SortOrder"/> first, then the
/// order they were enabled), and inside a canvas its objects' tree in order, a parent before its children; the
/// graphic drawn last at a point is the one the pointer hits there.
/// </summary>
public sealed class UIWorld
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> drawOrder = new();
    private readonly List<Graphic> scratch = new();
    private readonly List<Graphic> focusScratch = new();
    private readonly List<Button> focusable = new();
    private float interfaceScale = 1f;

    internal UIWorld(Engine engine)
    {
        Engine = engine;
        OverInterface = IsOverInterface;
    }

    public Engine Engine { get; }

    /// <summary>Enabled canvases on active objects, in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The button under the pointer since it went down there, until it goes up; none otherwise.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The button the keys' and the pad's focus is on (see <see cref="FocusNavigation"/>), as of this frame.</summary>
    public Button? Focused { get; private set; }

    /// <summary>
    /// How much larger than authored every canvas lays its widgets out, 0.75 to 1.5 (the player's interface scale);
    /// a canvas with a <see cref="Canvas.FitSize"/> grows only as far as that still fits the screen.
    /// </summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.75f, 1.5f) : 1f;
    }

    /// <summary>Moves the focus by the moves among <paramref name="keys"/> over the buttons it can visit now, and answers where it is.</summary>
    public Button? RefreshFocus(InputKeys keys)
    {
        FocusNavigation.CollectFocusable(this, focusScratch, focusable);
        Focused = FocusNavigation.Move(focusable, Focused, keys);
        focusable.Clear();
        return Focused;
    }

    /// <summary>Cached for the pointer's "over the interface" question, so asking allocates nothing.</summary>
    internal Func<Vector2, bool> OverInterface { get; }

    /// <summary>Fills <paramref name="results"/> with every shown graphic in the order a window draws them.</summary>
    public void CollectDrawOrder(List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                Collect(canvas.Transform, canvas.Transform, results);
            }
        }
    }

    /// <summary>The topmost shown raycast-target graphic whose rectangle holds <paramref name="screenPoint"/> (pixels, bottom-left), or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectDrawOrder(scratch);
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var graphic = scratch[i];
            if (graphic.RaycastTarget && graphic.RectTransform is { } rect && rect.ScreenRect.Contains(screenPoint))
            {
                scratch.Clear();
                return graphic;
            }
        }

        scratch.Clear();
        return null;
    }

    /// <summary>Whether a screen point lies on a user-interface element: a shown raycast-target graphic.</summary>
    public bool IsOverInterface(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The interactable button a press at <paramref name="screenPoint"/> would press: the one on the hit graphic's object or nearest above it.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        if (Raycast(screenPoint) is not { } hit)
        {
            return null;
        }

        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } button)
            {
                return button.IsActiveAndEnabled && button.Interactable ? button : null;
            }
        }

        return null;
    }

    /// <summary>Forgets a press in progress, so its release clicks nothing.</summary>
    public void CancelPress() => PressedButton = null;

    /// <summary>
    /// This frame's pointer edges: a press remembers the button under it; a release over that same button clicks it
    /// (a press and a release in one frame click too). A pressed button that was hidden or disabled meanwhile is
    /// forgotten.
    /// </summary>
    internal void DispatchPointer()
    {
        var input = Engine.Input;
        if (PressedButton is { } held && !(held.IsActiveAndEnabled && held.Interactable))
        {
            PressedButton = null;
        }

        if (input.PointerWentDown)
        {
            PressedButton = ButtonAt(input.PointerPosition);

            // The focus ring follows the pointer onto a button it presses, so keys go on from there.
            if (PressedButton is { Navigable: true } pressed)
            {
                Focused = pressed;
            }
        }

        if (input.PointerWentUp)
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed is not null && ButtonAt(input.PointerPosition) == pressed)
            {
                pressed.Click();
            }
        }

        // Enter, Space or a gamepad's A presses the focused button, unless a pointer press is on a button already.
        var focused = RefreshFocus(input.KeysPressed);
        if ((input.KeysPressed & InputKeys.Submit) != 0 && PressedButton is null)
        {
            focused?.Click();
        }
    }

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas))
        {
            return;
        }

        // Stable: a new canvas goes after every canvas of its sort order or lower.
        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].SortOrder > canvas.SortOrder)
        {
            at--;
        }

        canvases.Insert(at, canvas);
    }

    internal void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        if (PressedButton is { } pressed && pressed.GetComponentInParent<Canvas>() == canvas)
        {
            PressedButton = null;
        }
    }

    // A sort order changed since the canvas was enabled takes effect here; insertion keeps equal orders as they were.
    private void SortCanvases()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var at = i;
            while (at > 0 && canvases[at - 1].SortOrder > canvas.SortOrder)
            {
                canvases[at] = canvases[at - 1];
                at--;
            }

            canvases[at] = canvas;
        }
    }

    private static void Collect(Transform root, Transform node, List<Graphic> results)
    {
        var obj = node.GameObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // A canvas inside another is drawn on its own, by its own sort order.
        if (node != root && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                results.Add(graphic);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(root, node.GetChild(i), results);
        }
    }
}
