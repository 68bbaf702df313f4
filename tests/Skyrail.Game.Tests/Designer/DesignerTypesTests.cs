/*
 * Pins the names and field order under which the content registry knows the designer components,
 * so that renaming or reordering a field shows up as a failure here.
 */
using Skyrail.Game.Designer;
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Designer;

public class DesignerTypesTests
{
    [Fact]
    public void Content_names_the_aids_and_sets_their_authored_fields_in_declared_order()
    {
        var registry = ContentFolder.Registry();
        string[] Names(Type t) => registry.GetFields(t).Select(f => f.Name).ToArray();

        // The name is passed as the assertion's message, so a failure tells which type was not
        // found.
        foreach (var name in new[] { "VisiblePoints", "ShowCase", "ShowCase_Cam_Mov", "Weapon" })
        {
            Assert.True(registry.TryGetComponentType(name, out _), name);
        }

        Assert.Equal(new[] { "isDraw", "radius", "color" }, Names(typeof(VisiblePoints)));
        // The child count is counted at start; content cannot set it.
        Assert.Equal(new[] { "speed", "grandChild" }, Names(typeof(ShowCase)));
        Assert.Equal(new[] { "axis" }, Names(typeof(ShowCase_Cam_Mov)));
        Assert.Equal(new[] { "side" }, Names(typeof(Weapon)));
        // Casting pins the numbers as well as the names, so swapping the enum's members fails.
        Assert.Equal((0, 1), ((int)Weapon.Sides.Player, (int)Weapon.Sides.Enemy));
    }
}
