/*
 * Puts a shop offer's icon on the hero screen and explains hero power in a hint, as two unrelated
 * components. The offer container needs Inject first: it fills a list of qualifying offers and
 * subscribes to the model's changes. SetHero and a change that alters the list both end in
 * Refresh, which picks the first offer matching the current hero and starts AddIcon to load its
 * prefab. The icon object and its offer are set and cleared together. The power button wires its
 * click in Awake and finds the hints layer on the first press.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Abstractions;
using Orv.Hints.Runtime;
using Orv.Offers.Abstractions;
using Orv.Ui.Layers;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>
/// Shows, for the hero on screen, the icon of the first active shop offer placed on the hero screens that is for
/// that hero or for every hero.
/// </summary>
public sealed class HeroOfferContainer : Component
{
    /// <summary>One listed hero offer: its id, the hero it is for (none: every hero) and the key of its icon.</summary>
    public sealed record OfferData(int OfferId, int? HeroId, string Prefab);

    /// <summary>
    /// Order matters: Refresh takes the first match, so an earlier entry wins over a later one,
    /// even when the later one names the hero exactly.
    /// </summary>
    private readonly List<OfferData> _offers = new();
    private IOffersModel _offersModel = null!;
    private IResourceLoader _resourceLoader = null!;
    private SceneObject? _icon;

    public RectTransform? IconContainer { get; set; }
    public IReadOnlyList<OfferData> Offers => _offers;
    public int CurrentHeroId { get; private set; }
    public SceneObject? Icon => _icon;
    /// <summary>The offer the icon was made for, or null.</summary>
    public OfferData? IconOffer { get; private set; }

    public void Inject(IOffersModel offersModel, IResourceLoader resourceLoader)
    {
        // A repeated Inject first leaves the previous model, so one change does not reach the
        // handler twice.
        if (_offersModel != null)
            _offersModel.OnOfferChanged -= OnOfferChanged;
        _offersModel = offersModel;
        _resourceLoader = resourceLoader;
        _offersModel.OnOfferChanged += OnOfferChanged;
        foreach (var offer in _offersModel.GetAllActiveOffers())
            if (Qualifies((int)offer.OfferId) is { } data)
                _offers.Add(data);
    }

    /// <summary>
    /// Gives null unless the offer has client data, is placed on the hero screens and names an icon
    /// prefab. It does not check that the offer is active; callers see to that.
    /// </summary>
    private OfferData? Qualifies(int offerId)
    {
        if (!_offersModel.TryGetOfferClientData(offerId, out var client) || client == null)
            return null;
        if (client.Placement != OfferPlacement.Hero || client.Data == null || string.IsNullOrEmpty(client.Data.Prefab))
            return null;
        return new OfferData(offerId, client.Data.EntityId, client.Data.Prefab);
    }

    public void SetHero(int heroId)
    {
        // Setting the same hero again keeps the icon. CurrentHeroId starts at 0, so a first call
        // with 0 does nothing.
        if (heroId == CurrentHeroId)
            return;
        CurrentHeroId = heroId;
        Refresh(newHero: true);
    }

    private void OnOfferChanged(int offerId)
    {
        var listed = _offers.FindIndex(o => o.OfferId == offerId);
        var wanted = Qualifies(offerId) is { } data && _offersModel!.TryGetActiveOffer(offerId, out _) ? data : null;
        // Acts just when the list and the wanted state disagree: unlisted and wanted adds, listed
        // and unwanted removes. An offer listed at index 2 that is no longer active has a null
        // wanted, so entry 2 is removed.
        if ((listed >= 0) == (wanted != null))
            return;
        if (wanted != null)
            _offers.Add(wanted);
        else
            _offers.RemoveAt(listed);
        Refresh(newHero: false);
    }

    private void Refresh(bool newHero)
    {
        if (newHero)
            DestroyIcon();
        var show = _offers.FirstOrDefault(o => o.HeroId == null || o.HeroId == CurrentHeroId);
        // After a hero change the icon is already gone, so this returns then only if no offer
        // matches.
        if ((_icon != null) == (show != null))
            return;
        if (show == null)
        {
            DestroyIcon();
            return;
        }
        // The task is not awaited; AddIcon catches and logs its own exceptions, so a failed load
        // does not vanish silently.
        _ = AddIcon(show);
    }

    private void DestroyIcon()
    {
        _icon?.Destroy();
        _icon = null;
        IconOffer = null;
    }

    private async Task AddIcon(OfferData offer)
    {
        try
        {
            var template = await _resourceLoader.LoadPrefabAsync(offer.Prefab);
            // The component may have been destroyed during the load; going on would create an icon
            // under a dead parent.
            if (IsDestroyed)
                return;
            if (template == null)
            {
                Orv.SimpleDebugger.Runtime.Debugger.LogError("Cant find icon " + offer.Prefab);
                return;
            }
            // A later load wins: an icon made meanwhile is replaced.
            DestroyIcon();
            _icon = World.Instantiate(template, IconContainer?.Transform ?? Transform);
            IconOffer = offer;
            // Inactive children are searched too, so a prefab whose view starts switched off still
            // gets its offer id.
            var view = _icon.GetComponentInChildren<IOfferInitializable>(includeInactive: true);
            if (view == null)
            {
                Orv.SimpleDebugger.Runtime.Debugger.LogError("Cant find OfferViewBase on prefab " + offer.Prefab);
                return;
            }
            _icon.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            view.Init(offer.OfferId);
        }
        catch (Exception e)
        {
            Orv.SimpleDebugger.Runtime.Debugger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Add icon with id {0} error: {1}", offer.OfferId, e));
        }
    }

    protected override void OnDestroy()
    {
        if (_offersModel != null)
            _offersModel.OnOfferChanged -= OnOfferChanged;
    }
}

/// <summary>A button that explains the hero's power in a hint.</summary>
public sealed class HeroPowerInfoButton : Component
{
    private bool _wired;

    public Button? Button { get; set; }
    public string TooltipTitle { get; set; } = "UI_Heroes_Power_Hint_Title";
    public string TooltipText { get; set; } = "UI_Heroes_Power_Hint";
    public ILocalizationService? Localization { get; set; }
    public IHintsLayer? Hints { get; set; }

    public void Inject(ILocalizationService localization, IUILayersManager layers)
    {
        Localization = localization;
        _layers = layers;
    }

    private IUILayersManager _layers = null!;

    protected override void Awake()
    {
        if (_wired)
            return;
        // Set before the listener is added, so a repeated Awake cannot make one click show the
        // hint twice.
        _wired = true;
        (Button ?? GetComponent<Button>())?.OnClick.AddListener(ShowHint);
    }

    public void ShowHint()
    {
        // A layer assigned beforehand is kept; otherwise it is taken from the layers manager at
        // the first press and remembered.
        Hints ??= _layers.HintsLayer;
        var rect = GetComponent<RectTransform>();
        if (Hints == null || rect == null)
            return;
        var title = HeroServices.Text(Localization, TooltipTitle);
        Hints.ShowHint(rect, title, HeroServices.Text(Localization, TooltipText), string.Empty, string.Empty, null);
    }
}
