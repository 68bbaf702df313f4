using System.Numerics;
using Raylib_cs;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The designer overlay's font: the one shipped in the content folder, else a clean system TrueType font, else
/// raylib's built-in one; drawn at any size.
/// </summary>
internal sealed class UiFont : IDisposable
{
    /// <summary>
    /// Glyphs are rasterized once at this pixel height and scaled when drawn, so much larger text
    /// looks soft.
    /// </summary>
    private const int AtlasSize = 64;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private readonly Font font;
    /// <summary>
    /// Set once a candidate path is accepted; it selects the letter spacing and whether Dispose
    /// unloads.
    /// </summary>
    private readonly bool owned;

    public UiFont(string contentRoot)
    {
        foreach (var path in Candidates.Prepend(Path.Combine(contentRoot, "ui", "fonts", "DejaVuSans.ttf")))
        {
            // Only a font that passes the check reaches raylib's rasteriser, which trusts every offset in the file.
            var folder = Path.GetDirectoryName(path) ?? ".";
            if (UIAssetFiles.ReadFont(folder, Path.GetFileName(path), out var bytes) is null)
            {
                var loaded = Raylib.LoadFontFromMemory(".ttf", bytes!, AtlasSize, null!, 0);
                if (Raylib.IsFontValid(loaded) && loaded.Texture.Id != Rlgl.GetTextureIdDefault())
                {
                    Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                    font = loaded;
                    owned = true;
                    Source = path;
                    return;
                }
            }
        }

        font = Raylib.GetFontDefault();
        Source = "raylib built-in";
    }

    public string Source { get; }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(font, text, topLeft, size, Spacing(size), color);

    /// <summary>
    /// Text measuring 100 by 20 centred on (400, 300) starts at (350, 290).
    /// </summary>
    public void DrawCentered(string text, Vector2 center, float size, Raylib_cs.Color color) =>
        Draw(text, center - Measure(text, size) / 2, size, color);

    // The built-in font is pixel art and needs air between letters; a TrueType font carries its own.
    private float Spacing(float size) => owned ? 0f : size / 10f;

    public void Dispose()
    {
        // The built-in font belongs to raylib, which frees it with the window.
        if (owned)
        {
            Raylib.UnloadFont(font);
        }
    }
}
