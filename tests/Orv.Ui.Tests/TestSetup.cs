/*
 * Fixes the invariant culture as the test assembly loads, before its tests run, so numbers come
 * out alike whatever the machine's locale.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orv.Ui.Tests;

internal static class TestSetup
{
    [ModuleInitializer]
    internal static void PinCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
