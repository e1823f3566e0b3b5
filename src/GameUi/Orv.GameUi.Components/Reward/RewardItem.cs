using System.Globalization;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime.UI.Windows.Reward;

/// <summary>
/// One reward drawn anywhere: its icon, its amount, the type's optional amount text and the background of its
/// rarity. Every reward list of the game is made of these.
/// </summary>
public class RewardItem : Component
{
    private IAssetsManager _assetsManager = null!;
    private IRewardDataManager _rewardDataManager = null!;
    private Orv.AddressablesSystem.Abstractions.ILocalizationService _localization = null!;

    public Label? ResourceAmount { get; set; }
    public Label? ResAmountText { get; set; }
    /// <summary>The reward's name under the tile, where the tile carries one (a hero's is on its strip already).</summary>
    public Label? NameText { get; set; }
    public Image? ResourceIcon { get; set; }
    public Image? BgIcon { get; set; }
    public string GreenBackgroundPath { get; set; } = string.Empty;
    public string GoldBackgroundPath { get; set; } = string.Empty;
    public string PurpleBackgroundPath { get; set; } = string.Empty;
    public string BlueBackgroundPath { get; set; } = string.Empty;
    public bool UseShortAmount { get; set; }

    /// <summary>
    /// Pictures drawn in the template by item ("premium_2") or by reward type ("" for any other type); the one of
    /// the reward's item, else of its type, shows while the assets give no icon sprite.
    /// </summary>
    public Dictionary<string, SceneObject> FallbackIcons { get; } = new(StringComparer.Ordinal);

    /// <summary>Colours the rarity background takes while no background sprite is at hand.</summary>
    public Dictionary<RarityColor, Color> RarityTints { get; } = new();

    public IReward? Reward { get; private set; }

    /// <summary>
    /// The picture of the hero a hero or hero-shard reward is of (the hero's card portrait), where the screen can
    /// film one; it takes the place of the drawn stand-in figure.
    /// </summary>
    public Func<IReward, Sprite?>? HeroPicture { get; set; }

    /// <summary>The shard mark laid over the hero's picture on a hero-shard reward.</summary>
    public SceneObject? ShardMark { get; set; }

    public void Inject(IRewardDataManager rewardDataManager, IAssetsManager assetsManager, Orv.AddressablesSystem.Abstractions.ILocalizationService localization)
    {
        _localization = localization;
        _rewardDataManager = rewardDataManager;
        _assetsManager = assetsManager;
    }

    public void UpdateItem(IReward reward)
    {
        Init(reward);
        SetAmount(reward.Amount);
        // A hero comes one at a time: its strip names the hero.
        if (reward.Type == RewardTypeName.Hero && ResourceAmount != null)
            ResourceAmount.Text = _rewardDataManager.DisplayName(reward.Id, reward.Type);
        if (NameText != null)
            NameText.Text = reward.Type == RewardTypeName.Hero ? string.Empty : _rewardDataManager.DisplayName(reward.Id, reward.Type);
        SetResAmount(reward);
        SetIcon(reward);
        LoadBackgroundSprite(reward);
    }

    public void Init(IReward reward)
    {
        Reward = reward;
    }

    public void SetAmount(long amount)
    {
        if (ResourceAmount == null) return;
        ResourceAmount.Text = !UseShortAmount ? amount.ToString(CultureInfo.InvariantCulture)
            : FormatUtils.ShortFormatValue(amount, _localization.Translate);
    }

    public void SetResAmount(IReward reward)
    {
        if (ResAmountText == null) return;
        var text = _rewardDataManager.GetResourceAmountText(reward.Id, reward.Type);
        ResAmountText.SceneObject.SetActive(!string.IsNullOrEmpty(text));
        if (!string.IsNullOrEmpty(text)) ResAmountText.Text = text;
    }

