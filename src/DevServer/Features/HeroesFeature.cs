/*
 * Applies the player's upgrades, summons and gun choice to the stored state after checking them
 * against the served tables. A handler reads its arguments and the state, finds the owned entry
 * and the table row for the requested step, and returns an error code at the first check that
 * fails. Where there is a price, it is taken from a StateItems working copy of the inventory,
 * rewards are added to that copy, and Apply merges it into the state. The single
 * call.State.Replace comes last, so an early return stores nothing, not even a price already taken
 * from the copy.
 */
using ApiGateway.Api.Feature;
using Character.View;
using Character.View.Rpc;
using Gun.View;
using Gun.View.Rpc;
using Hero.View;
using Hero.View.Rpc;
using Inventory.View;
using Orv.AbilityService.Abstractions.Models;
using Orv.CharacterService.Abstractions;
using Orv.CharacterService.Abstractions.Models;
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.WeaponSystem.Models;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Features;

/// <summary>
/// The hero, skill, gun and main-character commands: each is checked against the served tables and the stored
/// state (the hero or gun is owned, the level or star step is the next one, its row exists, its conditions hold,
/// the price is held), then the price is taken and the new level stored; any failed check answers with a feature
/// error.
/// </summary>
internal static class HeroesFeature
{
    /// <summary>
    /// Also answered when a skill does not belong to the hero or the hero has no HeroCore row.
    /// </summary>
    public const string UnknownHero = "hero_unknown";
    public const string UnknownGun = "gun_unknown";
    public const string NotOwned = "not_owned";
    public const string AlreadyOwned = "already_owned";
    /// <summary>
    /// The requested level must be exactly one above the stored one, so a command sent twice is
    /// refused the second time instead of being paid twice.
    /// </summary>
    public const string WrongStep = "not_next_level";
    public const string NoSuchLevel = "level_not_configured";
    public const string NotEnough = "not_enough_resources";
    /// <summary>
    /// Covers a table row's requirements as well as a locked skill and too few stars for a skill
    /// level.
    /// </summary>
    public const string RequirementsNotMet = "requirements_not_met";
    public const string BadArguments = "bad_arguments";

    public static void Register(FeatureHandlers handlers)
    {
        handlers.Register(HeroRpc.FeatureName, HeroRpc.SummonHero, SummonHero);
        handlers.Register(HeroRpc.FeatureName, HeroRpc.UpgradeHeroLevel, UpgradeHeroLevel);
        handlers.Register(HeroRpc.FeatureName, HeroRpc.UpgradeStarLevel, UpgradeStarLevel);
        handlers.Register(HeroRpc.FeatureName, HeroRpc.UpgradeSkillLevel, UpgradeSkillLevel);
        handlers.Register(GunRpc.FeatureName, GunRpc.UpgradeGunLevel, UpgradeGunLevel);
        handlers.Register(GunRpc.FeatureName, GunRpc.EquipGun, EquipGun);
        handlers.Register(CharacterRpc.FeatureName, CharacterRpc.UpgradeCharacterLevel, UpgradeCharacterLevel);
    }

    /// <summary>
    /// A table that is not served reads as an empty one, so lookups find no row and end in the
    /// handler's own error code instead of a null reference.
    /// </summary>
    internal static IEnumerable<TRecord> Rows<TId, TRecord>(FeatureCall call, ConfigTable<TId, TRecord> table) where TId : notnull =>
        call.Tables.Get(table)?.Values ?? Enumerable.Empty<TRecord>();

    /// <summary>
    /// Buys a hero the player does not have yet with that hero's own shards; the shard id and the
    /// amount come from the hero's table row, never from the client.
    /// </summary>
    private static FeatureResult SummonHero(FeatureCall call)
    {
        if (call.ReadArguments<SummonHeroArgs>() is not { } args) return FeatureResult.Failure(BadArguments);
        var shards = Rows(call, HeroTables.Hero).FirstOrDefault(h => h.Id == args.HeroId);
        if (shards == null) return FeatureResult.Failure(UnknownHero);
        var state = call.State.Read();
        var heroes = state.Heroes?.ToList() ?? new List<HeroView>();
        // Checked before payment, because a second entry with the same id would be hidden from the
        // upgrade handlers, which change the first match.
        if (heroes.Any(h => h.Id == args.HeroId)) return FeatureResult.Failure(AlreadyOwned);
        var items = new StateItems(state);
        if (!items.TryTake([new CostItemModel(RewardTypeName.HeroShard, shards.HeroShardId, shards.SummonShardAmount)]))
            return FeatureResult.Failure(NotEnough);
        // The hero starts with an empty skill list; the skill code treats a missing entry as the
        // lowest skill level, so none has to be added here.
        heroes.Add(new HeroView(args.HeroId, CharacterStaticVars.MinLevel, 0, 0, Array.Empty<SkillProgressView>()));
        call.State.Replace(items.Apply(state) with { Heroes = heroes });
        return FeatureResult.Success();
    }

