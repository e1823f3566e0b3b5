using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.GachaSystem.Abstractions;

/// <summary>
/// The hero gacha: opens chests for premium tickets or the free spin, draws their rewards from the login seed and
/// the gacha's spin counter, and reports each opening to the server.
/// </summary>
public interface IGachaSystem
{
    /// <summary>Raised once per chest, right after its reward is drawn, with the gacha id.</summary>
    event Action<long>? GachaSpinTaken;

    bool IsInitialized { get; }

    IBonusSystem? BonusSystem { get; }

    /// <summary>The free spin holds at least 1, or a premium ticket is held.</summary>
    bool IsGachaSpinAvailable { get; }

    /// <summary>Opens as many chests as premium tickets allow, at most 10; nothing without a ticket.</summary>
    void OpenPremiumChests(Action<IReadOnlyList<IReward>>? showChests, int gachaId);

    /// <summary>Opens one chest with the free spin or, while it holds none, a premium ticket; nothing without either.</summary>
    void OpenOneChest(Action<IReadOnlyList<IReward>>? showChest, int gachaId);

    IReadOnlyDictionary<long, ProbabilityItemModel> GetAllRewardsProbabilities(int gachaId);

    IGachaConfigModel? GetGachaModel(int gachaId);

    string GetPoolName(int groupId);

    int GetGachaTotalCount(long gachaId);

    bool CheckRequirementsGachaModel(int gachaId);

    IRequirements GetRequirementsGachaModel(int gachaId);

    bool TryGetActiveGachaModel(out IGachaConfigModel? gachaModel);
}

/// <summary>Bonus points of the gachas: every chest earns one; each threshold reached pays one bonus of the sequence.</summary>
public interface IBonusSystem
{
    void RegisterParsers();
    void AddBonusPoints(int points, int gachaId);
    void SetSpinsSinceLastBonus(int viewGachaId, int viewSpinCountSinceLastBonus);
    void SetLastBonusId(int viewGachaId, int viewLastBonusId);
    void ClaimBonus(int gachaId, Action<IRewards>? onBonusClaimed);
    int GetBonusThreshold(int gachaId);
    int GetCurrentBonusPoints(int gachaId);
    bool IsBonusReady(int gachaId);

    /// <summary>A frame-stepped wait (one step per frame) until both bonus tables are in.</summary>
    IEnumerable<object?> WaitForData();

    string GetBonusProgressString();
}

/// <summary>The chance of one pool reward per chest, in percent of all chests.</summary>
public sealed record ProbabilityItemModel(float Probability, long Id, bool IsHero, long RewardItemId, string RewardItemType, long Amount, long PoolId);
