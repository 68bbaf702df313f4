using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle (the nearest object above it with one, else its canvas's
/// screen). The anchors are fractions of the parent's rectangle (0,0 bottom-left, 1,1 top-right); with both anchors
/// at one point the widget has its own size, with them apart it stretches with the parent, <see cref="SizeDelta"/>
/// then adding to the stretch. The pivot is the point of the widget (fractions of its own size) that
/// <see cref="AnchoredPosition"/> places, in reference pixels from the anchors' point. Reference pixels are scaled
/// to the screen by the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    [Range(-10f, 10f)]
    private Vector2 anchorMin = new(0.5f, 0.5f);
    [Range(-10f, 10f)]
    private Vector2 anchorMax = new(0.5f, 0.5f);
    [Range(-10f, 10f)]
    private Vector2 pivot = new(0.5f, 0.5f);
    [Range(-100000f, 100000f)]
    private Vector2 anchoredPosition;
    [Range(-100000f, 100000f)]
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>The pivot's offset from the anchors' point, in reference pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>The size in reference pixels when the anchors meet; what is added to the anchors' span when they do not.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The canvas this widget belongs to: the nearest one above it, or none.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>
    /// The pivot's place on the screen in pixels, (0,0) bottom-left, the same coordinates as the pointer; z is the
    /// object's own. Setting it moves the widget there, whatever its anchors.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var p = PivotPoint(out _, out _);
            return new Vector3(p, Transform.LocalPosition.Z);
        }

        set
        {
            var now = PivotPoint(out var scale, out _);
            anchoredPosition += (new Vector2(value.X, value.Y) - now) / scale;
            var local = Transform.LocalPosition;
            if (local.Z != value.Z)
            {
                Transform.LocalPosition = local with { Z = value.Z };
            }
        }
    }

    /// <summary>The widget's rectangle on the screen, in pixels from the bottom-left corner.</summary>
    public UIRect ScreenRect
    {
        get
        {
            var p = PivotPoint(out var scale, out var parent);
            var size = Size(parent, scale);
            return new UIRect(p.X - size.X * pivot.X, p.Y - size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Screen pixels per reference pixel: the canvas's scale, 1 outside a canvas.</summary>
    public float Scale => Canvas is { } canvas ? canvas.ScaleFactor : 1f;

    private Vector2 Size(in UIRect parent, float scale) =>
        (anchorMax - anchorMin) * parent.Size + sizeDelta * scale;

    private Vector2 PivotPoint(out float scale, out UIRect parent)
    {
        parent = ParentRect(out scale);
        var anchorLow = parent.Min + anchorMin * parent.Size;
        var anchorSpan = (anchorMax - anchorMin) * parent.Size;
        return anchorLow + anchorSpan * pivot + anchoredPosition * scale;
    }

    /// <summary>The rectangle this one is laid out in: the nearest parent widget's, else the canvas's screen.</summary>
    private UIRect ParentRect(out float scale)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (obj.GetComponent<Canvas>() is { } canvas)
            {
                scale = canvas.ScaleFactor;
                return canvas.ScreenRect;
            }

            if (obj.GetComponent<RectTransform>() is { } rect)
            {
                scale = rect.Scale;
                return rect.ScreenRect;
            }
        }

        var input = Engine.Input;
        scale = 1f;
        return new UIRect(0, 0, input.ScreenWidth, input.ScreenHeight);
    }
}