    /// <summary>
    /// Raises an owned hero by one level. The client names the target level, not the step, which
    /// lets the server compare it with the stored level.
    /// </summary>
    private static FeatureResult UpgradeHeroLevel(FeatureCall call)
    {
        if (call.ReadArguments<UpgradeHeroLevelArgs>() is not { } args) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        var heroes = state.Heroes?.ToList() ?? new List<HeroView>();
        var at = heroes.FindIndex(h => h.Id == args.HeroId);
        if (at < 0) return FeatureResult.Failure(NotOwned);
        if (args.Level != heroes[at].Level + 1) return FeatureResult.Failure(WrongStep);
        // The HeroLevel rows are shared by all heroes, and if several rows carry the same level,
        // the last one counts.
        var row = Rows(call, HeroTables.HeroLevel).LastOrDefault(l => l.Level == args.Level);
        if (row == null) return FeatureResult.Failure(NoSuchLevel);
        // Judged on the state as read, before the price is taken, so paying cannot make a
        // requirement fail.
        if (!StoredRequirements.AllJudgedHold(call, state, row.Requirements)) return FeatureResult.Failure(RequirementsNotMet);
        var items = new StateItems(state);
        if (!items.TryTake(row.Cost)) return FeatureResult.Failure(NotEnough);
        heroes[at] = heroes[at] with { Level = args.Level };
        call.State.Replace(items.Apply(state) with { Heroes = heroes });
        return FeatureResult.Success();
    }

    /// <summary>
    /// Moves an owned hero one star segment on. The client chooses how to split the price between
    /// the hero's own shards and universal ones; the server fixes the total.
    /// </summary>
    private static FeatureResult UpgradeStarLevel(FeatureCall call)
    {
        // The pattern also refuses arguments without a Cost, so cost is not null below.
        if (call.ReadArguments<UpgradeStarLevelArgs>() is not { Cost: { } cost } args) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        var heroes = state.Heroes?.ToList() ?? new List<HeroView>();
        var at = heroes.FindIndex(h => h.Id == args.HeroId);
        if (at < 0) return FeatureResult.Failure(NotOwned);
        var shards = Rows(call, HeroTables.Hero).FirstOrDefault(h => h.Id == args.HeroId);
        if (shards == null) return FeatureResult.Failure(UnknownHero);
        // The next step follows from the stored stars and segments. ToTableStep gives it in the
        // form used by the tables and the client, while the stored values further down come from
        // next.Level and next.Segment; do not store the arguments instead.
        var next = new StarLevelKey(heroes[at].StarCount, heroes[at].StarSegmentCount).NextKey;
        if (next.ToTableStep() != (args.Star, args.StarSegment)) return FeatureResult.Failure(WrongStep);
        var row = Rows(call, HeroTables.HeroStarSegmentCost).LastOrDefault(r => r.StarNumber == args.Star && r.SegmentNumber == args.StarSegment);
        if (row == null) return FeatureResult.Failure(NoSuchLevel);
        // Both parts must be non-negative and add up to the row's amount: for a price of 20, 15
        // and 5 pass, while 30 and -10 are refused although their sum is right.
        if (cost.HeroShardAmount < 0 || cost.UniversalShardAmount < 0 || cost.HeroShardAmount + cost.UniversalShardAmount != row.ShardAmount)
            return FeatureResult.Failure(BadArguments);

        var price = new List<CostItemModel>();
        // A part of zero is left out, so a player paying only with hero shards needs no universal
        // shard row.
        if (cost.HeroShardAmount > 0) price.Add(new CostItemModel(RewardTypeName.HeroShard, shards.HeroShardId, cost.HeroShardAmount));
        if (cost.UniversalShardAmount > 0)
        {
            // The universal shard is found by rarity: the hero's shard row gives the rarity, and
            // the first universal row with that rarity gives the id to charge.
            var rarity = Rows(call, InventoryTables.HeroShard).FirstOrDefault(s => s.Id == shards.HeroShardId)?.RarityId;
            var universal = Rows(call, InventoryTables.HeroShardUniversal).FirstOrDefault(u => u.RarityId == rarity);
            if (universal == null) return FeatureResult.Failure(NotEnough);
            price.Add(new CostItemModel(RewardTypeName.HeroShardUniversal, universal.Id, cost.UniversalShardAmount));
        }
        var items = new StateItems(state);
        // Taken before the star rewards are given, so those rewards cannot help to pay for the
        // step that earns them.
        if (!items.TryTake(price)) return FeatureResult.Failure(NotEnough);
        // Rewards come only with a step that completes a star, not with each segment. The hero is
        // passed before its entry is changed, because the unlock check must see the old star
        // count.
        if (next.Level > heroes[at].StarCount) GrantSkillStarRewards(call, heroes[at], next.Level, items);
        heroes[at] = heroes[at] with { StarCount = next.Level, StarSegmentCount = next.Segment };
        call.State.Replace(items.Apply(state) with { Heroes = heroes });
        return FeatureResult.Success();
    }

