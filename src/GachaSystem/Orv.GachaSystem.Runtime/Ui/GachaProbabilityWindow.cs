/*
 * Turns a gacha's probability table into two tabs of UI. Both Inject calls come first, since Init
 * reads the gacha, character, inventory, reward and asset services. Init walks the table once and
 * builds two views from it: cards, merged by identical outcome, and groups, merged by rarity. It
 * then fills the fixed group rows, returns to the short tab and replaces the spawned cards with
 * new ones sorted per grid. SelectTab only recolours and toggles the panels, so switching tabs
 * recomputes nothing.
 */
using System.Numerics;
using Orv.AssetsManager.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.GachaSystem.Runtime.Ui.Windows;

/// <summary>
/// "GachaProbabilityWindow": what the gacha can give and how likely each outcome is. The short tab lists one group
/// per hero rarity and one for every other item with the summed chance of each; the long tab is a grid of cards,
/// every hero and every item with its own chance.
/// </summary>
[WindowName(WindowKeys.GachaProbabilityWindow)]
public sealed class GachaProbabilityWindow : WindowBase
{
    private IGachaSystem _gacha = null!;
    private ICharacterService _characters = null!;
    private IInventory _inventory = null!;
    private IRewardDataManager _rewardDataManager = null!;
    private IAssetsManager _assetsManager = null!;
    /// <summary>
    /// Scene objects made by the latest Init. They are kept so that the next Init can destroy them;
    /// the list stays null until the first Init.
    /// </summary>
    private List<SceneObject>? _spawnedCards;
    /// <summary>
    /// Set once the button listeners are added. Without it, a second OnInitialize would add them
    /// again and each click would run its handler twice.
    /// </summary>
    private bool _wired;

    public SceneObject? ShortDescription { get; set; }
    public SceneObject? BigDescription { get; set; }
    public Button? ShortDescriptionButton { get; set; }
    public Button? BigDescriptionButton { get; set; }
    public Image? ShortDescriptionImage { get; set; }
    public Image? BigDescriptionImage { get; set; }
    public Label? ShortDescriptionText { get; set; }
    public Label? BigDescriptionText { get; set; }
    public Color ActiveColor { get; set; } = Color.FromBytes(0xE8, 0x7A, 0x22);
    public Color InactiveColor { get; set; } = Color.FromBytes(0x24, 0x2D, 0x47);
    public Color ActiveTextColor { get; set; } = Color.White;
    public Color InactiveTextColor { get; set; } = Color.FromBytes(0xA9, 0xB0, 0xC2);
    /// <summary>
    /// Rows placed in advance, not spawned. Init fills them in list order and hides the ones it has
    /// no group for; groups beyond the number of rows are not displayed.
    /// </summary>
    public List<GroupProbabilityItem> GroupProbabilityItems { get; set; } = new();
    public Template? RewardProbabilityCard { get; set; }
    public Transform? HeroesGrid { get; set; }
    public Transform? ItemsGrid { get; set; }
    public IHeroPortraitStudio? Studio { get; set; }
    /// <summary>"Legendary heroes do not drop from this chest", under the last group row while that holds.</summary>
    public Label? NoLegendaryNote { get; set; }

    public bool ShortShown => ShortDescription?.ActiveSelf == true;
    public IReadOnlyList<SceneObject> SpawnedCards => _spawnedCards ?? [];

    /// <summary>The icons come from the assets manager of the application's services.</summary>
    public void Inject(IAssetsManager assetsManager) => _assetsManager = assetsManager;

    public void Inject(IGachaSystem gacha, ICharacterService characters, IInventory inventory, IRewardDataManager rewardDataManager)
    {
        _gacha = gacha;
        _characters = characters;
        _inventory = inventory;
        _rewardDataManager = rewardDataManager;
    }

