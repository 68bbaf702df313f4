/*
 * Decodes an image file through Raylib and copies its pixels, row by row, into a managed array, so
 * tests can sample colours after Load has freed the native image.
 */
using Raylib_cs;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>A PNG read back into memory, pixels addressed from the top-left as the file stores them.</summary>
internal sealed class Picture
{
    private readonly Color[] pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows lie end to end: in a 1280-wide picture, (10, 2) is element 2570. Keep x below Width, or
    /// the index runs into the next row.
    /// </summary>
    public Color this[int x, int y] => pixels[y * Width + x];

    public static Picture Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib reports a failed load as an empty image, not an exception.
            if (image.Width == 0)
            {
                throw new InvalidDataException($"{path} is not a readable PNG");
            }

            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Alpha is ignored.
    /// </summary>
    public int DistinctColors() => pixels.Select(p => (p.R, p.G, p.B)).Distinct().Count();
}
