using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orv.Tests.Shared;

/// <summary>Every test assembly links this file: numbers and dates format the same on every machine.</summary>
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
