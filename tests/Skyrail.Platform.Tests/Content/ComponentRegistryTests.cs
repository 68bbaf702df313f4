/*
 * Checks which types the component registry accepts, how it words its refusals and what it tells
 * tools about fields. Components and assets are registered on an instance, which
 * ContentFolder.Registry() supplies already filled with the test content's types. Value types go
 * through static methods instead, so a value registered by one test is still registered when the
 * next one runs. The nested classes serve as inputs to those calls.
 */
using System.Reflection;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Content;

public class ComponentRegistryTests
{
    /// <summary>Shares its class name with <see cref="Content.Unit"/>.</summary>
    public sealed class Unit : Behaviour
    {
    }

    [Fact]
    public void Two_types_of_one_name_or_one_type_twice_are_refused()
    {
        var registry = ContentFolder.Registry();
        // Inside this class Unit means the nested class, while the registry already holds
        // Content.Unit, so the clash is over the short name that content files use.
        var clash = Assert.Throws<ArgumentException>(() => registry.Register<Unit>());
        Assert.StartsWith("two types are named Unit: Skyrail.Platform.Tests.Content.Unit and Skyrail.Platform.Tests.Content.ComponentRegistryTests+Unit", clash.Message, StringComparison.Ordinal);
        Assert.StartsWith("Skyrail.Platform.Tests.Content.Marker is registered twice", Assert.Throws<ArgumentException>(() => registry.Register<Marker>()).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => registry.Register<Transform>());
        Assert.Throws<ArgumentException>(() => registry.Register<Behaviour>());
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(string)));
    }

    /// <summary>
    /// Declaring a constructor with a parameter takes away the implicit parameterless one, which is
    /// the rule this class is here to break.
    /// </summary>
    public sealed class NeedsArguments
    {
        public NeedsArguments(int size) => Size = size;

        public int Size { get; }
    }

    public class BaseRecord
    {
        public int a;
    }

    public sealed class DerivedRecord : BaseRecord
    {
        public int b;
    }

    public sealed class PlainRecord
    {
        public int c;
    }

    /// <summary>
    /// Each row pairs a method group, not yet called, with a fragment of the message its call must
    /// give. List&lt;int&gt; is refused as a value itself, though lists of a registered value are
    /// accepted.
    /// </summary>
    public static TheoryData<Action, string> RefusedValues => new()
    {
        { ComponentRegistry.RegisterValue<Marker>, "is not a value record or struct" },
        { ComponentRegistry.RegisterValue<NeedsArguments>, "has no parameterless constructor" },
        { ComponentRegistry.RegisterValue<DerivedRecord>, "derives from Skyrail.Platform.Tests.Content.ComponentRegistryTests+BaseRecord" },
        { ComponentRegistry.RegisterValue<List<int>>, "is not a value record or struct" },
    };

    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void A_value_type_the_reader_and_cloner_could_not_make_is_refused(Action register, string expected)
    {
        Assert.Contains(expected, Assert.Throws<ArgumentException>(register).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_registered_value_brings_its_list_and_array_types()
    {
        // This has to come before the registration, and no other test may register PlainRecord,
        // because the set of values is static.
        Assert.False(ComponentRegistry.IsRegisteredValue(typeof(List<PlainRecord>)));
        ComponentRegistry.RegisterValue<PlainRecord>();
        // Repeating a value registration must do nothing, unlike a component type, which is
        // refused the second time.
        ComponentRegistry.RegisterValue<PlainRecord>();
        Assert.True(ComponentRegistry.IsRegisteredValue(typeof(PlainRecord)));
        Assert.True(ComponentRegistry.IsRegisteredValue(typeof(List<PlainRecord>)));
        Assert.True(ComponentRegistry.IsRegisteredValue(typeof(PlainRecord[])));
    }

    [Fact]
    public void Every_concrete_engine_component_and_asset_is_registered_by_default()
    {
        var platform = typeof(GameObject).Assembly;
        // Reflection builds the expected names, so a new public concrete component or asset class
        // fails this test until the registry includes it. Both sides are sorted, so registration
        // order is free.
        var expected = platform.GetTypes()
            .Where(t => t.IsPublic && !t.IsAbstract && t != typeof(Transform) && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t)))
            .Select(t => t.Name)
            .Order();
        var registry = new ComponentRegistry();
        Assert.Equal(expected, registry.ComponentTypes.Concat(registry.AssetTypes).Select(t => t.Name).Order());
        Assert.Empty(new ComponentRegistry(includeEngineTypes: false).ComponentTypes);
    }

    [Fact]
    public void Tools_read_descriptions_ranges_and_asset_menus_from_the_fields_content_sets()
    {
        var registry = ContentFolder.Registry();
        var tuning = registry.GetFields(typeof(Tuning));
        Assert.Equal(new[] { "damage", "waves" }, tuning.Select(f => f.Name));
        Assert.Equal("Damage of one hit", tuning[0].Description);

        var unit = registry.GetFields(typeof(Content.Unit));
        // A field without a range falls to default, which is (0, 0), so a lost range fails the
        // comparison instead of throwing.
        Assert.Equal((0f, 100f), unit.Single(f => f.Name == "chance").Range is { } r ? (r.Min, r.Max) : default);
        Assert.Contains(unit, f => f.Name == "speed");
        // Backing fields of auto-properties have names containing '<', so this keeps them out of
        // what tools show.
        Assert.DoesNotContain(unit, f => f.Name is "runtime" || f.Name.Contains('<', StringComparison.Ordinal));

        var menu = typeof(Tuning).GetCustomAttribute<AssetMenuAttribute>()!;
        Assert.Equal(("Test/Tuning", "TuningTable"), (menu.MenuName, menu.DefaultFileName));
    }
}