    /// <summary>
    /// A completed star moves every skill the hero already has to that star step, which grants the step's rewards:
    /// a skill the hero has is one whose kind is unlocked at the hero's level and stars before the step.
    /// </summary>
    private static void GrantSkillStarRewards(FeatureCall call, HeroView hero, int star, StateItems items)
    {
        // Only a progression id that exists in the table counts, compared by exact ordinal match.
        var progressions = Rows(call, SkillTables.HeroSkillStarProgression).Select(p => p.Id).ToHashSet(StringComparer.Ordinal);
        var rewards = Rows(call, SkillTables.HeroSkillStarReward).ToList();
        foreach (var skill in Rows(call, SkillTables.HeroSkill).Where(s => s.HeroId == hero.Id))
        {
            // A skill is passed over when the hero lacks it, when it has no known star
            // progression, or when the star lies outside 1 to 5.
            if (!HasSkill(call, hero, skill) || skill.StarProgressionId == null || !progressions.Contains(skill.StarProgressionId) || star is < 1 or > 5) continue;
            // The last reward row for the skill and star is used, and a skill without one grants
            // nothing.
            foreach (var reward in rewards.LastOrDefault(r => r.SkillId == skill.Id && r.Star == star)?.Reward ?? []) items.Give(reward);
        }
    }

    /// <summary>
    /// Whether the hero has the skill: the first unlock row of the skill's kind asks for a hero level and a number of
    /// whole stars (0 asks nothing); a kind without a row is always unlocked.
    /// </summary>
    internal static bool HasSkill(FeatureCall call, HeroView hero, SkillModel skill)
    {
        // Both conditions must hold: a row with MinLevel 10 and MinStar 2 keeps the skill locked
        // at level 12 with one star.
        var unlock = Rows(call, SkillTables.HeroSkillTypeUnlock).FirstOrDefault(u => u.TypeId == skill.TypeId);
        return unlock == null
            || ((unlock.MinLevel <= 0 || hero.Level >= unlock.MinLevel) && (unlock.MinStar <= 0 || hero.StarCount >= unlock.MinStar));
    }

    /// <summary>The stored level of a skill the hero has: 1 until its first upgrade.</summary>
    internal static int SkillLevel(HeroView hero, long skillId) =>
        Math.Max(hero.Skills?.FirstOrDefault(s => s.SkillId == skillId)?.Level ?? 0, CharacterStaticVars.MinAbilityLevel);

