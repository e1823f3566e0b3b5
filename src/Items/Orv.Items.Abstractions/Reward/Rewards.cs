using ZoServer.View;
using Offer.View.Rpc;
using Inventory.View.Rpc;
using Orv.Reward.Abstractions;

namespace Orv.Reward.Abstractions
{
    /// <summary>Reward type keys; compared exactly, case included. "resourceProducer" has no constant of its own.</summary>
    public static class RewardTypeName
    {
        public const string Hero = "hero";
        public const string Material = "material";
        public const string Premium = "premium";
        public const string HeroShard = "heroShard";
        public const string HeroShardUniversal = "heroShardUniversal";
        public const string Gun = "gun";
        public const string DailyPoint = "dailyPoint";
        public const string RewardPlan = "rewardPlan";
        public const string LootboxChanced = "lootboxChanced";
        public const string LootboxChoiced = "lootboxChoiced";
        public const string HeroConversion = "heroConversion";
        public const string QuestItem = "questItem";
        public const string Bonus = "bonus";
        public const string Resident = "resident";
    }

    /// <summary>Rarity of rewards, cost items, inventory items, heroes and guns.</summary>
    public enum RarityColor
    {
        None = 0,
        Green = 1,
        Blue = 2,
        Purple = 3,
        Gold = 4,
    }

    /// <summary>One reward: a type key, an id within the type and an amount.</summary>
    public interface IReward
    {
        bool IsVisible { get; }
        string Type { get; }
        int Id { get; }
        long Amount { get; }
    }

    /// <summary>A list of rewards.</summary>
    public interface IRewards
    {
        /// <summary>The visible rewards, in list order, evaluated anew at each enumeration.</summary>
        IEnumerable<IReward> VisibleItems { get; }

        IReadOnlyList<IReward> AllItems { get; }
    }

    /// <summary>Grants the rewards of the type keys a module owns.</summary>
    public interface IRewardProvider
    {
        IEnumerable<string> GetSupportedRewardTypes();

        void ClaimReward(IReward reward, string analReason);
    }

    /// <summary>Describes the rewards of the type keys a module owns.</summary>
    public interface IRewardInfoHelper
    {
        string GetAssetId(long id, string type);
        RarityColor GetRarity(long id, string type);
        string GetLabel(long id, string type);
        string GetNameLocale(long id, string type);
        string GetDescriptionLocale(long id, string type);
        string? GetResourceAmountText(long id, string type);
    }

    /// <summary>
    /// The reward registry: routes each grant to the provider of its type key and each description to the info
    /// helper of its type key. Modules register while they initialise; nothing is thrown to callers.
    /// </summary>
    public interface IRewardDataManager
    {
        void RegisterProvider(IRewardProvider provider, IRewardInfoHelper? infoHelper);
        void GiveReward(IReward reward, string analReason);
        void GiveRewards(IRewards rewards, string analReason);
        void GiveRewards(IEnumerable<IReward> rewards, string analReason);
        string GetAssetId(long id, string type);
        string GetLabel(long id, string type);
        string GetNameLocale(long id, string type);
        string GetDescriptionLocale(long id, string type);
        string? GetResourceAmountText(long id, string type);
        RarityColor GetRarity(int id, string type);
        string GetName(long id, string type);
    }

    /// <summary>How a reward is named on screen.</summary>
    public static class RewardNames
    {
        /// <summary>The reward's name in the player's language; its config label only when it has no name, else its type.</summary>
        public static string DisplayName(this IRewardDataManager? rewards, long id, string type)
        {
            var name = rewards?.GetName(id, type);
            if (!string.IsNullOrEmpty(name)) return name;
            var label = rewards?.GetLabel(id, type);
            return string.IsNullOrEmpty(label) ? type : label;
        }
    }
}

namespace Orv.Reward.Model
{
    /// <summary>
    /// One reward; the values never change and the object has reference semantics. Read from configuration as
    /// {"type", "id", "amount"}.
    /// </summary>
    public sealed class Reward : IReward
    {
        private static readonly HashSet<string> InvisibleTypes = new(StringComparer.Ordinal) { RewardTypeName.RewardPlan };

        [System.Text.Json.Serialization.JsonConstructor]
        public Reward(string type, int id, long amount)
        {
            Type = type;
            Id = id;
            Amount = amount;
        }

        /// <summary>From an offer's reward record; the id keeps its low 32 bits.</summary>
        public Reward(RewardView view)
            : this(view.Type ?? string.Empty, unchecked((int)view.Id), view.Amount)
        {
        }

        /// <summary>From a granted-resource record; the id keeps its low 32 bits.</summary>
        public Reward(ResourceView view)
            : this(view.Type ?? string.Empty, unchecked((int)view.Id), view.Amount)
        {
        }

        public bool IsVisible => !InvisibleTypes.Contains(Type);

        public string Type { get; }

        public int Id { get; }

        public long Amount { get; }

        public override string ToString() => $"{Type}:{Id}x{Amount}";
    }

    /// <summary>A list of rewards over one list.</summary>
    public sealed class Rewards : IRewards
    {
        private readonly List<IReward> _items;

        /// <summary>Copies the entries into a new list.</summary>
        public Rewards(IEnumerable<Reward> rewards)
        {
            ArgumentNullException.ThrowIfNull(rewards);
            _items = new List<IReward>(rewards);
        }

        /// <summary>Stores the given list itself: entries added later show through.</summary>
        public Rewards(List<IReward> rewards)
        {
            _items = rewards ?? throw new ArgumentNullException(nameof(rewards));
        }

        /// <summary>One reward per offer reward record, in order.</summary>
        public Rewards(IEnumerable<RewardView> views) : this(views.Select(v => new Reward(v)))
        {
        }

        /// <summary>One reward per granted-resource record, in order.</summary>
        public Rewards(IEnumerable<ResourceView> views) : this(views.Select(v => new Reward(v)))
        {
        }

        public IEnumerable<IReward> VisibleItems
        {
            get
            {
                foreach (var item in _items)
                {
                    if (item.IsVisible) yield return item;
                }
            }
        }

        public IReadOnlyList<IReward> AllItems => _items;
    }
}
