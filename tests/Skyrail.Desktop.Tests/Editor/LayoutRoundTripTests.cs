/*
 * Checks that reading a layout and writing it back loses nothing, and that a change leaves the
 * rest of the text alone. The shipped layouts go through LayoutText directly and then through a
 * LevelEditor on a copy; small layouts written in the tests cover refusals, number format and
 * unusual styles. Comparing text or bytes, not parsed values, is what catches a lost space, line
 * ending or trailing zero.
 */
using Skyrail.Desktop.Editor;
using Skyrail.Desktop.Tests.Program;

namespace Skyrail.Desktop.Tests.Editor;

[Collection(GameStaticsCollection.Name)]
public sealed class LayoutRoundTripTests
{
    /// <summary>
    /// Read from the folder, so a layout added there is tested without a change here. Sorted
    /// because the file system promises no order.
    /// </summary>
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedContent.Root, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_shipped_layout_is_written_back_byte_for_byte(string name)
    {
        var bytes = File.ReadAllBytes(LayoutFiles.PathOf(ShippedContent.Root, name));
        // The second argument makes bytes that are not UTF-8 throw, where the default would
        // replace them and hide a difference.
        var text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        Assert.Equal(text, LayoutText.Parse(text).Write());

        // Through the editor: opened and saved (under its own name, or a new one where the generator owns the file).
        using var fixture = new EditorFixture();
        using var editor = fixture.Open(name);
        Assert.Equal(text, editor.Text);
        Assert.Empty(editor.Problems);
        // For a generated layout Save returns a refusal and for others null, but the bytes on disk
        // must be the same in both cases.
        if (editor.Generated)
        {
            Assert.NotNull(editor.Save());
            Assert.Equal(bytes, File.ReadAllBytes(LayoutFiles.PathOf(fixture.Content, name)));
        }
        else
        {
            Assert.Null(editor.Save());
            Assert.Equal(bytes, File.ReadAllBytes(LayoutFiles.PathOf(fixture.Content, name)));
        }
    }

    [Theory]
    [InlineData("{\n  \"a\": [1, 2]\n  // note\n}\n", "line 3, column 3: a comment inside the layout")]
    [InlineData("{\n  \"a\": 1,\n  \"a\": 2\n}\n", "the key \"a\" is given twice")]
    [InlineData("[1]\n", "a layout is one JSON object")]
    [InlineData("{\n  \"a\": tru\n}\n", "\"tru\" is no JSON value")]
    public void What_a_save_could_not_keep_is_refused_with_its_place(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => LayoutText.Parse(text));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// -0.001 rounds to zero and must lose its minus sign too.
    /// </summary>
    [Theory]
    [InlineData(3.0, "3")]
    [InlineData(-0.001, "0")]
    [InlineData(12.345, "12.35")]
    [InlineData(-7.1, "-7.1")]
    public void New_numbers_are_written_to_the_hundredth_without_trailing_zeros(double value, string expected) =>
        Assert.Equal(expected, LayoutFormat.Number(value));

    // A hand-written layout in another style (inline vectors, tabs, CRLF) keeps it; a moved point changes its numbers only.
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void A_layout_in_another_style_keeps_it_and_a_change_touches_only_what_changed(string newline)
    {
        // The empty last item makes the text end with a newline. "0.0" and "25.50" are spelled
        // unlike the editor's own numbers on purpose.
        var text = string.Join(newline, [
            "// Made by hand.",
            "{ \"name\": \"Tiny\",",
            "\t\"components\": [",
            "\t\t{ \"type\": \"LevelSettings\", \"difficulty\": \"Easy\", \"enemiesAtPoints\": [ { \"name\": \"Point 0\", \"enemies\": [] }, { \"name\": \"Point 1\", \"enemies\": [] } ] },",
            "\t\t{ \"type\": \"SetPathDraw\", \"path\": [[0, 4, 0], [0.0, 4, 25.50]] }",
            "\t],",
            "\t\"children\": []",
            "}",
            string.Empty]);
        var layout = LayoutText.Parse(text);
        Assert.Equal(text, layout.Write());

        var model = new LevelModel(layout.Root);
        // X goes from 0 to 2 and is written anew. Z is 25.5, equal in value to the "25.50" in the
        // text, so its spelling stays.
        model.MovePoint(1, new System.Numerics.Vector3(2, 4, 25.5f));
        var moved = layout.Write();
        Assert.Contains("[0, 4, 0]", moved);
        Assert.Contains("\"enemiesAtPoints\": [ { \"name\": \"Point 0\"", moved);
        var lines = text.Split(newline);
        var movedLines = moved.Split(newline);
        // The line of the point, and the root's first key, which shared a line with its brace, on a line of its own.
        Assert.Equal(lines.Length + 1, movedLines.Length);
        // Except leaves the lines that were not in the old text: the two made by splitting the
        // first, and the path's line.
        Assert.Equal(["{", "\t\"name\": \"Tiny\",", "\t\t{ \"type\": \"SetPathDraw\", \"path\": [[0, 4, 0], [2, 4, 25.50]] }"], movedLines.Except(lines));
        // In the \n case no \r may slip in. In the \r\n case a bare \n would leave two lines
        // joined in the split above, and the count would be off.
        Assert.DoesNotContain(newline == "\n" ? "\r" : "\u0000", moved);
    }
}
