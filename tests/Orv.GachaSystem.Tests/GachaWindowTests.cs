using Offer.View.Rpc;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Runtime.Ui.Windows;
using Orv.Offers.Abstractions;
using Orv.Tests.Shared;

namespace Orv.GachaSystem.Tests;

/// <summary>Offers placed in the gacha, each with the template of its view.</summary>
internal sealed class GachaOffersDouble : IOffersModel
{
    private readonly Dictionary<int, (OfferView Offer, OfferClientData Data)> _offers = new();

    public event Action? OnReady { add { } remove { } }
    public event Action<int>? OnOfferChanged;
    public bool IsReady => true;

    public void Add(int offerId, string prefab) => _offers[offerId] = (
        new OfferView(offerId, "gacha_pack", DateTime.MaxValue, 1, []),
        new OfferClientData { OfferId = offerId, Placement = OfferPlacement.Gacha, Data = new OfferClientData.ViewData { Prefab = prefab } });

    public void Change(int offerId) => OnOfferChanged?.Invoke(offerId);

    public bool TakeOffer(int offerId) => false;
    public bool TryGetActiveOffer(int offerId, out OfferView? offer)
    {
        offer = _offers.TryGetValue(offerId, out var o) ? o.Offer : null;
        return offer != null;
    }
    public bool TryGetOfferClientData(int offerId, out OfferClientData? data)
    {
        data = _offers.TryGetValue(offerId, out var o) ? o.Data : null;
        return data != null;
    }
    public IEnumerable<OfferClientData> GetOfferClientDataForEntity(int entityId, OfferEntityType type) => [];
    public IEnumerable<OfferView> GetAllActiveOffers() => _offers.Values.Select(o => o.Offer);
}

/// <summary>An offer's view that fails as it is set up: it throws, or it removes itself (its offer is gone).</summary>
internal sealed class FailingOfferView : Component, IOfferInitializable
{
    public bool Throws { get; set; }

    public void Init(int offerId)
    {
        if (Throws) throw new InvalidOperationException("no rewards to list");
        SceneObject.Destroy();
    }
}

internal sealed class OfferViewDouble : Component, IOfferInitializable
{
    public int? OfferId { get; private set; }
    public void Init(int offerId) => OfferId = offerId;
}

public sealed class GachaWindowTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_offer_whose_view_fails_leaves_the_place_to_the_next_gacha_offer(bool throws)
    {
        var rig = new GachaRig();
        var offers = new GachaOffersDouble();
        var loader = new TemplateTable();
        loader.Templates["broken_offer"] = new Template("broken_offer", o => o.AddComponent<FailingOfferView>().Throws = throws);
        loader.Templates["gacha_offer"] = new Template("gacha_offer", o => o.AddComponent<OfferViewDouble>());
        offers.Add(10, "broken_offer");
        using var host = UiServices.BindQuiet(new HeadlessHost());
        var c = host.World.Container;
        c.BindInstance<Abstractions.IGachaSystem>(rig.Gacha);
        c.BindInstance<Orv.Inventory.Abstractions.IInventory>(rig.Inventory);
        c.BindInstance<Orv.Refillables.Abstractions.IRefillablesSystem>(rig.Refillables);
        c.BindInstance<Orv.TimeSystem.Abstractions.ITimeSystem>(rig.Time);
        c.BindInstance<IOffersModel>(offers);
        c.BindInstance<Orv.AddressablesSystem.Abstractions.IResourceLoader>(loader);
        Blanks.StandInFor(host);
        var root = host.World.CreateObject("GachaMainWindow");
        root.AddComponent<RectTransform>();
        var container = root.CreateChild("Offer").AddComponent<RectTransform>();
        var window = root.AddComponent<GachaMainWindow>();
        window.OfferContainer = container;
        host.RunFrame();
        window.Initialize(new WindowManagerDouble());
        window.Show();
        host.RunFrame();
        Assert.Null(window.CurrentOffer);
        Assert.Empty(container.Transform.Children);

        // A second gacha offer arriving later gets its view.
        offers.Add(11, "gacha_offer");
        offers.Change(11);
        host.RunFrame();
        Assert.Equal(11, window.CurrentOffer);
        Assert.Equal(11, Assert.Single(container.GetComponentsInChildren<OfferViewDouble>()).OfferId);
    }
}
