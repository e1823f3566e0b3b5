using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.GameWindows;
using Orv.Localization.Runtime;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;
using RewardValue = Orv.Reward.Model.Reward;
using Orv.Core.Runtime.UI;

namespace Orv.Inventory.Runtime.Windows;

/// <summary>Shared look of the inventory's views: the colours of each rarity.</summary>
public static class InventoryLook
{
    /// <summary>The bright colour of a rarity: frames and the parts of pictures that take it.</summary>
    public static Color Rarity(RarityColor rarity) => rarity switch
    {
        RarityColor.Green => Color.FromBytes(0x4C, 0xC2, 0x50),
        RarityColor.Blue => Color.FromBytes(0x3C, 0x8C, 0xF0),
        RarityColor.Purple => Color.FromBytes(0xA8, 0x5C, 0xF0),
        RarityColor.Gold => Color.FromBytes(0xFF, 0xC4, 0x28),
        _ => Color.FromBytes(0x8A, 0x93, 0xA6),
    };

    /// <summary>The deep colour of a rarity behind a picture.</summary>
    public static Color RarityBackground(RarityColor rarity) => rarity switch
    {
        RarityColor.Green => Color.FromBytes(0x24, 0x5E, 0x2C),
        RarityColor.Blue => Color.FromBytes(0x1E, 0x44, 0x80),
        RarityColor.Purple => Color.FromBytes(0x4A, 0x28, 0x7A),
        RarityColor.Gold => Color.FromBytes(0x86, 0x58, 0x12),
        _ => Color.FromBytes(0x3A, 0x40, 0x50),
    };
}

/// <summary>
/// The view of one reward: its picture, its name, its amount and the colours of its rarity. The picture is the
/// icon sprite of the reward's asset id when the assets hold one; otherwise one of <see cref="FallbackIcons"/>,
/// drawn in the template, shows: the one named by the asset id, else the one of the reward's type, else "".
/// </summary>
public class RewardItemView : Component
{
    private IAssetsManager _assets = null!;

    public Image? Background { get; set; }
    public Image? Frame { get; set; }
    public Image? Icon { get; set; }
    public Label? Caption { get; set; }
    public Label? AmountText { get; set; }

    /// <summary>Pictures drawn in the template, by asset id or reward type ("" for any other reward).</summary>
    public Dictionary<string, SceneObject> FallbackIcons { get; } = new(StringComparer.Ordinal);

    /// <summary>Parts of the pictures that take the reward's rarity colour.</summary>
    public List<Image> RarityTinted { get; } = new();

    public IReward? Reward { get; private set; }

    /// <summary>The picture that shows, or null while the icon sprite does.</summary>
    public SceneObject? ShownPicture { get; private set; }

    public void Inject(IAssetsManager assetsManager) => _assets = assetsManager;

    public void Init(IReward reward)
    {
        Reward = reward;
    }

