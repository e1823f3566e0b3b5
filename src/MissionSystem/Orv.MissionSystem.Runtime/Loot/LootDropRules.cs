using System.Numerics;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.DirectControlMissionLoot.Rules;

/// <summary>One loot id and amount of a fixed drop.</summary>
public sealed record LootEntry(string LootId, int Amount);

/// <summary>
/// Always drops the same loot: the amounts of its entries summed per loot id. An entry with an empty loot id or
/// an amount of 0 makes the rule yield nothing.
/// </summary>
public sealed class FixedLootRule : ALootDropRule
{
    private IReadOnlyDictionary<string, int>? _cached;

    public IReadOnlyList<LootEntry> Loot { get; init; } = [];
    public LootViewConfig? LootViewConfig { get; init; }

    public override IReadOnlyDictionary<string, int>? GetLoot(ILootService? lootService, ILootStorage? lootStorage, Vector3 point)
    {
        if (_cached != null) return _cached;
        try
        {
            var map = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var entry in Loot)
            {
                if (LootBatches.IsEmptyId(entry.LootId) || entry.Amount == 0) return null;
                map[entry.LootId] = checked(map.GetValueOrDefault(entry.LootId) + entry.Amount);
            }
            _cached = map;
            return _cached;
        }
        catch (Exception e)
        {
            Debugger.LogError("FixedLootRule: " + e.Message);
            return null;
        }
    }

    public override LootViewConfig? GetLootViewConfig() => LootViewConfig;
}

/// <summary>
/// Drops a med kit with a probability that follows the player's health, from <see cref="DropProbabilityIf0"/> at
/// no health to <see cref="DropProbabilityIf100"/> at full health, unless a med kit already lies uncollected within
/// <see cref="DontDropRadius"/> of the point or the mission's budget for it is spent.
/// </summary>
public sealed class MedKitByPlayerHpLootRule : ALootDropRule
{
    private IReadOnlyDictionary<string, int>? _cached;

    public string LootId { get; init; } = string.Empty;
    public int Amount { get; init; }
    public float DropProbabilityIf100 { get; init; }
    public float DropProbabilityIf0 { get; init; }
    /// <summary>World units; 0 turns the proximity test off.</summary>
    public float DontDropRadius { get; init; }
    public LootViewConfig? LootViewConfig { get; init; }
    /// <summary>A uniform random number in [0, 1].</summary>
    public Func<float> Random { get; init; } = static () => System.Random.Shared.NextSingle();

    public override IReadOnlyDictionary<string, int>? GetLoot(ILootService? lootService, ILootStorage? lootStorage, Vector3 point)
    {
        if (LootBatches.IsEmptyId(LootId) || Amount == 0) return null;
        try
        {
            if (lootService == null || lootStorage == null)
            {
                Debugger.LogError("lootService == null || lootStorage == null");
                return null;
            }
            var player = lootService.Player;
            if (player == null || player.MaxHealth == 0)
            {
                Debugger.LogError("Invalid player");
                return null;
            }
            if (DontDropRadius > 0)
            {
                foreach (var view in lootService.GetLootsById(LootId))
                    if (Vector3.Distance(view.DropPos, point) < DontDropRadius) return null;
            }
            var health = Math.Clamp(player.CurrentHealth / player.MaxHealth, 0f, 1f);
            var probability = DropProbabilityIf0 + health * (DropProbabilityIf100 - DropProbabilityIf0);
            if (Random() > probability) return null;
            if (!lootStorage.HaveBudgetFor(LootId, Amount, out _)) return null;
            return _cached ??= new Dictionary<string, int>(StringComparer.Ordinal) { [LootId] = Amount };
        }
        catch (Exception e)
        {
            Debugger.LogError("MedKitByPlayerHpLootRule: " + e.Message);
            return null;
        }
    }

    public override LootViewConfig? GetLootViewConfig() => LootViewConfig;
}
