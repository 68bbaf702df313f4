/*
 * Checks that fields written in prefab JSON arrive typed on the built components, and that
 * run-time state cannot be authored. Both tests write the same prefab into a temporary content
 * folder; one loads it through a library attached to an engine and reads the template, the other
 * only validates the folder.
 */
using System.Numerics;
using Skyrail.Game.Designer;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;

namespace Skyrail.Game.Tests.Designer;

/// <summary>The level-design and showcase aids as content writes them.</summary>
public class DesignerTypesTests
{
    /// <summary>
    /// The "#stand" reference names the child's id, not its name, so the reader must resolve it to
    /// the object called "Stand".
    /// </summary>
    private const string Aids = """
        { "name": "Aids", "components": [
            { "type": "VisiblePoints", "isDraw": false, "radius": 0.5, "color": "#ff0000" },
            { "type": "ShowCase", "speed": 3, "grandChild": "#stand" },
            { "type": "ShowCase_Cam_Mov", "axis": [0, 1, 0] },
            { "type": "Weapon", "side": "Enemy" } ],
          "children": [ { "id": "stand", "name": "Stand" } ] }
        """;

    [Fact]
    public void Authored_values_of_the_aids_go_through_the_reader_into_their_fields()
    {
        using var folder = new ContentFolder();
        folder.Write("prefabs/Aids.json", Aids);
        var library = ContentLibrary.Load(folder.Root, ContentFolder.Registry());
        var engine = LibraryEngine.Create(library);
        try
        {
            var aids = library.Attach(engine).GetTemplate("prefabs/Aids");

            Assert.Equal(3f, aids.GetComponent<ShowCase>()!.speed);
            Assert.Equal("Stand", aids.GetComponent<ShowCase>()!.grandChild!.Name);
            Assert.Equal(Vector3.UnitY, aids.GetComponent<ShowCase_Cam_Mov>()!.axis);
            Assert.Equal(Weapon.Sides.Enemy, aids.GetComponent<Weapon>()!.side);
        }
        finally
        {
            engine.Physics.Dispose();
        }
    }

    // The child count is counted at start; content cannot set it.
    [Fact]
    public void The_showcase_s_child_count_is_no_content_field()
    {
        using var folder = new ContentFolder();
        // The replacement matches text exactly, so respacing "speed" in the constant would leave
        // childc out and no problem would be reported.
        folder.Write("prefabs/Aids.json", Aids.Replace("\"speed\": 3", "\"speed\": 3, \"childc\": 4", StringComparison.Ordinal));

        // ShowCase is the second component, hence index 1 in the path.
        Assert.Equal(new[] { "prefabs/Aids.json: $.components[1].childc: ShowCase field \"childc\" is run-time state, not authored data" }, folder.Validate());
    }
}
