using System.Numerics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// The focus the keys and the pad move over the buttons: the navigable, shown, interactable buttons of the topmost
/// screen that has any (a screen being a canvas's direct child, later screens drawn over earlier ones), in reading
/// order: row by row from the top (a button whose centre lies within the first one's height of a row is on that row),
/// left to right along a row. Tab and Shift+Tab step through that order (wrapping); the arrows, the D-pad and the left stick go to the
/// nearest button that way on the screen (one within 45 degrees of that way first), and stay put when there is none.
/// </summary>
public static class FocusNavigation
{
    private const InputKeys Moves = InputKeys.FocusNext | InputKeys.FocusPrevious | InputKeys.FocusUp | InputKeys.FocusDown
        | InputKeys.FocusLeft | InputKeys.FocusRight;

    /// <summary>Fills <paramref name="results"/> with the buttons the focus visits, in their order.</summary>
    public static void CollectFocusable(UIWorld world, List<Graphic> scratch, List<Button> results)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.CollectDrawOrder(scratch);
        results.Clear();
        Transform? screen = null;
        for (var i = 0; i < scratch.Count; i++)
        {
            if (ButtonOf(scratch[i].Transform) is not { } button || results.Contains(button))
            {
                continue;
            }

            var at = ScreenOf(button.Transform);
            if (at != screen)
            {
                // A later screen is drawn over the earlier ones: its buttons take the focus.
                results.Clear();
                screen = at;
            }

            results.Add(button);
        }

        scratch.Clear();
        InReadingOrder(results);
    }

    // Rows from the top, each left to right; an insertion sort on the row's top button, so the order is stable and
    // allocates nothing. Buttons on a row are those whose centre is within half the row's first button's height.
    private static void InReadingOrder(List<Button> buttons)
    {
        for (var i = 1; i < buttons.Count; i++)
        {
            var button = buttons[i];
            var at = i;
            while (at > 0 && ReadsBefore(button, buttons[at - 1]))
            {
                buttons[at] = buttons[at - 1];
                at--;
            }

            buttons[at] = button;
        }
    }

    private static bool ReadsBefore(Button a, Button b)
    {
        var (ca, cb) = (Centre(a), Centre(b));
        var rowHeight = MathF.Max(Height(a), Height(b)) / 2f;
        return MathF.Abs(ca.Y - cb.Y) > rowHeight ? ca.Y > cb.Y : ca.X < cb.X;
    }

    private static float Height(Button button) =>
        button.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Height : 0f;

    /// <summary>The button the focus lands on from <paramref name="current"/> by the moves among <paramref name="keys"/>.</summary>
    public static Button? Move(List<Button> buttons, Button? current, InputKeys keys)
    {
        if (buttons.Count == 0)
        {
            return null;
        }

        var at = current is null ? -1 : buttons.IndexOf(current);
        if (at < 0)
        {
            return buttons[0];
        }

        if ((keys & Moves) == 0)
        {
            return current;
        }

        if ((keys & InputKeys.FocusNext) != 0)
        {
            return buttons[(at + 1) % buttons.Count];
        }

        if ((keys & InputKeys.FocusPrevious) != 0)
        {
            return buttons[(at - 1 + buttons.Count) % buttons.Count];
        }

        var direction = (keys & InputKeys.FocusUp) != 0 ? Vector2.UnitY
            : (keys & InputKeys.FocusDown) != 0 ? -Vector2.UnitY
            : (keys & InputKeys.FocusLeft) != 0 ? -Vector2.UnitX
            : Vector2.UnitX;
        return Nearest(buttons, buttons[at], direction) ?? current;
    }

    // The nearest centre ahead within 45 degrees either side of the way asked, a sideways offset counting double;
    // only when none lies within it, the nearest ahead at all.
    private static Button? Nearest(List<Button> buttons, Button from, Vector2 direction)
    {
        var origin = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        var bestInCone = false;
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (button == from)
            {
                continue;
            }

            var offset = Centre(button) - origin;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1f)
            {
                continue;
            }

            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var inCone = sideways <= ahead;
            var score = ahead + (2f * sideways);
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                (best, bestScore, bestInCone) = (button, score, inCone);
            }
        }

        return best;
    }

    private static Vector2 Centre(Button button)
    {
        if (button.GetComponent<RectTransform>() is not { } rect)
        {
            return Vector2.Zero;
        }

        var r = rect.ScreenRect;
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    private static Button? ButtonOf(Transform node)
    {
        for (var t = node; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } button)
            {
                return button.IsActiveAndEnabled && button.Interactable && button.Navigable ? button : null;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return null;
            }
        }

        return null;
    }

    private static Transform ScreenOf(Transform node)
    {
        var t = node;
        while (t.Parent is { } parent && parent.GameObject.GetComponent<Canvas>() is null)
        {
            t = parent;
        }

        return t;
    }
}
