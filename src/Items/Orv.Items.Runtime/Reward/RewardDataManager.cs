/*
 * Keeps two lookup tables by reward type, one for granting and one for display data, both filled
 * by RegisterProvider and emptied by StopService. Grants end in GiveReward, which hands each
 * reward to its provider. Display queries find their helper through Helper and, except for
 * GetRarity, run inside Lookup, so a missing or throwing helper yields a neutral value. Providers
 * must be registered before rewards of their types are given, or those rewards are only logged.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.Game.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Reward.Runtime;

/// <summary>
/// Routes every grant to the provider registered for its type key and every description to the info helper of its
/// type key. The first registration of a key stays. A reward that has no provider, or whose provider fails, is logged
/// and skipped; the rest of its list is still given. Nothing is thrown to the caller.
/// </summary>
public class RewardDataManager : ServiceBase, IRewardDataManager, IService
{
    private readonly Dictionary<string, IRewardProvider> _providers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IRewardInfoHelper> _infoHelpers = new(StringComparer.Ordinal);
    private readonly ILocalizationService _localization;

    public RewardDataManager(ILocalizationService localizationService) => _localization = localizationService;

    public void RegisterProvider(IRewardProvider provider, IRewardInfoHelper? infoHelper)
    {
        ArgumentNullException.ThrowIfNull(provider);
        foreach (var key in provider.GetSupportedRewardTypes())
        {
            // The two tables fill independently: if a first provider claims a key without a
            // helper, a later registration for that key is refused as provider, yet its helper is
            // still accepted.
            if (!_providers.TryAdd(key, provider))
                Debugger.Message("Reward provider for type " + key + " already registered.");
            if (infoHelper != null && !_infoHelpers.TryAdd(key, infoHelper))
                Debugger.Message("Reward info helper for type " + key + " already registered.");
        }
    }

    public void GiveReward(IReward reward, string analReason)
    {
        // A null entry in a list is passed over without a log line.
        if (reward == null) return;
        if (!_providers.TryGetValue(reward.Type, out var provider))
        {
            Debugger.Message("no provider for reward type: " + reward.Type);
            return;
        }
        try
        {
            provider.ClaimReward(reward, analReason);
        }
        catch (Exception exception)
        {
            Debugger.LogError(string.Format("Reward {0} {1} x{2} could not be given: {3}", reward.Type, reward.Id, reward.Amount, exception.Message));
        }
    }

    public void GiveRewards(IRewards rewards, string analReason) => GiveRewards(rewards.AllItems, analReason);

    public void GiveRewards(IEnumerable<IReward> rewards, string analReason)
    {
        foreach (var reward in rewards) GiveReward(reward, analReason);
    }

    public string GetAssetId(long id, string type) => Lookup(id, type, (h, i, t) => h.GetAssetId(i, t)) ?? string.Empty;

    public string GetLabel(long id, string type) => Lookup(id, type, (h, i, t) => h.GetLabel(i, t)) ?? string.Empty;

    public string GetNameLocale(long id, string type) => Lookup(id, type, (h, i, t) => h.GetNameLocale(i, t)) ?? string.Empty;

    public string GetDescriptionLocale(long id, string type) => Lookup(id, type, (h, i, t) => h.GetDescriptionLocale(i, t)) ?? string.Empty;

    /// <summary>
    /// Null comes back only when the helper itself returns null; a missing or failing helper gives
    /// an empty string, so callers can tell the two apart.
    /// </summary>
    public string? GetResourceAmountText(long id, string type) => Lookup(id, type, (h, i, t) => h.GetResourceAmountText(i, t));

    /// <summary>
    /// Has its own try block because Lookup only carries strings; None stands for both a missing
    /// helper and a failed one.
    /// </summary>
    public RarityColor GetRarity(int id, string type)
    {
        if (Helper(type) is not { } helper) return RarityColor.None;
        try
        {
            return helper.GetRarity(id, type);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Reward info of " + type + " failed: " + exception.Message);
            return RarityColor.None;
        }
    }

    public string GetName(long id, string type)
    {
        // The key is empty when no helper answers, and an untranslated key is returned as it is,
        // so the result may be a raw locale key.
        var key = GetNameLocale(id, type);
        return _localization.Translate(key) ?? key;
    }

    public override void StopService()
    {
        base.StopService();
        // Keys become free again here, so after a stop providers have to register anew before
        // anything can be granted.
        _providers.Clear();
        _infoHelpers.Clear();
    }

    private IRewardInfoHelper? Helper(string type)
    {
        // Dictionary throws on a null key, so a null type is searched as an empty one.
        if (_infoHelpers.TryGetValue(type ?? string.Empty, out var helper)) return helper;
        Debugger.Message("no info helper for reward type: " + type);
        return null;
    }

    private string? Lookup(long id, string type, Func<IRewardInfoHelper, long, string, string?> lookup)
    {
        if (Helper(type) is not { } helper) return string.Empty;
        try
        {
            return lookup(helper, id, type);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Reward info of " + type + " failed: " + exception.Message);
            return string.Empty;
        }
    }
}