    /// <summary>
    /// Raises one skill of an owned hero by a level. Price and star condition depend on the hero's
    /// rarity and the target level; the rewards depend on the skill itself.
    /// </summary>
    private static FeatureResult UpgradeSkillLevel(FeatureCall call)
    {
        if (call.ReadArguments<UpgradeSkillLevelArgs>() is not { } args) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        var heroes = state.Heroes?.ToList() ?? new List<HeroView>();
        var at = heroes.FindIndex(h => h.Id == args.HeroId);
        if (at < 0) return FeatureResult.Failure(NotOwned);
        // Matching the hero id as well keeps a skill of another hero from being stored on this
        // one.
        var skill = Rows(call, SkillTables.HeroSkill).FirstOrDefault(s => s.Id == args.SkillId && s.HeroId == args.HeroId);
        var core = Rows(call, HeroTables.HeroCore).FirstOrDefault(h => h.Id == args.HeroId);
        if (skill == null || core == null) return FeatureResult.Failure(UnknownHero);
        var hero = heroes[at];
        if (!HasSkill(call, hero, skill)) return FeatureResult.Failure(RequirementsNotMet);
        var skills = hero.Skills?.ToList() ?? new List<SkillProgressView>();
        var progress = skills.FindIndex(s => s.SkillId == args.SkillId);
        // The same floor as in SkillLevel: a skill without an entry stands at MinAbilityLevel, so
        // its first accepted upgrade is MinAbilityLevel + 1.
        var current = progress < 0 ? CharacterStaticVars.MinAbilityLevel : Math.Max(skills[progress].Level, CharacterStaticVars.MinAbilityLevel);
        if (args.Level != current + 1) return FeatureResult.Failure(WrongStep);
        var row = Rows(call, SkillTables.HeroSkillLevel).LastOrDefault(l => l.RarityId == core.RarityId && l.Level == args.Level);
        if (row == null) return FeatureResult.Failure(NoSuchLevel);
        if (hero.StarCount < row.MinStarCount) return FeatureResult.Failure(RequirementsNotMet);
        var items = new StateItems(state);
        if (!items.TryTake(row.Cost)) return FeatureResult.Failure(NotEnough);
        // Runs after the payment and uses the last matching row; a level without a reward row is
        // still a valid upgrade.
        foreach (var reward in Rows(call, SkillTables.HeroSkillLevelReward).Where(r => r.SkillId == args.SkillId && r.Level == args.Level).LastOrDefault()?.Reward ?? [])
            items.Give(reward);
        var updated = new SkillProgressView(args.SkillId, args.Level);
        // The entry is created at the first upgrade and replaced in place afterwards, so a skill
        // keeps one entry.
        if (progress < 0) skills.Add(updated);
        else skills[progress] = updated;
        heroes[at] = hero with { Skills = skills };
        call.State.Replace(items.Apply(state) with { Heroes = heroes });
        return FeatureResult.Success();
    }

    /// <summary>
    /// Raises a gun by one level, and also serves to obtain it, since a gun the player lacks counts
    /// as level 0.
    /// </summary>
    private static FeatureResult UpgradeGunLevel(FeatureCall call)
    {
        if (call.ReadArguments<UpgradeGunLevelArgs>() is not { Level: { } level } args) return FeatureResult.Failure(BadArguments);
        // Checked against the Gun table first, because a missing entry in the state is no error
        // here and would not reveal an unknown id.
        if (!Rows(call, GunTables.Gun).Any(g => g.Id == args.GunId)) return FeatureResult.Failure(UnknownGun);
        var state = call.State.Read();
        var guns = state.Guns?.ToList() ?? new List<GunView>();
        var at = guns.FindIndex(g => g.GunId == args.GunId);
        // For a gun not in the list the only accepted level is 1, paid for by the level 1 row like
        // any other step.
        var current = at < 0 ? 0 : guns[at].Level;
        if (level != current + 1) return FeatureResult.Failure(WrongStep);
        var row = Rows(call, GunTables.GunLevel).LastOrDefault(l => l.GunId == args.GunId && l.Level == level);
        if (row == null) return FeatureResult.Failure(NoSuchLevel);
        if (!StoredRequirements.AllJudgedHold(call, state, row.Requirements)) return FeatureResult.Failure(RequirementsNotMet);
        var items = new StateItems(state);
        if (!items.TryTake(row.Cost)) return FeatureResult.Failure(NotEnough);
        if (at < 0) guns.Add(new GunView(args.GunId, level));
        else guns[at] = guns[at] with { Level = level };
        call.State.Replace(items.Apply(state) with { Guns = guns });
        return FeatureResult.Success();
    }

