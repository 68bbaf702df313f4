/*
 * Registers the value types and collection element types that the tests' components hold. A module
 * initializer does it, which the runtime runs before the first method of this assembly is invoked,
 * so a test need not call it or depend on test order.
 */
using System.Runtime.CompilerServices;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Tests.Content;
using Skyrail.Platform.Tests.Scene;

namespace Skyrail.Platform.Tests.Support;

/// <summary>The tests' own records, structs and lists that fields hold, registered as the assembly loads.</summary>
internal static class TestValueTypes
{
#pragma warning disable CA2255 // Test set-up that must precede every test's first copy.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ComponentRegistry.RegisterValue<Wave>();
        ComponentRegistry.RegisterValue<Slot>();
        ComponentRegistry.RegisterValue<InstantiateTests.Slot>();
        ValueShapes.AddCollections<Unit>();
        ValueShapes.AddCollections<InstantiateTests.Holder>();
    }
}
