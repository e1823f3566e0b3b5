/*
 * Turns hero rewards into roster changes. A plain hero reward unlocks the template, whose event
 * CharacterService handles by adding the hero or paying duplicate rewards. A conversion reward is
 * looked up in the conversion table and checked against the roster; then the source hero's
 * investments are refunded and its Convert call makes the service put the target in its place. The
 * refund is computed by RefundItems, which changes nothing itself, and is applied to the inventory
 * by ReclaimCharacterResources.
 */
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.CharacterService.Runtime;

using Cost = global::Orv.Cost.Abstractions.Cost;
using Reward = global::Orv.Reward.Model.Reward;

/// <summary>
/// Grants the reward types "hero" (the hero, or its shards when owned) and "heroConversion" (an owned hero turned
/// into another with everything invested paid back). A conversion that the source hero cannot make is skipped
/// before anything is paid back.
/// </summary>
public sealed class CharacterRewardProvider : IRewardProvider
{
    public const string ConvertReason = "Convert_Character";

    private static readonly string[] SupportedTypes = [RewardTypeName.Hero, RewardTypeName.HeroConversion];

    private readonly CharacterService _characterService;
    private readonly IInventory _inventory;
    private readonly IRewardDataManager _rewardDataManager;

    public CharacterRewardProvider(CharacterService characterService, IInventory inventory, IRewardDataManager rewardDataManager)
    {
        _characterService = characterService;
        _inventory = inventory;
        _rewardDataManager = rewardDataManager;
    }

    public IEnumerable<string> GetSupportedRewardTypes() => SupportedTypes;

    public void ClaimReward(IReward reward, string analReason)
    {
        if (reward.Type == RewardTypeName.Hero)
        {
            // An id without a template is ignored. Whether the player gets the hero or its
            // duplicate rewards is decided later, in CharacterService.HandleCharacterUnlock.
            _characterService.GetCharacterTemplate(reward.Id)?.Unlock();
            return;
        }
        if (reward.Type != RewardTypeName.HeroConversion) return;

        if (!_characterService.TryGetHeroConvertModel(reward.Id, out var row) || row == null) return;
        if (_characterService.GetCharacterInstance(row.SourceHeroId) is not CharacterInstance source)
        {
            Console.Error.WriteLine($"Source hero {row.SourceHeroId} not exists for conversion {reward.Id}");
            return;
        }
        // Must be refused here: HandleCharacterConvert removes the source before it looks for an
        // existing target, so a late discovery would cost the player the source hero.
        if (_characterService.GetCharacterInstance(row.TargetHeroId) != null)
        {
            Console.Error.WriteLine($"Target hero {row.TargetHeroId} already exists for conversion {reward.Id}");
            return;
        }
        var target = _characterService.GetCharacterTemplate(row.TargetHeroId);
        if (target == null)
        {
            Console.Error.WriteLine($"Target hero template {row.TargetHeroId} doesnt exist for conversion {reward.Id}");
            return;
        }
        // Convert throws under the same conditions, and by then the refund would already be paid.
        if (!source.CanConvert)
        {
            Console.Error.WriteLine($"Source hero {row.SourceHeroId} cannot be converted for conversion {reward.Id}");
            return;
        }
        // The refund walks the source's level, skill and star chains, so it runs while the hero is
        // still in the roster and its template has not been cleaned up.
        ReclaimCharacterResources(source, target);
        source.Convert();
    }

    /// <summary>Pays back every level, skill and star price of the source hero and its unspent shards, in the target hero's shards.</summary>
    public void ReclaimCharacterResources(ICharacterInstance sourceInstance, ICharacterTemplate targetTemplate)
    {
        var items = RefundItems(sourceInstance, targetTemplate, _inventory, out var unspent);
        _rewardDataManager.GiveRewards(new Rewards(items.Select(i => new Reward(i.Type, i.Id, i.Amount)).ToList()), ConvertReason);
        // The unspent shards were already granted as target shards in the line above, so the
        // source's own are taken away here; without this the player would hold both.
        if (unspent != null) _inventory.RemoveItem(new Cost(_inventory, new List<CostItemModel> { unspent }), ConvertReason);
    }

    /// <summary>The refund, grouped by (type, id) in first-seen order, with the source's shards turned into the target's.</summary>
    public static List<(string Type, int Id, long Amount)> RefundItems(ICharacterInstance source, ICharacterTemplate target, IInventory inventory, out CostItemModel? unspent)
    {
        var collected = new List<(string Type, int Id, long Amount)>();
        void AddCost(ICost? cost)
        {
            if (cost == null) return;
            foreach (var item in cost.Items) collected.Add((item.Type, item.Id, item.Amount));
        }

        // A step's Cost is the price of reaching it, so the walk goes back from the current step
        // and leaves out the first, which has no Previous. A hero at level 3 gets back the prices
        // of levels 3 and 2.
        for (var level = source.Level; level?.Previous != null; level = level.Previous) AddCost(level.Cost);
        foreach (var ability in source.Abilities.Values)
        {
            for (var level = ability.Level; level?.Previous != null; level = level.Previous) AddCost(level.Cost);
        }
        // Refunds the listed price of each segment, whatever mix of own and universal shards paid
        // for it.
        for (var star = source.StarLevel; star?.Previous != null; star = star.Previous) AddCost(star.Cost);

        unspent = null;
        var shardId = source.Template.ShardId;
        var held = inventory.GetItemByTypeAndId(RewardTypeName.HeroShard, shardId)?.Quantity ?? 0;
        if (held > 0)
        {
            // Keeps the source's shard id, since this item is to be removed from the inventory;
            // the copy in collected is renamed to the target's id below.
            unspent = new CostItemModel(RewardTypeName.HeroShard, shardId, held);
            collected.Add((RewardTypeName.HeroShard, shardId, held));
        }

        var grouped = new List<(string Type, int Id, long Amount)>();
        foreach (var (type, id, amount) in collected)
        {
            // Only the source's own shards change id; other items pass through. With source shards
            // 7 and target shards 9, star prices of 10 and 20 plus 5 unspent become one entry of
            // 35 shards with id 9.
            var targetId = type == RewardTypeName.HeroShard && id == shardId ? target.ShardId : id;
            var at = grouped.FindIndex(g => g.Type == type && g.Id == targetId);
            if (at < 0) grouped.Add((type, targetId, amount));
            else grouped[at] = (type, targetId, grouped[at].Amount + amount);
        }
        return grouped;
    }
}
