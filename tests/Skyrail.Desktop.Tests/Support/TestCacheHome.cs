using System.Runtime.CompilerServices;

namespace Skyrail.Desktop.Tests.Support;

/// <summary>Before any test runs, the program's cache folder becomes one of this test run (see <see cref="CacheHome"/>).</summary>
internal static class TestCacheHome
{
#pragma warning disable CA2255 // The test assembly's own set-up: the program under test reads the variable.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use() => CacheHome.UseTemporary();
}
