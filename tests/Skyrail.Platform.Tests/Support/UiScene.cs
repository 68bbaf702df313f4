using System.Numerics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Tests.Support;

/// <summary>A headless engine on a scripted screen with one canvas at a 1280×720 reference, to add widgets to.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1280, int height = 720, float match = 0.5f)
    {
        Input = new ScriptedInput(width, height);
        Engine = new Engine(new EngineOptions { Input = Input });
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
        Canvas.MatchWidthOrHeight = match;
        Engine.Step();
    }

    public ScriptedInput Input { get; }

    public Engine Engine { get; }

    public Canvas Canvas { get; }

    /// <summary>A widget under <paramref name="parent"/> (the canvas when none) with its anchors, pivot, position and size.</summary>
    public RectTransform Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var obj = Engine.CreateObject(name, parent ?? Canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A button with an image, centred at <paramref name="center"/> reference pixels from the bottom-left, calling <paramref name="handler"/> of a <see cref="ClickCounter"/>.</summary>
    public (Button Button, ClickCounter Counter) Button(string name, Vector2 center, Vector2 size, string handler = nameof(ClickCounter.Clicked), Transform? parent = null)
    {
        var rect = Rect(name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), center, size, parent);
        rect.GameObject.AddComponent<Image>();
        var counter = rect.GameObject.AddComponent<ClickCounter>();
        var button = rect.GameObject.AddComponent<Button>();
        button.BehaviourName = nameof(ClickCounter);
        button.Handler = handler;
        return (button, counter);
    }

    /// <summary>Presses at a screen point and releases one frame later, as a finger would.</summary>
    public void TapOver(Vector2 at)
    {
        Input.Press(at);
        Engine.Step();
        Input.Release();
        Engine.Step();
    }

    public void Dispose() => Engine.Physics.Dispose();
}
