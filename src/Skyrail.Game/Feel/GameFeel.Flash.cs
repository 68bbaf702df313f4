using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Feel;

public sealed partial class GameFeel
{
    [NonSerialized]
    private readonly List<(MeshRenderer Renderer, float Left)> flashes = new();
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
            var at = flashes.FindIndex(f => f.Renderer == renderer);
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

    private void UpdateFlashes()
    {
        var dt = Engine.Time.DeltaTime;
        for (var i = flashes.Count - 1; i >= 0; i--)
        {
            var (renderer, left) = flashes[i];
            left -= dt;
            if (left > 0 && renderer.IsPresent())
            {
                flashes[i] = (renderer, left);
                continue;
            }

            if (renderer.IsPresent())
            {
                renderer.FlashEmission = Color.Black;
            }

            flashes.RemoveAt(i);
        }
    }

    private void EndFlashes()
    {
        foreach (var (renderer, _) in flashes)
        {
            if (renderer.IsPresent())
            {
                renderer.FlashEmission = Color.Black;
            }
        }

        flashes.Clear();
    }
}