    public void SetAmount(long amount)
    {
        if (AmountText != null) AmountText.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateItem(IReward reward, IRewardDataManager? rewards)
    {
        Init(reward);
        SetAmount(reward.Amount);
        SetIcon(reward, rewards);
        LoadBackgroundSprite(reward, rewards);
    }

    /// <summary>Shows the reward's picture and, when the view has a caption, its name in the player's language.</summary>
    public void SetIcon(IReward reward, IRewardDataManager? rewards)
    {
        var assetId = rewards?.GetAssetId(reward.Id, reward.Type) ?? string.Empty;
        var sprite = Icon == null || assetId.Length == 0 ? null : _assets.GetSprite(assetId, SpriteType.Small, string.Empty, AssetType.None);
        if (Icon != null)
        {
            Icon.Sprite = sprite;
            Icon.SceneObject.SetActive(sprite != null);
        }
        var key = FallbackIcons.ContainsKey(assetId) ? assetId : FallbackIcons.ContainsKey(reward.Type) ? reward.Type : string.Empty;
        ShownPicture = sprite == null ? FallbackIcons.GetValueOrDefault(key) : null;
        foreach (var picture in FallbackIcons.Values) picture.SetActive(ReferenceEquals(picture, ShownPicture));
        if (Caption != null) Caption.Text = rewards.DisplayName(reward.Id, reward.Type);
    }

    public void LoadBackgroundSprite(IReward reward, IRewardDataManager? rewards)
    {
        var rarity = rewards?.GetRarity(reward.Id, reward.Type) ?? RarityColor.None;
        if (rarity == RarityColor.None)
            Debugger.Message(string.Format(CultureInfo.InvariantCulture, "RewardItem: Unsupported reward ({0}, {1}) rarity: {2}", reward.Type, reward.Id, rarity));
        if (Background != null) Background.Color = Frame != null ? InventoryLook.RarityBackground(rarity) : InventoryLook.Rarity(rarity);
        if (Frame != null) Frame.Color = InventoryLook.Rarity(rarity);
        foreach (var part in RarityTinted) part.Color = InventoryLook.Rarity(rarity);
    }
}

/// <summary>A slot of the inventory window: an item with its quantity and its "new" mark.</summary>
public sealed class InventoryWindowItem : RewardItemView, IDisposable
{
    private Action<IInventoryItem>? _onValueChanged;
    private bool _wired;

    public SceneObject? NewFlag { get; set; }
    public Button? Button { get; set; }
    public IRewardDataManager? Rewards { get; set; }

    public IInventoryItem? Item { get; private set; }

    public bool IsNew => NewFlag?.ActiveSelf ?? false;

    public event Action<InventoryWindowItem>? OnClicked;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired || Button == null) return;
        _wired = true;
        Button.OnClick.AddListener(() => OnClicked?.Invoke(this));
    }

    public void SetItem(IInventoryItem item, bool isNew)
    {
        Wire();
        if (ReferenceEquals(Item, item)) return;
        StopListening();
        Item = item;
        _onValueChanged = changed => SetAmount(changed.Quantity);
        item.OnValueChanged += _onValueChanged;
        NewFlag?.SetActive(isNew);
        UpdateItem(new RewardValue(item.Type, item.Id, item.Quantity), Rewards);
    }

    public void ResetNewFlag() => NewFlag?.SetActive(false);

    private void StopListening()
    {
        if (Item != null && _onValueChanged != null) Item.OnValueChanged -= _onValueChanged;
        _onValueChanged = null;
    }

    public void Dispose()
    {
        OnClicked = null;
        StopListening();
        Item = null;
    }
}

/// <summary>One line of equally sized slots.</summary>
public sealed class InventoryWindowItemsLine : Component, IDisposable
{
    private readonly List<InventoryWindowItem> _items = new();

    public Template? SlotTemplate { get; set; }
    public float SlotWidth { get; set; }
    public float Spacing { get; set; }
    public IRewardDataManager? Rewards { get; set; }
    public IAssetsManager? Assets { get; set; }

    public IReadOnlyList<InventoryWindowItem> Items => _items;

    public event Action<InventoryWindowItem, InventoryWindowItemsLine>? OnItemClicked;

    /// <summary>Shows the item at <paramref name="index"/>, making the slot when the line has none there yet.</summary>
    public InventoryWindowItem? Show(int index, IInventoryItem item, bool isNew)
    {
        while (_items.Count <= index && SlotTemplate != null)
        {
            var slot = World.Instantiate(SlotTemplate, Transform).GetComponent<InventoryWindowItem>();
            if (slot == null) break;
            slot.Rewards = Rewards;
            slot.OnClicked += s => OnItemClicked?.Invoke(s, this);
            _items.Add(slot);
        }
        if (index >= _items.Count)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Item with index {0} was not created", index));
            return null;
        }
        _items[index].SetItem(item, isNew);
        return _items[index];
    }

    /// <summary>Disposes, destroys and removes the slots after <paramref name="index"/>.</summary>
    public void TrimAfter(int index)
    {
        for (var i = _items.Count - 1; i > index; i--)
        {
            _items[i].Dispose();
            _items[i].SceneObject.Destroy();
            _items.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        OnItemClicked = null;
        foreach (var item in _items) item.Dispose();
        _items.Clear();
    }
}