    public void SetIcon(IReward reward)
    {
        if (ResourceIcon == null) return;
        ResourceIcon.Sprite = SmallIcon(_rewardDataManager, _assetsManager, reward.Type, reward.Id);
        var portrait = false;
        if (ResourceIcon.Sprite == null && reward.Type is RewardTypeName.Hero or RewardTypeName.HeroShard && HeroPicture?.Invoke(reward) is { } picture)
        {
            ResourceIcon.Sprite = picture;
            ResourceIcon.Color = Color.White;
            portrait = true;
        }
        ShardMark?.SetActive(portrait && reward.Type == RewardTypeName.HeroShard);
        if (FallbackIcons.Count == 0) return;
        var missing = ResourceIcon.Sprite == null;
        ResourceIcon.SceneObject.SetActive(!missing);
        // A picture drawn for the item itself ("premium_2") wins over the one of its type.
        var itemKey = reward.Type + "_" + reward.Id.ToString(CultureInfo.InvariantCulture);
        var key = FallbackIcons.ContainsKey(itemKey) ? itemKey : FallbackIcons.ContainsKey(reward.Type) ? reward.Type : string.Empty;
        foreach (var (type, icon) in FallbackIcons) icon.SetActive(missing && type == key);
    }

    /// <summary>
    /// The small picture of an item by its type and id, the one every reward tile and the top bar's counters show
    /// (bricks as red bricks, cash as the coin); null where the item has no picture.
    /// </summary>
    public static Sprite? SmallIcon(IRewardDataManager rewards, IAssetsManager assets, string type, long id)
    {
        var assetId = rewards.GetAssetId(id, type);
        return string.IsNullOrEmpty(assetId)
            ? null
            : assets.GetSprite(assetId, SpriteType.Small, string.Empty, type == "hero" ? AssetType.Image : AssetType.None);
    }

    /// <summary>Reward types that have no rarity at all: such a reward keeps the item's plain background.</summary>
    public static IReadOnlyCollection<string> TypesWithoutRarity { get; } = [RewardTypeName.Resident];

    public void LoadBackgroundSprite(IReward reward)
    {
        if (BgIcon == null) return;
        var rarity = _rewardDataManager.GetRarity((int)reward.Id, reward.Type);
        var path = rarity switch
        {
            RarityColor.Green => GreenBackgroundPath,
            RarityColor.Blue => BlueBackgroundPath,
            RarityColor.Purple => PurpleBackgroundPath,
            RarityColor.Gold => GoldBackgroundPath,
            _ => null,
        };
        if (path == null && rarity == RarityColor.None && TypesWithoutRarity.Contains(reward.Type))
        {
            BgIcon.Sprite = null;
            return;
        }
        if (path == null)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "RewardItem: Unsupported reward ({0}, {1}) rarity: {2}",
                Reward?.Type, Reward?.Id, rarity));
            BgIcon.Sprite = null;
            return;
        }
        BgIcon.Sprite = path.Length == 0 ? null : _assetsManager.GetSprite(path, SpriteType.Small, string.Empty, AssetType.None);
        if (BgIcon.Sprite == null && RarityTints.TryGetValue(rarity, out var tint)) BgIcon.Color = tint;
    }
}

/// <summary>A reward item that is also a button, with a "claimed" mark.</summary>
public class RewardItemWithButton : RewardItem
{
    private bool _bound;

    public SceneObject? Claimed { get; set; }
    public Button? Button { get; set; }

    public event Action<RewardItemWithButton>? OnClicked;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound || Button == null) return;
        _bound = true;
        Button.OnClick.AddListener(ButtonClicked);
    }

    public void ButtonClicked() => OnClicked?.Invoke(this);

    public void SetClaimed(bool isClaimed)
    {
        Bind();
        Claimed?.SetActive(isClaimed);
        if (Button != null) Button.Interactable = !isClaimed;
    }

    public void SetElementsVisible(bool isIcon, bool isAmount)
    {
        ResourceAmount?.SceneObject.SetActive(isAmount);
        if (isIcon && Reward != null && FallbackIcons.Count > 0)
        {
            // The icon image shows only with a sprite; without one the item's drawn picture stands in its place, as in
            // every other reward tile (a bare image would be an empty white square behind the picture).
            SetIcon(Reward);
            return;
        }
        ResourceIcon?.SceneObject.SetActive(isIcon);
        if (!isIcon)
            foreach (var icon in FallbackIcons.Values) icon.SetActive(false);
    }
}
