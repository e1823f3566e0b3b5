/*
 * Counts bonus points per gacha and turns them into rewards taken one after another from a
 * configured sequence. RegisterParsers or SetTables supplies the bonus and loop tables, and the
 * setters restore the points and the last bonus id from the login state. AddBonusPoints raises the
 * points with each opening, and ClaimBonus spends them in whole thresholds, grants the bonuses and
 * reports them to the server. The two dictionaries are the only per-gacha state, and a gacha
 * missing from them counts as 0 points and last bonus 0.
 */
using Orv.Analytics.Abstractions;
using Orv.Commons.Configs;
using Orv.GachaSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.GachaSystem.Runtime;

/// <summary>Bonus points per gacha and the looping bonus sequence they pay for.</summary>
public sealed class GachaBonusSystem : IBonusSystem
{
    public const string BonusReason = "Gacha_Bonus_Reward";

    private readonly IDataCache? _dataCache;
    private readonly ITimeSystem? _timeSystem;
    private readonly GachaServerRequests _requests;
    private readonly IRewardDataManager? _rewardDataManager;
    private readonly IGachaSystem _gachaSystem;
    private readonly Dictionary<int, int> _spinsCountSinceLastBonus = new();
    private readonly Dictionary<int, int> _lastBonusId = new();
    private ConfigRows<int, GachaBonusModel>? _gachaBonusModels;
    /// <summary>
    /// Both tables stay null until their parser callback or SetTables fills them. WaitForData waits
    /// on exactly that, and until then the claim sees empty lists.
    /// </summary>
    private ConfigRows<string, GachaBonusLoopModel>? _gachaBonusLoopModels;

    public GachaBonusSystem(IDataCache? dataCache, ITimeSystem? timeSystem, GachaServerRequests requests,
        IRewardDataManager? rewardDataManager, IGachaSystem gachaSystem)
    {
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _requests = requests;
        _rewardDataManager = rewardDataManager;
        _gachaSystem = gachaSystem;
    }

    /// <summary>The analytics service; none sends nothing.</summary>
    public IAnalytics? Analytics { get; set; }

    public void RegisterParsers()
    {
        _dataCache?.Register(GachaTables.GachaBonus, rows => { Debugger.Message("GachaBonus parsed"); _gachaBonusModels = rows; });
        _dataCache?.Register(GachaTables.GachaBonusLoop, rows => { Debugger.Message("GachaBonusLoop parsed"); _gachaBonusLoopModels = rows; });
    }

    /// <summary>Replaces the two bonus tables (as a delivery of the configuration does).</summary>
    public void SetTables(ConfigRows<int, GachaBonusModel>? bonuses, ConfigRows<string, GachaBonusLoopModel>? loops)
    {
        _gachaBonusModels = bonuses;
        _gachaBonusLoopModels = loops;
    }

    /// <summary>
    /// A gacha without an entry starts from 0, so the first chest needs no setup.
    /// </summary>
    public void AddBonusPoints(int points, int gachaId) => _spinsCountSinceLastBonus[gachaId] = GetCurrentBonusPoints(gachaId) + points;

    public void SetSpinsSinceLastBonus(int viewGachaId, int viewSpinCountSinceLastBonus) =>
        _spinsCountSinceLastBonus[viewGachaId] = viewSpinCountSinceLastBonus;

    public void SetLastBonusId(int viewGachaId, int viewLastBonusId) => _lastBonusId[viewGachaId] = viewLastBonusId;

