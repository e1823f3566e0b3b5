/*
 * Pins the invariant culture as the assembly loads, for the current thread and for threads started
 * later, so number and date formats do not depend on the machine.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orv.Analytics.Tests;

internal static class TestCulture
{
    [ModuleInitializer]
    internal static void PinInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