/// <summary>The row under the selected line: the item's name and description and, for loot boxes, the use block.</summary>
public sealed class InventoryWindowTooltip : Component, IDisposable
{
    private Action<IInventoryItem>? _onItemChanged;
    private bool _wired;
    private IInventory _inventory = null!;
    private IRewardDataManager _rewards = null!;
    private ILocalizationService _localization = null!;

    public LocalizationLabel? TitleLabel { get; set; }
    public LocalizationLabel? DescLabel { get; set; }

    /// <summary>The picture of the shown item beside its texts.</summary>
    public RewardItemView? Preview { get; set; }
    public RectTransform? Corner { get; set; }
    public SceneObject? UseItemContainer { get; set; }
    public Slider? UseAmountSlider { get; set; }
    public Button? UseButton { get; set; }
    public Button? UsePlusButton { get; set; }
    public Button? UseMinusButton { get; set; }
    public LocalizationLabel? TotalReceiveAmountLabel { get; set; }
    public Label? UseAmountText { get; set; }

    /// <summary>The text key of the total-receive label; its one format value is the total.</summary>
    public string TotalReceiveKey { get; set; } = "{0}";

    public IInventoryItem? Item { get; private set; }
    public long SelectedAmount { get; private set; }
    public long? SingleRewardAmount { get; private set; }

    /// <summary>Where the received rewards are shown; the reward window by default.</summary>
    public IWindowManager? Windows { get; set; }

