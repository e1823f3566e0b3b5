/*
 * Stands in for the services around the outpost: requirement checks, exchange items, offers and
 * windows. Nothing here runs by itself: a test calls `Check` on the dispatcher or `Changed` on the
 * offers to set callbacks going, then reads the windows opened from `Windows.Shown`. The exchange
 * and offer doubles are ready from the start and never raise `OnReady`.
 */
using Offer.View.Rpc;
using Orv.Core.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Offers.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Outpost.Tests;

/// <summary>The kinds the outpost doubles share.</summary>
internal static class OutpostDoubles
{
    /// <summary>The kind of the builder offer's view condition.</summary>
    public const string ViewKind = "offerView";
}

/// <summary>An analytics double that records nothing.</summary>
internal sealed class QuietAnalytics : Orv.Tests.Shared.AnalyticsDouble;

/// <summary>A requirement dispatcher that keeps its listeners and calls the ones whose requirements hold on each check.</summary>
internal sealed class ListeningDispatcher : IRequirementDispatcher
{
    private readonly Dictionary<Guid, (IRequirements Requirements, Action Callback)> _listeners = new();

    /// <summary>
    /// `priority` is not kept, so it has no influence on the calling order; the returned id is the
    /// only handle for removal.
    /// </summary>
    public Guid AddListener(IRequirements requirements, Action callback, Priority priority)
    {
        var id = Guid.NewGuid();
        _listeners[id] = (requirements, callback);
        return id;
    }

    public bool RemoveListener(Guid id) => _listeners.Remove(id);

    public void Check()
    {
        // The copy lets a callback add or remove listeners during the pass. A listener removed
        // this way is still called in the same pass if its requirements hold, and one added waits
        // for the next `Check`.
        foreach (var (requirements, callback) in _listeners.Values.ToList())
            if (requirements.Check()) callback();
    }
}

internal sealed class Exchanges(params IExchangeItem[] items) : IExchangeService
{
    /// <summary>
    /// The empty accessors drop subscribers, so code under test has to look at `Status` rather than
    /// wait for the event.
    /// </summary>
    public event Action? OnReady { add { } remove { } }
    public ServiceStatus Status => ServiceStatus.Initialized;
    public IExchangeItem? Get(long id) => items.FirstOrDefault(i => i.Id == id);
    public IEnumerable<IExchangeItem> Items => items;
}

internal sealed class Offers(IReadOnlyList<OfferView> offers) : IOffersModel
{
    /// <summary>
    /// A copy of the constructor's list, so a test can change the active offers without touching
    /// its own list. The change stays silent until `Changed` is called.
    /// </summary>
    public List<OfferView> Active { get; } = offers.ToList();
    public event Action? OnReady { add { } remove { } }
    public event Action<int>? OnOfferChanged;
    public bool IsReady => true;
    public bool TakeOffer(int offerId) => false;

    public bool TryGetActiveOffer(int offerId, out OfferView? offer)
    {
        offer = Active.FirstOrDefault(o => o.OfferId == offerId);
        return offer != null;
    }

    /// <summary>
    /// Succeeds for any id, even one that is not in `Active`, and builds new data on each call with
    /// a single `ViewKind` requirement.
    /// </summary>
    public bool TryGetOfferClientData(int offerId, out OfferClientData? data)
    {
        data = new OfferClientData
        {
            OfferId = offerId,
            ViewRequirement = [new Requirement(OutpostDoubles.ViewKind, null)],
        };
        return true;
    }

    public IEnumerable<OfferClientData> GetOfferClientDataForEntity(int entityId, OfferEntityType type) => [];
    public IEnumerable<OfferView> GetAllActiveOffers() => Active;
    public void Changed(int id) => OnOfferChanged?.Invoke(id);
}

/// <summary>
/// Both presenter interfaces write to the same list, so the order of windows across them can be
/// checked. A null builder or building leaves a gap in the text: offer 7 without a builder for
/// building 3 reads "offer 7 free  building 3", with two spaces.
/// </summary>
internal sealed class Windows : IOfferWindowsPresenter, ICommonWindowsPresenter
{
    public List<string> Shown { get; } = new();
    public void ShowSecondBuilderOfferWindow(int offerId, IExchangeItem? freeBuilder, int? buildingId) =>
        Shown.Add($"offer {offerId} free {freeBuilder?.Id} building {buildingId}");
    public void ShowSecondBuilderFreeWindow(IExchangeItem? freeBuilder, int? buildingId) => Shown.Add($"free {freeBuilder?.Id} building {buildingId}");
    public void ShowBuildQueueWindow() => Shown.Add("queue");
}
