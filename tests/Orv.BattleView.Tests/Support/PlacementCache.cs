using Orv.BattleService.Runtime.BattleView;

namespace Orv.BattleView.Tests.Support;

/// <summary>The placement cache outlives battles (it is static): the tests that place heroes run one after the other.</summary>
[CollectionDefinition(Name)]
public sealed class PlacementCache
{
    public const string Name = "Placement cache";

    public static void Clear() => BattleCharactersSelector.CachedPots.Clear();
}
