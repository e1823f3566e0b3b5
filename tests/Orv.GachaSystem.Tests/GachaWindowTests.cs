/*
 * Tests the gacha main window on a headless host, with no real game content. Rig binds GachaRig's
 * systems and the offer and template doubles into the host's container, builds the window's object
 * tree by hand and assigns its widgets. A test then sets up state, calls Show, which initializes
 * and shows the window and runs a frame, and reads the widgets back. GachaOffersDouble supplies
 * the offers, and their prefab names lead through TemplateTable to FailingOfferView or
 * OfferViewDouble. State a test wants on the first display has to be set before Show.
 */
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
    /// <summary>
    /// Offer and client data are stored together under the offer's id, so both lookups agree on
    /// which ids exist; adding an id again replaces its pair.
    /// </summary>
    private readonly Dictionary<int, (OfferView Offer, OfferClientData Data)> _offers = new();

    public event Action? OnReady { add { } remove { } }
    public event Action<int>? OnOfferChanged;
    public bool IsReady => true;

    /// <summary>
    /// Raises no event. An offer added once the window is shown has to be announced with Change.
    /// </summary>
    public void Add(int offerId, string prefab) => _offers[offerId] = (
        new OfferView(offerId, "gacha_pack", DateTime.MaxValue, 1, []),
        new OfferClientData { OfferId = offerId, Placement = OfferPlacement.Gacha, Data = new OfferClientData.ViewData { Prefab = prefab } });

    /// <summary>
    /// Only announces the id; the stored offer is left as it is.
    /// </summary>
    public void Change(int offerId) => OnOfferChanged?.Invoke(offerId);

    public bool TakeOffer(int offerId) => false;
    public bool TryGetActiveOffer(int offerId, out OfferView? offer)
    {
        // An unknown id leaves the default tuple in o, so the conditional hands out null and the
        // method returns false.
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
        // The quiet failure: Init returns normally, but the view's object has been destroyed, so a
        // caller that only catches exceptions would take it for a working view.
        SceneObject.Destroy();
    }
}

internal sealed class OfferViewDouble : Component, IOfferInitializable
{
    /// <summary>
    /// Stays null until Init runs, so a value here proves that the view was both created and
    /// initialized.
    /// </summary>
    public int? OfferId { get; private set; }
    public void Init(int offerId) => OfferId = offerId;
}

