/*
 * Draws measured frame times against workload as a standalone SVG file, with both axes logarithmic
 * so that each doubling takes equal space. Write derives the ranges from the rows, adds grid,
 * labels and caption to one StringBuilder, then has Line append each series with its legend entry
 * before the text goes to disk. Numbers are formatted with the invariant culture, because a
 * decimal comma would corrupt the coordinates.
 */
using System.Globalization;
using System.Text;

namespace Skyrail.Bench.Budget;

/// <summary>
/// The <c>budget scale</c> figures as a small SVG chart: p99 ms of the frame outside Jitter2's step and of the step
/// against the work (1, 2, 4, 8 times), both axes doubling, with the line a cost growing as fast as the work would follow.
/// </summary>
internal static class ScalePlot
{
    private const int Width = 620;
    private const int Height = 320;
    /// <summary>
    /// Wider than the left margin because the legend is drawn in it, outside the plot area.
    /// </summary>
    private const int Left = 60;
    private const int Right = 190;
    private const int Top = 20;
    private const int Bottom = 50;

    /// <summary>
    /// Rows must be in ascending order of scale and end above 1, as X divides by the logarithm of
    /// the last one. The first row is the base of the reference line.
    /// </summary>
    public static void Write(string path, IReadOnlyList<(int Scale, double OutsideP99, double StepP99)> rows, string caption)
    {
        // The reference line's points count towards the range too, so it stays inside the plot.
        // Zeros are left out because their logarithm is not finite.
        var values = rows.SelectMany(r => new[] { r.OutsideP99, r.StepP99, rows[0].OutsideP99 * r.Scale }).Where(v => v > 0).ToArray();
        // Rounding out to powers of two puts gridlines on both edges: values from 0.3 to 5 give
        // 0.25 to 8.
        var lo = Math.Pow(2, Math.Floor(Math.Log2(values.Min())));
        var hi = Math.Pow(2, Math.Ceiling(Math.Log2(values.Max())));
        var maxScale = rows[^1].Scale;
        // With a last scale of 8, the scales 1, 2, 4 and 8 land at about 60, 183, 307 and 430.
        double X(int scale) => Left + (Width - Left - Right) * Math.Log2(scale) / Math.Log2(maxScale);
        // SVG's y grows downwards, hence the 1 minus: lo lands at 270 and hi at 20.
        double Y(double ms) => Top + (Height - Top - Bottom) * (1 - (Math.Log2(ms) - Math.Log2(lo)) / (Math.Log2(hi) - Math.Log2(lo)));

        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        svg.Append(CultureInfo.InvariantCulture, $"<rect width=\"{Width}\" height=\"{Height}\" fill=\"white\"/>\n");
        // The slight margin keeps the top gridline should rounding put ms just above hi.
        for (var ms = lo; ms <= hi * 1.001; ms *= 2)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{Y(ms):0.0}\" y2=\"{Y(ms):0.0}\" stroke=\"#ddd\"/>");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 6}\" y=\"{Y(ms) + 4:0.0}\" text-anchor=\"end\">{ms:0.##}</text>\n");
        }

        foreach (var r in rows)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{X(r.Scale):0.0}\" y=\"{Height - Bottom + 16}\" text-anchor=\"middle\">{r.Scale}x</text>\n");
        }

        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{(Left + Width - Right) / 2}\" y=\"{Height - 12}\" text-anchor=\"middle\">{Escape(caption)}</text>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"14\" y=\"{Top + (Height - Top - Bottom) / 2}\" text-anchor=\"middle\" transform=\"rotate(-90 14 {Top + (Height - Top - Bottom) / 2})\">p99 ms</text>\n");
        Line(svg, rows.Select(r => (X(r.Scale), Y(rows[0].OutsideP99 * r.Scale))), "#aaa", "4 3", "as fast as the work", 0);
        Line(svg, rows.Select(r => (X(r.Scale), Y(r.StepP99))), "#2a6fb0", null, "Jitter2's step", 1);
        Line(svg, rows.Select(r => (X(r.Scale), Y(r.OutsideP99))), "#c0392b", null, "frame outside the step", 2);
        svg.Append("</svg>\n");
        File.WriteAllText(path, svg.ToString());
    }

    private static void Line(StringBuilder svg, IEnumerable<(double X, double Y)> points, string colour, string? dash, string label, int legendRow)
    {
        var list = points.ToList();
        var dashing = dash is null ? string.Empty : $" stroke-dasharray=\"{dash}\"";
        svg.Append(CultureInfo.InvariantCulture,
            $"<polyline fill=\"none\" stroke=\"{colour}\" stroke-width=\"2\"{dashing} points=\"{string.Join(' ', list.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.0},{p.Y:0.0}")))}\"/>\n");
        // A dashed series skips its whole list, so only solid, measured lines get point markers.
        foreach (var (x, y) in list.Skip(dash is null ? 0 : list.Count))
        {
            svg.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{x:0.0}\" cy=\"{y:0.0}\" r=\"3\" fill=\"{colour}\"/>");
        }

        // Rows 0, 1 and 2 sit at y 30, 46 and 62; two series sharing a row would overprint.
        var ly = Top + 10 + (legendRow * 16);
        svg.Append(CultureInfo.InvariantCulture, $"\n<line x1=\"{Width - Right + 10}\" x2=\"{Width - Right + 28}\" y1=\"{ly}\" y2=\"{ly}\" stroke=\"{colour}\" stroke-width=\"2\"{dashing}/>");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{Width - Right + 32}\" y=\"{ly + 4}\">{Escape(label)}</text>\n");
    }

    /// <summary>
    /// The ampersand goes first, or the one in "&amp;lt;" would itself be escaped.
    /// </summary>
    private static string Escape(string text) => text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal);
}