    public override string GetWindowName() => WindowKeys.GachaProbabilityWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        if (_wired) return;
        _wired = true;
        ShortDescriptionButton?.OnClick.AddListener(ShowShortDescription);
        BigDescriptionButton?.OnClick.AddListener(BigShortDescription);
    }

    /// <summary>
    /// Rebuilds both tabs for one gacha and may be called repeatedly, because rows are overwritten
    /// and old cards destroyed. Cards are collected as data first and spawned last, since their
    /// chances are final only after the whole table is read.
    /// </summary>
    public void Init(int gachaId)
    {
        var table = _gacha.GetAllRewardsProbabilities(gachaId);
        var groups = new List<GroupProbabilityItem.Data>();
        var heroes = new List<(RewardProbabilityCard.Data Data, string? Asset)>();
        var items = new List<(RewardProbabilityCard.Data Data, string? Asset)>();
        foreach (var model in table.Values)
        {
            var cards = model.IsHero ? heroes : items;
            // Type, id and amount must all match for outcomes to share a card. Entries of 0.02 and
            // 0.03 for the same item and amount become one card of 0.05, while a different amount
            // of that item gets its own card.
            var index = cards.FindIndex(c => c.Data.RewardType == model.RewardItemType && c.Data.RewardId == model.RewardItemId && c.Data.Value == model.Amount);
            RarityColor rarity;
            if (index >= 0)
            {
                // The card data is an immutable-style record inside a tuple, so the sum is written
                // back as a new copy at the same index.
                cards[index] = cards[index] with { Data = cards[index].Data with { Probability = cards[index].Data.Probability + model.Probability } };
                // The rarity found for the first entry is reused, so a repeated outcome needs no
                // second template, item or sprite lookup.
                rarity = cards[index].Data.Rarity;
            }
            else
            {
                var card = CardData(model);
                cards.Add(card);
                rarity = card.Data.Rarity;
            }
            // The model's own chance is added here, not the card's running sum, which would count
            // earlier entries twice. Items other than heroes go in under None, so they share one
            // group whatever rarity their cards carry.
            AddToGroup(groups, model, model.IsHero ? rarity : RarityColor.None);
        }
        groups = groups.OrderByDescending(g => g.Rarity).ToList();
        for (var i = 0; i < GroupProbabilityItems.Count; i++)
        {
            var shown = i < groups.Count;
            GroupProbabilityItems[i].SceneObject.SetActive(shown);
            if (shown) GroupProbabilityItems[i].Initialize(groups[i]);
        }
        // Runs after the rows are filled, because the note is placed relative to the last visible
        // one.
        ShowNoLegendaryNote(heroes.Any(h => h.Data.Rarity == RarityColor.Gold), groups.Count);
        ShowShortDescription();
        _spawnedCards ??= new List<SceneObject>();
        // A card may already have been destroyed elsewhere, so that is checked before Destroy is
        // called.
        foreach (var spawned in _spawnedCards)
            if (!spawned.IsDestroyed) spawned.Destroy();
        _spawnedCards.Clear();
        // Rarity decides first and chance only orders heroes of equal rarity, so a rare hero with
        // a small chance still precedes a common one with a large chance.
        foreach (var (data, asset) in heroes.OrderByDescending(c => c.Data.Rarity).ThenByDescending(c => c.Data.Probability)) Spawn(data, asset, HeroesGrid);
        foreach (var (data, asset) in items.OrderBy(c => c.Data, ItemOrder.Instance)) Spawn(data, asset, ItemsGrid);
    }

    /// <summary>A roster with legendary heroes that this chest never gives says so under the last shown group.</summary>
    private void ShowNoLegendaryNote(bool givesLegendary, int shownGroups)
    {
        if (NoLegendaryNote == null) return;
        // Three conditions must hold: no gold hero among the outcomes, at least one group, and a
        // gold hero among the playable templates. A roster without gold heroes therefore shows no
        // note.
        var show = !givesLegendary && shownGroups > 0 && _characters.GetPlayableTemplates().Any(t => GachaLooks.RarityOf(t.Rarity) == RarityColor.Gold);
        NoLegendaryNote.SceneObject.SetActive(show);
        // There can be more groups than rows, so the count is capped to index the last row really
        // in use. With 6 groups and 5 rows, the note goes under row index 4.
        var rows = Math.Min(shownGroups, GroupProbabilityItems.Count);
        if (!show || rows == 0) return;
        if (GroupProbabilityItems[rows - 1].SceneObject.GetComponent<RectTransform>() is { } last
            && NoLegendaryNote.SceneObject.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = last.AnchoredPosition - new Vector2(0f, last.SizeDelta.Y + 14f);
    }

    /// <summary>
    /// Adds the chance to the group of this rarity, or starts that group. The group takes its name
    /// from the pool of the first model that opens it; later models change only the sum.
    /// </summary>
    private void AddToGroup(List<GroupProbabilityItem.Data> groups, ProbabilityItemModel model, RarityColor rarity)
    {
        var index = groups.FindIndex(g => g.Rarity == rarity);
        if (index >= 0)
        {
            groups[index] = groups[index] with { Probability = groups[index].Probability + model.Probability };
            return;
        }
        groups.Add(new GroupProbabilityItem.Data(_gacha.GetPoolName((int)model.PoolId), model.Probability, rarity));
    }

    /// <summary>
    /// Builds the card for one outcome. Heroes take rarity and asset from their character template,
    /// other rewards from the inventory item. An unknown id does not fail: it gives rarity None and
    /// no icon.
    /// </summary>
    private (RewardProbabilityCard.Data Data, string? Asset) CardData(ProbabilityItemModel model)
    {
        var text = _rewardDataManager.GetResourceAmountText(model.RewardItemId, model.RewardItemType);
        RarityColor rarity;
        string? asset;
        if (model.IsHero)
        {
            var template = _characters.GetCharacterTemplate(model.RewardItemId);
            rarity = template == null ? RarityColor.None : GachaLooks.RarityOf(template.Rarity);
            asset = template?.AssetId;
        }
        else
        {
            var item = _inventory.GetItemByTypeAndId(model.RewardItemType, model.RewardItemId);
            rarity = item?.RarityColor ?? RarityColor.None;
            asset = item?.AssetId;
        }
        var icon = asset == null ? null : _assetsManager.GetSprite(asset, SpriteType.Small, string.Empty, model.IsHero ? AssetType.Image : AssetType.None);
        return (new RewardProbabilityCard.Data(model.RewardItemType, model.RewardItemId, model.Probability, rarity, icon, model.IsHero, model.Amount, text), asset);
    }

    /// <summary>
    /// Does nothing without a template or a grid, so a layout lacking one grid still fills the
    /// other.
    /// </summary>
    private void Spawn(RewardProbabilityCard.Data data, string? asset, Transform? parent)
    {
        if (RewardProbabilityCard == null || parent == null) return;
        var copy = World.Instantiate(RewardProbabilityCard, parent);
        if (copy.GetComponent<RewardProbabilityCard>() is { } card)
        {
            // A studio already set on the card wins. It is assigned before Initialize so that the
            // card has it while being filled.
            card.Studio ??= Studio;
            // Only heroes pass on their asset id; other rewards get null and are left with the
            // icon in their data.
            card.Initialize(data, data.IsHero ? asset : null);
        }
        // Init creates the list before its first Spawn, which is why the null check is suppressed.
        // The copy is recorded even if it has no card component, so the next Init still removes
        // it.
        _spawnedCards!.Add(copy);
    }

    public void ShowShortDescription() => SelectTab(shortTab: true);

    public void BigShortDescription() => SelectTab(shortTab: false);

    /// <summary>
    /// Sets both tabs from one flag, so the active colours and the visible panel change together.
    /// Each part is optional and skipped when missing.
    /// </summary>
    private void SelectTab(bool shortTab)
    {
        if (ShortDescriptionImage != null) ShortDescriptionImage.Color = shortTab ? ActiveColor : InactiveColor;
        if (BigDescriptionImage != null) BigDescriptionImage.Color = shortTab ? InactiveColor : ActiveColor;
        if (ShortDescriptionText != null) ShortDescriptionText.Color = shortTab ? ActiveTextColor : InactiveTextColor;
        if (BigDescriptionText != null) BigDescriptionText.Color = shortTab ? InactiveTextColor : ActiveTextColor;
        ShortDescription?.SetActive(shortTab);
        BigDescription?.SetActive(!shortTab);
    }

    /// <summary>
    /// The order of the item cards: by type rank alone when the types differ (any other type, then hero shards,
    /// premium goods and materials); within a type by chance, then rarity (both highest first), then id.
    /// </summary>
    public sealed class ItemOrder : IComparer<RewardProbabilityCard.Data>
    {
        public static readonly ItemOrder Instance = new();

        public static int Rank(string type) => type switch
        {
            RewardTypeName.HeroShard => 1,
            RewardTypeName.Premium => 2,
            RewardTypeName.Material => 3,
            _ => 0,
        };

        public int Compare(RewardProbabilityCard.Data? x, RewardProbabilityCard.Data? y)
        {
            if (x == null || y == null) return 0;
            if (x.RewardType != y.RewardType) return Rank(x.RewardType).CompareTo(Rank(y.RewardType));
            // The operands are swapped to put the higher chance first: for x at 0.20 and y at
            // 0.05, comparing y to x is negative, so x comes earlier. Rarity below works the same
            // way, while ids are compared unswapped and ascend.
            var byChance = y.Probability.CompareTo(x.Probability);
            if (byChance != 0) return byChance;
            var byRarity = y.Rarity.CompareTo(x.Rarity);
            return byRarity != 0 ? byRarity : x.RewardId.CompareTo(y.RewardId);
        }
    }
}