    /// <summary>
    /// Pays every full threshold at once. With 25 points and a threshold of 10, count is 2, two
    /// bonuses are claimed and 5 points stay. If the sequence yields only one bonus, 25 - 1 * 10
    /// leaves 15.
    /// </summary>
    public void ClaimBonus(int gachaId, Action<IRewards>? onBonusClaimed)
    {
        Analytics?.SendGachaChest(GachaChetType.Hero_gacha_Bonus, 1);
        var now = _timeSystem?.CurrentDateTime ?? default;
        var threshold = GetBonusThreshold(gachaId);
        var points = GetCurrentBonusPoints(gachaId);
        var count = points / threshold;
        var collected = new List<GachaBonusModel>();
        for (var i = 0; i < count; i++)
        {
            // Each call moves the last bonus id forward, so the next pass picks the following
            // bonus of the sequence.
            var bonus = ClaimSingleBonus(gachaId);
            if (bonus == null) break;
            collected.Add(bonus);
        }
        _requests.SendBonusClaimRequest(gachaId, collected.Select(b => (long)b.Id).ToList(), now);
        // Points a missing bonus could not pay for stay with the player.
        _spinsCountSinceLastBonus[gachaId] = points - collected.Count * threshold;
        // Only the first reward of a bonus is shown, matching what ClaimSingleBonus grants. A
        // bonus without rewards adds nothing here, though its threshold is still spent.
        var rewards = collected
            .Where(b => b.Reward is { Count: > 0 })
            .Select(b => new Orv.Reward.Model.Reward(b.Reward![0].Type, b.Reward[0].Id, b.Reward[0].Amount))
            .ToList();
        onBonusClaimed?.Invoke(new Rewards(rewards));
    }

    /// <summary>
    /// Never below 1, because ClaimBonus divides by it. A gacha without a model therefore has a
    /// threshold of 1.
    /// </summary>
    public int GetBonusThreshold(int gachaId) => Math.Max(1, _gachaSystem.GetGachaModel(gachaId)?.BonusThreshold ?? 1);

    public int GetCurrentBonusPoints(int gachaId) => _spinsCountSinceLastBonus.GetValueOrDefault(gachaId);

    public bool IsBonusReady(int gachaId) => GetCurrentBonusPoints(gachaId) >= GetBonusThreshold(gachaId);

    /// <summary>
    /// Yields nothing when both tables are already in, so a caller goes on at once.
    /// </summary>
    public IEnumerable<object?> WaitForData()
    {
        foreach (var step in WaitWhile(() => _gachaBonusModels == null)) yield return step;
        foreach (var step in WaitWhile(() => _gachaBonusLoopModels == null)) yield return step;
    }

    public IEnumerable<object?> WaitWhile(Func<bool> condition)
    {
        while (condition()) yield return null;
    }

    /// <summary>
    /// The progress text is tied to gacha 1, whichever gacha is being shown.
    /// </summary>
    public string GetBonusProgressString() => GachaBonusRules.ProgressText(GetCurrentBonusPoints(1), GetBonusThreshold(1));

    /// <summary>The bonus that the next claim of the gacha pays.</summary>
    public IGachaBonusModel? GetNextBonus(int gachaId) =>
        GachaBonusRules.Next(Bonuses, Loops, gachaId, _lastBonusId.GetValueOrDefault(gachaId));

    public int GetLastBonusId(int gachaId) => _lastBonusId.GetValueOrDefault(gachaId);

    /// <summary>
    /// Built anew from the current table on each read, so a table delivered later counts from the
    /// next claim on.
    /// </summary>
    private IReadOnlyList<GachaBonusModel> Bonuses => _gachaBonusModels?.Values.ToList() ?? [];

    private IReadOnlyList<GachaBonusLoopModel> Loops => _gachaBonusLoopModels?.Values.ToList() ?? [];

    /// <summary>
    /// Finds the bonus after the last one, grants it and records it. Null means the sequence has
    /// none, which ends the loop in ClaimBonus with the last id unchanged.
    /// </summary>
    private GachaBonusModel? ClaimSingleBonus(int gachaId)
    {
        var last = _lastBonusId.GetValueOrDefault(gachaId);
        if (last > 0) Debugger.Log($"Last bonus id {last}");
        var bonus = GachaBonusRules.Next(Bonuses, Loops, gachaId, last);
        if (bonus == null)
        {
            Debugger.LogWarning($"Gacha {gachaId} has no bonus after {last}");
            return null;
        }
        Debugger.Message($"Claim bonus {bonus.Id}");
        if (bonus.Reward is { Count: > 0 } list) _rewardDataManager?.GiveReward(list[0], BonusReason);
        // Recorded even when the bonus has no reward; otherwise the next call would start from the
        // same place and find the same bonus again.
        _lastBonusId[gachaId] = bonus.Id;
        return bonus;
    }
}