    public void Inject(IInventory inventory, IRewardDataManager rewardDataManager, ILocalizationService localization,
        IWindowManager windowManager, IAssetsManager assetsManager)
    {
        Preview?.Inject(assetsManager);
        _inventory = inventory;
        _rewards = rewardDataManager;
        _localization = localization;
        Windows = windowManager;
    }

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (UseAmountSlider != null)
        {
            UseAmountSlider.WholeNumbers = true;
            UseAmountSlider.MinValue = 1;
            UseAmountSlider.OnValueChanged.AddListener(UpdateUseBlockValue);
        }
        UsePlusButton?.OnClick.AddListener(() => { if (UseAmountSlider != null) UseAmountSlider.Value += 1; });
        UseMinusButton?.OnClick.AddListener(() => { if (UseAmountSlider != null) UseAmountSlider.Value -= 1; });
        UseButton?.OnClick.AddListener(UseItem);
    }

    public void Show(InventoryWindowItem slot, InventoryWindowItemsLine line)
    {
        Wire();
        SceneObject.SetActive(true);
        // Right after the line: one place less when the tooltip sits before the line now (moving it closes its gap).
        var after = line.Transform.SiblingIndex + 1;
        if (Transform.Parent == line.Transform.Parent && Transform.SiblingIndex < line.Transform.SiblingIndex) after--;
        Transform.SiblingIndex = after;
        if (Corner != null && slot.SceneObject.GetComponent<RectTransform>() is { } slotRect)
            Corner.AnchoredPosition = new System.Numerics.Vector2(slotRect.AnchoredPosition.X, Corner.AnchoredPosition.Y);
        var item = slot.Item;
        if (item == null) return;
        TitleLabel?.SetKeyNoFormat(_rewards.GetNameLocale(item.Id, item.Type) ?? item.Name);
        DescLabel?.SetKeyNoFormat(_rewards.GetDescriptionLocale(item.Id, item.Type) ?? item.Name + "_desc");
        Preview?.UpdateItem(new RewardValue(item.Type, item.Id, item.Quantity), _rewards);
        UpdateUseBlock(item);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        StopListening();
        Item = null;
    }

    private void StopListening()
    {
        if (Item != null && _onItemChanged != null) Item.OnValueChanged -= _onItemChanged;
        _onItemChanged = null;
    }

    public void UpdateUseBlock(IInventoryItem item)
    {
        StopListening();
        if (item.Type != RewardTypeName.LootboxChanced && item.Type != RewardTypeName.LootboxChoiced)
        {
            Item = null;
            UseItemContainer?.SetActive(false);
            return;
        }
        Item = item;
        _onItemChanged = UpdateUseBlockMaxValue;
        item.OnValueChanged += _onItemChanged;
        UseItemContainer?.SetActive(true);
        if (UseAmountSlider != null)
        {
            UseAmountSlider.MaxValue = item.Quantity;
            UseAmountSlider.SetValueWithoutNotify(item.Quantity);
        }
        SingleRewardAmount = null;
        if (item.Type == RewardTypeName.LootboxChoiced && _inventory.GetChoiceLootBoxRewardsList(item.Id) is { Count: 1 } single)
            SingleRewardAmount = single[0].Amount;
        TotalReceiveAmountLabel?.SceneObject.SetActive(SingleRewardAmount != null);
        UpdateUseBlockValue(item.Quantity);
    }

    public void UpdateUseBlockValue(float value)
    {
        SelectedAmount = (long)Math.Round(value, MidpointRounding.ToEven);
        var max = UseAmountSlider?.MaxValue ?? SelectedAmount;
        if (UsePlusButton != null) UsePlusButton.Interactable = max > SelectedAmount;
        if (UseMinusButton != null) UseMinusButton.Interactable = SelectedAmount > 1;
        if (UseAmountText != null) UseAmountText.Text = SelectedAmount.ToString(CultureInfo.InvariantCulture);
        if (SingleRewardAmount is { } amount && TotalReceiveAmountLabel != null)
        {
            TotalReceiveAmountLabel.SetKeyAndFormatValue(TotalReceiveKey, FormatUtils.ShortFormatValue(amount * SelectedAmount));
        }
    }

    private void UpdateUseBlockMaxValue(IInventoryItem item)
    {
        if (UseAmountSlider == null) return;
        UseAmountSlider.MaxValue = item.Quantity;
        if (item.Quantity < SelectedAmount) UseAmountSlider.SetValueWithoutNotify(item.Quantity);
        UpdateUseBlockValue(UseAmountSlider.Value);
    }

    public void UseItem()
    {
        if (Item == null) return;
        var windows = Windows;
        if (SingleRewardAmount != null || Item.Type == RewardTypeName.LootboxChanced)
        {
            _inventory.OpenLootBox(new CostItem(_inventory, Item.Type, Item.Id, SelectedAmount), 0, out var received);
            if (received is { Count: > 0 })
                _ = windows?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(new Rewards(received)));
            return;
        }
        var box = Item;
        var amount = SelectedAmount;
        _ = windows?.ShowAsync<InventoryUseItemWindow>(w => w.Init(box, amount));
    }

    public void Dispose() => StopListening();
}

/// <summary>
/// The inventory: the items of the single tab in lines of equally sized slots, new loot boxes marked, a tooltip row
/// under the selected line with the item's texts and, for loot boxes, the use block.
/// </summary>
[WindowName(WindowName)]
public class InventoryWindow : WindowBase
{
    public const string WindowName = "InventoryWindow";

    private readonly List<InventoryWindowItemsLine> _itemsLines = new();
    private IInventory _inventory = null!;
    private IRewardDataManager _rewards = null!;
    private IAssetsManager _assets = null!;
    private Action? _onChanged;
    private int? _itemsPerLine;

    public Template? LineTemplate { get; set; }
    public ScrollView? ItemsScroll { get; set; }
    public SceneObject? Selector { get; set; }
    public Image? TopShade { get; set; }
    public Image? BotShade { get; set; }
    public float ShadeGap { get; set; } = 60f;
    public InventoryWindowTooltip? Tooltip { get; set; }

