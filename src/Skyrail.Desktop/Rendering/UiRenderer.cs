using System.Numerics;
using Raylib_cs;
using Skyrail.Platform.UI;
using Image = Skyrail.Platform.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Draws an engine's canvases over the scene: plain and sprite images (stretched, sliced, or filled from the left,
/// from the bottom or clockwise from the top) and text labels, in the order the engine's interface gives. The
/// engine lays everything out in pixels from the bottom-left; this turns them into raylib's window units from
/// the top-left. Sprites and fonts are loaded from the content folder the first time they are drawn and kept.
/// A frame whose labels keep their text allocates nothing.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    // Fonts are rasterised once at this size and scaled; mipmaps keep small text smooth.
    private const int FontAtlasSize = 96;

    private readonly string contentRoot;
    private readonly List<Graphic> graphics = new();
    private readonly Dictionary<Sprite, Texture2D> textures = new();
    private readonly Dictionary<UIFont, Font> fonts = new();
    private readonly Dictionary<TextLabel, LabelText> texts = new();
    private readonly List<TextLabel> gone = new();
    private Font defaultFont;
    private bool defaultFontOwned;
    private bool defaultFontLoaded;

    private readonly Action<string> warn;

    /// <summary><paramref name="warn"/> hears, once a file, of a picture or font that cannot be drawn with.</summary>
    public UiRenderer(string contentRoot, Action<string> warn)
    {
        this.contentRoot = contentRoot;
        this.warn = warn;
    }

    /// <summary>Graphics drawn by the last <see cref="Draw"/>.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>The font labels without one of their own use: the shipped one, else raylib's built-in one.</summary>
    public Font DefaultFont
    {
        get
        {
            if (!defaultFontLoaded)
            {
                defaultFontLoaded = true;
                defaultFontOwned = TryLoadFont("ui/fonts/DejaVuSans.ttf", out defaultFont);
                if (!defaultFontOwned)
                {
                    defaultFont = Raylib.GetFontDefault();
                }
            }

            return defaultFont;
        }
    }

    /// <summary>Draws every shown graphic of <paramref name="ui"/>; the screen is <paramref name="screenHeight"/> pixels high.</summary>
    public void Draw(UIWorld ui, float screenHeight, Vector2 pixelsPerUnit)
    {
        ui.CollectDrawOrder(graphics);
        DrawnCount = graphics.Count;
        if (graphics.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var pressed = ui.PressedButton?.TargetGraphic;
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            if (graphic.RectTransform is not { } rect)
            {
                continue;
            }

            var box = ToWindow(rect.ScreenRect, screenHeight, pixelsPerUnit);
            var color = graphic.Color;
            if (ReferenceEquals(graphic, pressed) && ui.PressedButton is { } button)
            {
                var tint = button.PressedColor;
                color = new Platform.Rendering.Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
            }

            var rl = RaylibConvert.ToRaylib(color);
            if (graphic is Image image)
            {
                DrawImage(image, box, rl, rect.Scale / pixelsPerUnit.Y);
            }
            else if (graphic is TextLabel label)
            {
                DrawLabel(label, box, rl, rect.Scale / pixelsPerUnit.Y);
            }
        }

        graphics.Clear();
        DrawFocus(ui, screenHeight, pixelsPerUnit);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        ForgetDestroyedLabels();
    }

    /// <summary>
    /// The focused button's outline: a bright ring in a dark one, outside the button, so it shows on light and dark
    /// alike and by its shape, not its colour alone.
    /// </summary>
    private static void DrawFocus(UIWorld ui, float screenHeight, Vector2 pixelsPerUnit)
    {
        if (ui.Focused is not { IsActiveAndEnabled: true } focused || focused.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var box = ToWindow(rect.ScreenRect, screenHeight, pixelsPerUnit);
        var ring = MathF.Max(3f, 4f * rect.Scale / pixelsPerUnit.Y);
        var inner = new Rectangle(box.X - ring, box.Y - ring, box.Width + (2 * ring), box.Height + (2 * ring));
        var outer = new Rectangle(inner.X - (ring / 2), inner.Y - (ring / 2), inner.Width + ring, inner.Height + ring);
        Raylib.DrawRectangleLinesEx(outer, ring / 2, new RlColor(8, 10, 16, 230));
        Raylib.DrawRectangleLinesEx(inner, ring, new RlColor(255, 214, 64, 255));
    }

    private static Rectangle ToWindow(UIRect r, float screenHeight, Vector2 ppu) =>
        new(r.X / ppu.X, (screenHeight - r.YMax) / ppu.Y, r.Width / ppu.X, r.Height / ppu.Y);

    private void DrawImage(Image image, Rectangle box, RlColor color, float unitsPerReferencePixel)
    {
        if (color.A == 0 || box.Width <= 0 || box.Height <= 0)
        {
            return;
        }

        var texture = image.Sprite is { } sprite ? Texture(sprite) : (Texture2D?)null;
        if (image.ImageType == ImageType.Filled)
        {
            DrawFilled(image, box, color, texture);
            return;
        }

        if (texture is not { } tex)
        {
            Raylib.DrawRectangleRec(box, color);
            return;
        }

        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        if (image.ImageType == ImageType.Sliced && image.Sprite!.Border != Vector4.Zero)
        {
            // The border is in reference pixels, so it scales with the layout; a box too small for two borders
            // shrinks them alike, keeping round corners round. The patch is drawn at that scale around the box.
            var b = image.Sprite.Border;
            var k = MathF.Min(unitsPerReferencePixel, MathF.Min(box.Width / MathF.Max(1f, b.X + b.Z), box.Height / MathF.Max(1f, b.Y + b.W)));
            if (!(k > 0f))
            {
                return;
            }

            var patch = new NPatchInfo
            {
                Source = source,
                Left = (int)b.X,
                Bottom = (int)b.Y,
                Right = (int)b.Z,
                Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            Rlgl.PushMatrix();
            Rlgl.Translatef(box.X, box.Y, 0f);
            Rlgl.Scalef(k, k, 1f);
            Raylib.DrawTextureNPatch(tex, patch, new Rectangle(0, 0, box.Width / k, box.Height / k), Vector2.Zero, 0f, color);
            Rlgl.PopMatrix();
            return;
        }

        Raylib.DrawTexturePro(tex, source, box, Vector2.Zero, 0f, color);
    }

    private static void DrawFilled(Image image, Rectangle box, RlColor color, Texture2D? texture)
    {
        var fill = image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                DrawPart(box, new Rectangle(box.X, box.Y, box.Width * fill, box.Height), color, texture, fill, 1f, fromBottom: false);
                break;
            case FillMethod.Vertical:
                var height = box.Height * fill;
                DrawPart(box, new Rectangle(box.X, box.Y + box.Height - height, box.Width, height), color, texture, 1f, fill, fromBottom: true);
                break;
            default:
                DrawRadial(box, fill, color, texture);
                break;
        }
    }

    private static void DrawPart(Rectangle box, Rectangle part, RlColor color, Texture2D? texture, float u, float v, bool fromBottom)
    {
        if (texture is not { } tex)
        {
            Raylib.DrawRectangleRec(part, color);
            return;
        }

        var sourceHeight = tex.Height * v;
        var source = new Rectangle(0, fromBottom ? tex.Height - sourceHeight : 0, tex.Width * u, sourceHeight);
        Raylib.DrawTexturePro(tex, source, part, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// A sector of the box clockwise from the top, as a fan of triangles from the centre whose outer corners are the
    /// box's own corners where the sector passes them, so a full fill is exactly the box.
    /// </summary>
    private static void DrawRadial(Rectangle box, float fill, RlColor color, Texture2D? texture)
    {
        var end = fill * MathF.Tau;
        var corner = MathF.Atan2(box.Width, box.Height);
        Span<float> breaks = [0f, corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner, MathF.Tau];
        // The texture is set after Begin: a change of draw mode starts a batch entry with the default texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture is { } tex ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var center = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        var from = 0f;
        for (var i = 1; i < breaks.Length && from < end; i++)
        {
            var to = MathF.Min(breaks[i], end);
            if (to > from)
            {
                Vertex(box, center);
                Vertex(box, Edge(box, center, from));
                Vertex(box, Edge(box, center, to));
            }

            from = to;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Edge(Rectangle box, Vector2 center, float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var toSide = MathF.Abs(direction.X) > 1e-6f ? box.Width / 2 / MathF.Abs(direction.X) : float.MaxValue;
        var toTop = MathF.Abs(direction.Y) > 1e-6f ? box.Height / 2 / MathF.Abs(direction.Y) : float.MaxValue;
        return center + direction * MathF.Min(toSide, toTop);
    }

    private static void Vertex(Rectangle box, Vector2 point)
    {
        Rlgl.TexCoord2f((point.X - box.X) / box.Width, (point.Y - box.Y) / box.Height);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    private void DrawLabel(TextLabel label, Rectangle box, RlColor color, float unitsPerReferencePixel)
    {
        if (label.Text.Length == 0 || color.A == 0)
        {
            return;
        }

        var font = label.Font is { } asset ? Font(asset) : DefaultFont;
        var size = label.FontSize * unitsPerReferencePixel;
        if (size < 1f)
        {
            return;
        }

        var spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;
        var text = Text(label, font, size, spacing);
        var measured = text.Measured;
        var alignment = (int)label.Alignment;
        var column = alignment % 3;
        var row = alignment / 3;
        var x = column == 0 ? box.X : column == 1 ? box.X + (box.Width - measured.X) / 2 : box.X + box.Width - measured.X;
        var y = row == 0 ? box.Y : row == 1 ? box.Y + (box.Height - measured.Y) / 2 : box.Y + box.Height - measured.Y;
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        fixed (byte* utf8 = text.Utf8)
        {
            var shadow = label.ShadowColor;
            if (shadow.A > 0f)
            {
                var offset = MathF.Max(1f, MathF.Round(size * 0.06f));
                Raylib.DrawTextEx(font, (sbyte*)utf8, at + new Vector2(offset, offset), size, spacing, RaylibConvert.ToRaylib(shadow));
            }

            Raylib.DrawTextEx(font, (sbyte*)utf8, at, size, spacing, color);
        }
    }

    /// <summary>The label's text as raylib reads it, made again only when the text, the font or the size changes.</summary>
    private LabelText Text(TextLabel label, Font font, float size, float spacing)
    {
        if (!texts.TryGetValue(label, out var cached))
        {
            cached = new LabelText();
            texts.Add(label, cached);
        }

        if (!ReferenceEquals(cached.Source, label.Text))
        {
            cached.Source = label.Text;
            var count = System.Text.Encoding.UTF8.GetByteCount(label.Text);
            if (cached.Utf8.Length < count + 1)
            {
                // Room to spare, so a label whose text changes length a little (a frame rate) keeps its buffer.
                cached.Utf8 = new byte[Math.Max(count + 1, 2 * cached.Utf8.Length + 32)];
            }

            System.Text.Encoding.UTF8.GetBytes(label.Text, cached.Utf8);
            cached.Utf8[count] = 0;
            cached.MeasuredSize = -1f;
        }

        if (cached.MeasuredSize != size || cached.MeasuredFont != font.Texture.Id)
        {
            fixed (byte* utf8 = cached.Utf8)
            {
                cached.Measured = Raylib.MeasureTextEx(font, (sbyte*)utf8, size, spacing);
            }

            cached.MeasuredSize = size;
            cached.MeasuredFont = font.Texture.Id;
        }

        return cached;
    }

    private void ForgetDestroyedLabels()
    {
        if (texts.Count < 64)
        {
            return;
        }

        foreach (var label in texts.Keys)
        {
            if (label.IsDestroyed)
            {
                gone.Add(label);
            }
        }

        foreach (var label in gone)
        {
            texts.Remove(label);
        }

        gone.Clear();
    }

    private Texture2D? Texture(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture))
        {
            return texture.Id == 0 ? null : texture;
        }

        // The bytes the decoder checked are the bytes uploaded: a file changed since the content check is checked again.
        texture = default;
        if (UIAssetFiles.ReadPicture(contentRoot, sprite.File, out var bytes) is { } problem)
        {
            warn($"sprite {sprite.Name}: {problem}; it is drawn as a plain rectangle");
        }
        else
        {
            var picture = Raylib.LoadImageFromMemory(".png", bytes!);
            texture = picture.Width > 0 ? Raylib.LoadTextureFromImage(picture) : default;
            Raylib.UnloadImage(picture);
        }

        if (texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }

        // A picture that cannot be loaded is remembered as missing, and its image is drawn as a plain rectangle.
        textures.Add(sprite, texture);
        return texture.Id == 0 ? null : texture;
    }

    private Font Font(UIFont asset)
    {
        if (!fonts.TryGetValue(asset, out var font))
        {
            font = TryLoadFont(asset.File, out var loaded) ? loaded : DefaultFont;
            fonts.Add(asset, font);
        }

        return font;
    }

    private bool TryLoadFont(string file, out Font font)
    {
        font = default;
        if (UIAssetFiles.ReadFont(contentRoot, file, out var bytes) is { } problem)
        {
            warn($"font {file}: {problem}; its text is drawn in the default font");
            return false;
        }

        var codepoints = Codepoints();
        var loaded = Raylib.LoadFontFromMemory(Path.GetExtension(file).ToLowerInvariant(), bytes!, FontAtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Rlgl.GetTextureIdDefault())
        {
            warn($"font {file}: the window could not draw with it; its text is drawn in the default font");
            return false;
        }

        Raylib.GenTextureMipmaps(ref loaded.Texture);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        font = loaded;
        return true;
    }

    // Printable ASCII and Latin-1, and the few signs the interface writes: × … – — • ° ✓.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        var unloaded = new HashSet<uint>();
        foreach (var font in fonts.Values)
        {
            if (font.Texture.Id != defaultFont.Texture.Id && unloaded.Add(font.Texture.Id))
            {
                Raylib.UnloadFont(font);
            }
        }

        if (defaultFontOwned)
        {
            Raylib.UnloadFont(defaultFont);
        }

        textures.Clear();
        fonts.Clear();
        texts.Clear();
    }

    private sealed class LabelText
    {
        public string? Source;
        public byte[] Utf8 = [];
        public Vector2 Measured;
        public float MeasuredSize = -1f;
        public uint MeasuredFont;
    }
}
