using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orv.Game.Tests;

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

/// <summary>Tests that touch the application-wide context or the logger (both static) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameContextCollection
{
    public const string Name = "Game context";
}