    /// <summary>The width of the line template's slot and the spacing of its row.</summary>
    public float SlotWidth { get; set; } = 150f;
    public float SlotSpacing { get; set; } = 16f;
    public float ContentWidth { get; set; }

    public IReadOnlyList<InventoryWindowItemsLine> Lines => _itemsLines;
    public int ItemsCount { get; private set; }
    public int? ItemsPerLine => _itemsPerLine;
    public InventoryWindowItem? SelectedItem { get; private set; }

    public override string GetWindowName() => WindowName;

    public void Inject(IInventory inventory, IRewardDataManager rewardDataManager, ILocalizationService localization,
        IAssetsManager assetsManager)
    {
        _inventory = inventory;
        _rewards = rewardDataManager;
        _assets = assetsManager;
    }

    /// <summary>How many slots of width <paramref name="slot"/> and spacing <paramref name="spacing"/> fit in <paramref name="width"/>.</summary>
    public static int CalculateMaxItemsCount(float width, float slot, float spacing)
    {
        var c = (int)(width / (slot + spacing));
        return spacing + (width - (slot + spacing) * c) > slot ? c + 1 : c;
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        ItemsScroll?.OnValueChanged.AddListener(_ => UpdateScrollShade());
        Tooltip?.Hide();
        Selector?.SetActive(false);
        _onChanged = () => UpdateInventory(false);
        _inventory.OnChanged += _onChanged;
        UpdateInventory(true);
        UpdateScrollShade();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        foreach (var line in _itemsLines) line.Dispose();
        Tooltip?.Dispose();
        _itemsLines.Clear();
        if (_onChanged != null) _inventory.OnChanged -= _onChanged;
        _onChanged = null;
    }