public sealed class GachaWindowTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The services are bound before the window component is added, so they are in the
        /// container whenever the window asks for them. The widgets can only be assigned after
        /// AddComponent, and the closing frame runs with all of them in place.
        /// </summary>
        public Rig(long tickets = 0, int freeSpins = 0)
        {
            Gacha = new GachaRig(tickets, freeSpins);
            Host = UiServices.BindQuiet(new HeadlessHost());
            var c = Host.World.Container;
            c.BindInstance<Abstractions.IGachaSystem>(Gacha.Gacha);
            c.BindInstance<Orv.Inventory.Abstractions.IInventory>(Gacha.Inventory);
            c.BindInstance<Orv.Refillables.Abstractions.IRefillablesSystem>(Gacha.Refillables);
            c.BindInstance<Orv.TimeSystem.Abstractions.ITimeSystem>(Gacha.Time);
            c.BindInstance<IOffersModel>(Offers);
            c.BindInstance<Orv.AddressablesSystem.Abstractions.IResourceLoader>(Loader);
            Blanks.StandInFor(Host);
            var root = Host.World.CreateObject("GachaMainWindow");
            root.AddComponent<RectTransform>();
            OfferContainer = root.CreateChild("Offer").AddComponent<RectTransform>();
            var openOne = root.CreateChild("OpenOne");
            openOne.AddComponent<RectTransform>();
            OpenOne = openOne.AddComponent<Orv.Ui.Runtime.ColoredButton>();
            OpenOne.CostGroup = openOne.CreateChild("Cost");
            var price = OpenOne.CostGroup.CreateChild("Price");
            price.AddComponent<RectTransform>();
            Price = price.AddComponent<Orv.Ui.Runtime.CostUIItem>();
            Price.TxtCost = price.AddComponent<Label>();
            Window = root.AddComponent<GachaMainWindow>();
            Window.OfferContainer = OfferContainer;
            Window.OpenOneButtonColored = OpenOne;
            Window.BonusProgress = root.CreateChild("Bonus").AddComponent<Image>();
            Window.BonusProgressText = root.CreateChild("BonusText").AddComponent<Label>();
            Window.BonusReadyMark = root.CreateChild("BonusReady");
            Host.RunFrame();
        }

        public GachaRig Gacha { get; }
        /// <summary>
        /// Offers and Loader are set by initializers, which run before the constructor's body, so
        /// the constructor can already bind them.
        /// </summary>
        public GachaOffersDouble Offers { get; } = new();
        public TemplateTable Loader { get; } = new();
        public HeadlessHost Host { get; }
        public GachaMainWindow Window { get; }
        public RectTransform OfferContainer { get; }
        public Orv.Ui.Runtime.ColoredButton OpenOne { get; }
        public Orv.Ui.Runtime.CostUIItem Price { get; }

        public void Show()
        {
            Window.Initialize(new WindowManagerDouble());
            Window.Show();
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Columns are free spins, tickets, button active, price text, affordable. With 1 free spin and
    /// 5 tickets the price is still the free one, so the spin goes before the tickets. With 0 and 0
    /// the ticket price stays in view while the button is inactive and unaffordable.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, "UI_free", true)]
    [InlineData(1, 5, true, "UI_free", true)]
    [InlineData(0, 5, true, "premium_2\" index=0> 1", true)]
    [InlineData(0, 0, false, "premium_2\" index=0> 1", false)]
    public void The_open_one_button_takes_the_free_spin_first_and_always_shows_what_a_press_costs(int freeSpins, long tickets, bool active, string price, bool affordable)
    {
        using var rig = new Rig(tickets, freeSpins);
        rig.Show();
        Assert.Equal(active, rig.OpenOne.IsActive);
        // Checked for every row, including the one whose button is inactive: the price must not
        // vanish with the button.
        Assert.True(rig.OpenOne.CostGroup!.ActiveSelf);
        Assert.True(rig.Price.SceneObject.ActiveSelf);
        Assert.Contains(price, rig.Price.TxtCost!.Text, StringComparison.Ordinal);
        Assert.Equal(affordable, rig.OpenOne.CanAfford);
    }

    /// <summary>
    /// Up to 10 points the fill is points divided by 10, so 3 gives 0.3. Beyond that text and fill
    /// stay at the threshold: 25 points still read 10/10 with a fill of 1. The ready mark appears
    /// from exactly 10 on.
    /// </summary>
    [Theory]
    [InlineData(3, "3/10", 0.3f, false)]
    [InlineData(10, "10/10", 1f, true)]
    [InlineData(11, "10/10", 1f, true)]
    [InlineData(25, "10/10", 1f, true)]
    public void The_bonus_chest_counts_up_to_its_threshold_and_then_waits_to_be_collected(int points, string text, float fill, bool ready)
    {
        using var rig = new Rig();
        // The points are added before the window is shown, so this covers what it displays on
        // opening, not an update while open.
        rig.Gacha.Gacha.BonusSystem!.AddBonusPoints(points, 1);
        rig.Show();
        Assert.Equal(text, rig.Window.BonusProgressText!.Text);
        // Compared to three decimals, because 0.3 has no exact float form.
        Assert.Equal(fill, rig.Window.BonusProgress!.FillAmount, 3);
        Assert.Equal(ready, rig.Window.BonusReadyMark!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_offer_whose_view_fails_leaves_the_place_to_the_next_gacha_offer(bool throws)
    {
        using var rig = new Rig();
        // The flag is set as the template builds its object, so it is in place before Init is
        // called on the view.
        rig.Loader.Templates["broken_offer"] = new Template("broken_offer", o => o.AddComponent<FailingOfferView>().Throws = throws);
        rig.Loader.Templates["gacha_offer"] = new Template("gacha_offer", o => o.AddComponent<OfferViewDouble>());
        rig.Offers.Add(10, "broken_offer");
        rig.Show();
        // No offer counts as shown, and nothing of the failed view is left in the container to
        // cover the next one.
        Assert.Null(rig.Window.CurrentOffer);
        Assert.Empty(rig.OfferContainer.Transform.Children);

        // A second gacha offer arriving later gets its view.
        rig.Offers.Add(11, "gacha_offer");
        // Offer 10 is still listed as active here, so the window has to get past it to reach 11.
        rig.Offers.Change(11);
        rig.Host.RunFrame();
        Assert.Equal(11, rig.Window.CurrentOffer);
        // Exactly one view may exist, and it must have been initialized with the id of its own
        // offer.
        Assert.Equal(11, Assert.Single(rig.OfferContainer.GetComponentsInChildren<OfferViewDouble>()).OfferId);
    }
}