    private static FeatureResult EquipGun(FeatureCall call)
    {
        if (call.ReadArguments<EquipGunArgs>() is not { } args) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        // Comparing with true also refuses a state that has no gun list. An entry at level 0 does
        // not count as owned.
        if (state.Guns?.Any(g => g.GunId == args.GunId && g.Level > 0) != true) return FeatureResult.Failure(NotOwned);
        call.State.Replace(state with { EquippedGun = args.GunId });
        return FeatureResult.Success();
    }

    private static FeatureResult UpgradeCharacterLevel(FeatureCall call)
    {
        if (call.ReadArguments<UpgradeCharacterLevelArgs>() is not { Level: { } level }) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        // A state without a character counts as level 1, so the first accepted upgrade is to level
        // 2.
        var current = state.Character?.CharacterLevel ?? 1;
        if (level != current + 1) return FeatureResult.Failure(WrongStep);
        // This table is keyed by level, so the row is fetched directly; a missing table and a
        // missing row give the same answer.
        if (call.Tables.Get(CharacterLevelTables.CharacterLevel) is not { } table || !table.TryGetValue(level, out var row))
            return FeatureResult.Failure(NoSuchLevel);
        if (!StoredRequirements.AllJudgedHold(call, state, row.Requirements)) return FeatureResult.Failure(RequirementsNotMet);
        var items = new StateItems(state);
        if (!items.TryTake(row.Cost)) return FeatureResult.Failure(NotEnough);
        call.State.Replace(items.Apply(state) with { Character = new CharacterView(level) });
        return FeatureResult.Success();
    }

    /// <summary>The stored inventory as counts by (type, id), changed by prices and rewards and written back in its order.</summary>
    private sealed class StateItems
    {
        /// <summary>
        /// The working copy that TryTake and Give change; the stored state sees it only through
        /// Apply and the handler's Replace.
        /// </summary>
        private readonly List<InventoryItemView> _items;

        /// <summary>
        /// ToList makes a new list, so changes here do not reach the list inside the state that was
        /// read.
        /// </summary>
        public StateItems(GetStateResponse state) => _items = state.Inventory?.Items?.ToList() ?? new List<InventoryItemView>();

        /// <summary>
        /// Adds up all entries with the same type and id; an item that is not listed counts as 0.
        /// </summary>
        private long Count(string type, long id) => _items.Where(i => i.Type == type && i.Id == id).Sum(i => i.Quantity);

        /// <summary>Takes the whole price, or nothing when any part of it is missing.</summary>
        public bool TryTake(IEnumerable<CostItemModel>? price)
        {
            // Parts for the same item are judged together: two parts of 60 need 120, so a stock of
            // 100 fails although it covers either part alone. A missing price becomes an empty one
            // and succeeds.
            var grouped = (price ?? []).Where(p => p.Amount != 0).GroupBy(p => (p.Type, (long)p.Id)).ToList();
            // A negative sum is refused, because taking it would add items. All groups are checked
            // before the first is taken, which is what makes the payment all or nothing.
            if (grouped.Any(g => g.Sum(p => p.Amount) < 0 || Count(g.Key.Type, g.Key.Item2) < g.Sum(p => p.Amount))) return false;
            foreach (var group in grouped) Add(group.Key.Type, group.Key.Item2, -group.Sum(p => p.Amount));
            return true;
        }

        /// <summary>Adds an inventory reward; rewards of other kinds are granted by their own features.</summary>
        public void Give(IReward reward)
        {
            // Amounts of zero or less are ignored, so a reward can never lower the stock.
            if (InventoryTables.InventoryTypes.Contains(reward.Type) && reward.Amount > 0) Add(reward.Type, reward.Id, reward.Amount);
        }

        /// <summary>
        /// Changes the first entry of the pair in place, or appends a new one. An entry that
        /// reaches zero stays in the list.
        /// </summary>
        private void Add(string type, long id, long amount)
        {
            var at = _items.FindIndex(i => i.Type == type && i.Id == id);
            if (at < 0) _items.Add(new InventoryItemView(type, id, amount));
            else _items[at] = _items[at] with { Quantity = _items[at].Quantity + amount };
        }

        /// <summary>
        /// Replaces the whole inventory, so pass the state this object was built from and call it
        /// after the last TryTake or Give.
        /// </summary>
        public GetStateResponse Apply(GetStateResponse state) => state with { Inventory = new InventoryView(_items) };
    }
}