    /// <summary>The listed items: the single tab's types by priority, each by id; every held item when there is no tab.</summary>
    public static List<IInventoryItem> GetTabItems(IInventory inventory)
    {
        var result = new List<IInventoryItem>();
        if (!inventory.TabsClientData.TryGetValue(TabType.Single, out var tab))
        {
            foreach (var items in inventory.Items.Values)
            foreach (var item in items.Values)
                if (item.Quantity >= 1) result.Add(item);
            return result;
        }
        var priorities = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in tab)
        {
            if (!priorities.TryAdd(entry.Type, entry.Priority)) continue;
            if (!inventory.Items.TryGetValue(entry.Type, out var items)) continue;
            foreach (var item in items.Values)
            {
                if (entry.IgnoreList?.Contains(item.Id) == true || item.Quantity < 1) continue;
                result.Add(item);
            }
        }
        result.Sort((a, b) =>
        {
            var byType = priorities[a.Type].CompareTo(priorities[b.Type]);
            return byType != 0 ? byType : a.Id.CompareTo(b.Id);
        });
        return result;
    }

    public void UpdateInventory(bool isInit)
    {
        if (ItemsScroll?.Content == null) return;
        var list = GetTabItems(_inventory);
        if (!isInit && list.Count == ItemsCount) return;
        ItemsCount = list.Count;
        Selector?.Transform.SetParent(ItemsScroll.Content.Transform, false);
        var line = 0;
        var slot = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (line == _itemsLines.Count)
            {
                var made = LineTemplate == null ? null : World.Instantiate(LineTemplate, ItemsScroll.Content.Transform).GetComponent<InventoryWindowItemsLine>();
                if (made == null)
                {
                    Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Items line with index {0} was not created", line));
                    return;
                }
                made.Rewards = _rewards;
                made.Assets = _assets;
                made.OnItemClicked += SelectItem;
                _itemsLines.Add(made);
            }
            var current = _itemsLines[line];
            current.Show(slot, list[i], _inventory.IsNewItem(list[i].Type, list[i].Id));
            _itemsPerLine ??= Math.Max(1, CalculateMaxItemsCount(ContentWidth > 0 ? ContentWidth : ItemsScroll.Content.Size.X, SlotWidth, SlotSpacing));
            if (i + 1 == list.Count)
            {
                current.TrimAfter(slot);
                slot++;
            }
            else if (slot + 1 >= _itemsPerLine)
            {
                line++;
                slot = 0;
            }
            else slot++;
        }
        var used = line + (slot > 0 ? 1 : 0);
        for (var i = _itemsLines.Count - 1; i >= used; i--)
        {
            _itemsLines[i].Dispose();
            _itemsLines[i].SceneObject.Destroy();
            _itemsLines.RemoveAt(i);
        }
        SelectedItem = null;
        Selector?.Transform.SetAsLastSibling();
        Selector?.SetActive(false);
        Tooltip?.Hide();
    }

    public void SelectItem(InventoryWindowItem slot, InventoryWindowItemsLine line)
    {
        if (ReferenceEquals(SelectedItem, slot))
        {
            SelectedItem = null;
            Selector?.SetActive(false);
            Tooltip?.Hide();
            return;
        }
        SelectedItem = slot;
        if (slot.IsNew && slot.Item != null)
        {
            slot.ResetNewFlag();
            _inventory.SetItemShowed(slot.Item.Type, slot.Item.Id);
        }
        if (Selector != null)
        {
            Selector.Transform.SetParent(slot.Transform, false);
            Selector.Transform.SetAsLastSibling();
            Selector.SetActive(true);
        }
        Tooltip?.Show(slot, line);
        KeepTooltipInView();
    }

    /// <summary>
    /// Scrolls the list so the tooltip under the selected line is whole in the viewport: when its lower edge is below
    /// the viewport's, the content moves up until the two meet (a tooltip taller than the viewport shows its top).
    /// </summary>
    public void KeepTooltipInView()
    {
        if (Tooltip?.GetComponent<RectTransform>() is not { } tip || ItemsScroll?.Viewport is not { } viewport || ItemsScroll.Content is not { } content) return;
        Orv.Engine.Ui.UiSystem.Of(World).RebuildLayout(content);
        var bounds = tip.GetBoundsIn(viewport);
        var view = viewport.Rect;
        var shift = view.Y - bounds.Y;
        if (bounds.Height > view.Height) shift = bounds.Y + bounds.Height - (view.Y + view.Height);
        if (shift <= 0) return;
        ItemsScroll.Velocity = System.Numerics.Vector2.Zero;
        content.AnchoredPosition += new System.Numerics.Vector2(0f, shift);
        UpdateScrollShade();
    }

    // The lines are laid out after the window shows and again as the bag changes: the shades follow the content's
    // size every frame rather than the size it had when the window opened.
    protected override void LateUpdate() => UpdateScrollShade();

    /// <summary>Fades the top and bottom shades in as the content scrolls away from its ends.</summary>
    public void UpdateScrollShade()
    {
        if (ItemsScroll?.Viewport == null || ItemsScroll.Content == null) return;
        var h = ItemsScroll.Viewport.Size.Y;
        var t = ItemsScroll.Content.AnchoredPosition.Y - h * 0.5f;
        if (TopShade != null)
        {
            TopShade.SceneObject.SetActive(t > 0);
            TopShade.Color = TopShade.Color.WithAlpha(Math.Clamp(t / ShadeGap, 0f, 1f));
        }
        var u = t + h - ItemsScroll.Content.Size.Y;
        if (BotShade != null)
        {
            BotShade.SceneObject.SetActive(u < 0);
            BotShade.Color = BotShade.Color.WithAlpha(Math.Clamp(-u / ShadeGap, 0f, 1f));
        }
    }
}

/// <summary>
/// One content of a choice box in the use-item window: its item view draws the picture and the amount received, the
/// caption its name in the player's language.
/// </summary>
public sealed class InventoryWindowChestItem : RewardItemView
{
    private bool _wired;

