/*
 * Pins the invariant culture once at module load, for the current thread and as the default for
 * others, so formatting ignores the machine's settings.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orv.Protocol.Tests;

internal static class TestCulture
{
    [ModuleInitializer]
    internal static void Pin()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
