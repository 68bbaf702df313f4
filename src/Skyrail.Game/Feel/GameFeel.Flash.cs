using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Feel;

public sealed partial class GameFeel
{
    // Held as handles: a hit piece may be a pooled part, handed out again while its flash would still run.
    [NonSerialized]
    private readonly List<(Handle<MeshRenderer> Renderer, float Left)> flashes = new();
    [NonSerialized]
    private readonly List<MeshRenderer> found = new();

    /// <summary>Renderers glowing from a hit now.</summary>
    public int FlashCount => flashes.Count;

    // Every renderer of the piece glows for the flash time; a hit on a glowing one starts its time again.
    private void Flash(GameObject piece) => Flash(piece, flashColor);

    private void Flash(GameObject piece, Color color)
    {
        if (flashTime <= 0)
        {
            return;
        }

        piece.GetComponentsInChildren(found);
        foreach (var renderer in found)
        {
            var at = IndexOf(renderer);
            if (at >= 0)
            {
                flashes[at] = (renderer, flashTime);
            }
            else
            {
                flashes.Add((renderer, flashTime));
            }

            renderer.FlashEmission = color;
        }

        found.Clear();
    }

    private int IndexOf(MeshRenderer renderer)
    {
        for (var i = 0; i < flashes.Count; i++)
        {
            if (ReferenceEquals(flashes[i].Renderer.Target, renderer))
            {
                return i;
            }
        }

        return -1;
    }

    private void UpdateFlashes()
    {
        var dt = Engine.Time.DeltaTime;
        for (var i = flashes.Count - 1; i >= 0; i--)
        {
            var (handle, left) = flashes[i];
            left -= dt;
            if (left > 0 && handle.IsPresent)
            {
                flashes[i] = (handle, left);
                continue;
            }

            if (handle.Target is { } renderer)
            {
                renderer.FlashEmission = Color.Black;
            }

            flashes.RemoveAt(i);
        }
    }

    private void EndFlashes()
    {
        foreach (var (handle, _) in flashes)
        {
            if (handle.Target is { } renderer)
            {
                renderer.FlashEmission = Color.Black;
            }
        }

        flashes.Clear();
    }
}