    public Button? Button { get; set; }
    /// <summary>The content's icon and the amount received.</summary>
    public ItemView? View { get; set; }
    public int Index { get; private set; }

    public event Action<InventoryWindowChestItem>? OnClicked;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired || Button == null) return;
        _wired = true;
        Button.OnClick.AddListener(() => OnClicked?.Invoke(this));
    }

    public void SetItem(IReward reward, int idx, string rewardName, long useAmount, IRewardDataManager? rewards)
    {
        Wire();
        Init(reward);
        SetIcon(reward, rewards);
        LoadBackgroundSprite(reward, rewards);
        Index = idx;
        var total = useAmount * reward.Amount;
        var count = total.ToString("N0", CultureInfo.CurrentCulture);
        if (Caption != null) Caption.Text = rewardName;
        if (AmountText != null && !ReferenceEquals(AmountText, View?.ValueText)) AmountText.Text = count + "\n" + rewardName;
        if (View == null) return;
        // With a packaged icon the view shows it; otherwise the template's picture for the reward stays and the view
        // writes the amount only.
        if (Icon?.Sprite is { } sprite)
        {
            View.Construct(sprite, count, total > 0, Transform);
            View.Show();
        }
        else if (View.ValueText != null) View.ValueText.Text = count;
    }
}

/// <summary>The choice of one content of a choice box, then its opening.</summary>
[WindowName(WindowName)]
public class InventoryUseItemWindow : WindowBase
{
    public const string WindowName = "InventoryUseItemWindow";

    private readonly List<InventoryWindowChestItem> _chests = new();
    private IInventory _inventory = null!;
    private IRewardDataManager _rewards = null!;
    private ILocalizationService _localization = null!;
    private IAssetsManager _assets = null!;
    private bool _wired;

    public Template? ContentTemplate { get; set; }
    public Transform? Content { get; set; }
    public SceneObject? Selector { get; set; }
    public Button? UseButton { get; set; }
    public Label? UseButtonText { get; set; }
    public Label? TitleText { get; set; }
    public string UseButtonLocale { get; set; } = "UI_Use";

    public IInventoryItem? LootBoxItem { get; private set; }
    public long SelectedAmount { get; private set; }
    public InventoryWindowChestItem? SelectedItem { get; private set; }
    public IReadOnlyList<InventoryWindowChestItem> Chests => _chests;

    public override string GetWindowName() => WindowName;

    public void Inject(IInventory inventory, IRewardDataManager rewardDataManager, ILocalizationService localization,
        IAssetsManager assetsManager)
    {
        _inventory = inventory;
        _rewards = rewardDataManager;
        _localization = localization;
        _assets = assetsManager;
    }

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        UseButton?.OnClick.AddListener(OpenLootBox);
        if (UseButton != null) UseButton.Interactable = false;
        Selector?.SetActive(false);
    }

    public void Init(IInventoryItem item, long selectedAmount)
    {
        Wire();
        LootBoxItem = item;
        SelectedAmount = selectedAmount;
        if (UseButtonText != null) UseButtonText.Text = _localization.Translate(UseButtonLocale);
        if (TitleText != null) TitleText.Text = _rewards.GetName(item.Id, item.Type);
        var list = _inventory.GetChoiceLootBoxRewardsList(item.Id);
        if (list == null)
        {
            Hide();
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (ContentTemplate == null || Content == null) break;
            var chest = World.Instantiate(ContentTemplate, Content).GetComponent<InventoryWindowChestItem>();
            if (chest == null) continue;
            chest.SetItem(list[i], i, _rewards.DisplayName(list[i].Id, list[i].Type), selectedAmount, _rewards);
            chest.OnClicked += SelectReward;
            _chests.Add(chest);
        }
        Selector?.Transform.SetAsLastSibling();
        // The window opens with its first content chosen, so the choice shows and the use button can act at once.
        if (_chests.Count > 0) SelectReward(_chests[0]);
    }

    public void SelectReward(InventoryWindowChestItem chest)
    {
        SelectedItem = chest;
        if (UseButton != null) UseButton.Interactable = true;
        if (Selector != null)
        {
            Selector.Transform.SetParent(chest.Transform, false);
            Selector.SetActive(true);
        }
    }

    public void OpenLootBox()
    {
        if (SelectedItem == null || LootBoxItem == null) return;
        _inventory.OpenLootBox(new CostItem(_inventory, LootBoxItem.Type, LootBoxItem.Id, SelectedAmount), SelectedItem.Index, out var received);
        if (received is { Count: > 0 })
            _ = WindowManager?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(new Rewards(received)));
        Hide();
    }
}

/// <summary>
/// The HUD button of the inventory: opens the window, shows how many items are new, and stays hidden on a device
/// until the player has held a loot box there for the first time.
/// </summary>
public sealed class InventoryHudButton : Component, IDisposable
{
    public const string INVENTORY_KEY = "inventory_visible";

    private static readonly string[] UsableItemsTypes = [RewardTypeName.LootboxChanced, RewardTypeName.LootboxChoiced];

    // Given by Init (the HUD's bridge hands them over once the HUD is up), not injected: a button that is never
    // initialised has neither, and disposing it unsubscribes nothing.
    private IInventory? _inventory;
    private IWindowManager? _windowManager;
    private bool _hidden;
    private bool _wired;

    public Button? Button { get; set; }
    public SceneObject? RedNotification { get; set; }
    public Label? NewItemsAmountText { get; set; }

    public SceneObject? Indicator => RedNotification;

    public event Action? StateChanged;

    public void Init(IInventory inventory, IWindowManager windowManager)
    {
        _inventory = inventory;
        _windowManager = windowManager;
        if (!_wired && Button != null)
        {
            _wired = true;
            Button.OnClick.AddListener(() => _ = _windowManager?.ShowAsync<InventoryWindow>());
        }
        Subscribe();
        UpdateIndicator();
        if (!World.KeyValueStore.HasKey(INVENTORY_KEY)) UpdateVisibility();
    }

    public void Subscribe()
    {
        if (_inventory != null) _inventory.OnIndicatorUpdate += UpdateIndicator;
    }

    public void UnSubscribe()
    {
        if (_inventory == null) return;
        _inventory.OnIndicatorUpdate -= UpdateIndicator;
        StateChanged = null;
        if (_hidden) _inventory.OnChanged -= CheckVisibility;
    }

    public void UpdateIndicator()
    {
        var n = _inventory?.GetNewItemsCount() ?? 0;
        RedNotification?.SetActive(n > 0);
        if (n > 0 && NewItemsAmountText != null) NewItemsAmountText.Text = n.ToString(CultureInfo.InvariantCulture);
        StateChanged?.Invoke();
    }

    private bool HaveUsableItems()
    {
        if (_inventory == null) return false;
        foreach (var type in UsableItemsTypes)
        {
            if (!_inventory.Items.TryGetValue(type, out var items)) continue;
            if (!items.Values.Any(i => i.Quantity > 0)) continue;
            World.KeyValueStore.SetInt(INVENTORY_KEY, 1);
            World.KeyValueStore.Save();
            return true;
        }
        return false;
    }

    private void UpdateVisibility()
    {
        if (HaveUsableItems() || _inventory == null) return;
        _hidden = true;
        SceneObject.SetActive(false);
        _inventory.OnChanged += CheckVisibility;
    }

    private void CheckVisibility()
    {
        if (!HaveUsableItems() || _inventory == null) return;
        _inventory.OnChanged -= CheckVisibility;
        _hidden = false;
        SceneObject.SetActive(true);
    }

    public void Dispose() => UnSubscribe();
}
