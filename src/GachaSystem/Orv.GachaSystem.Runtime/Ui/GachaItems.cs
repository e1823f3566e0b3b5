using System.Globalization;
using System.Numerics;
using Orv.AssetsManager.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.Hints.Runtime;
using Orv.HeroUpgrading.Abstractions;
using Orv.Localization.Runtime;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime;

namespace Orv.GachaSystem.Runtime.Ui;

/// <summary>The looks the gacha screens give rarities and hero classes.</summary>
public static class GachaLooks
{
    /// <summary>A hero's rarity carried into the reward rarity by its number.</summary>
    public static RarityColor RarityOf(CharacterRarityType rarity) => (RarityColor)(int)rarity;

    /// <summary>The letter a class badge shows.</summary>
    public static string ClassLetter(CharacterClassType type) => type switch
    {
        CharacterClassType.Bruiser => "B",
        CharacterClassType.Killer => "K",
        CharacterClassType.Bomber => "X",
        _ => "?",
    };

    /// <summary>The icon a class badge shows.</summary>
    public static string ClassIconId(CharacterClassType type) => IconIds.HeroClass(type);

    /// <summary>The icon of a skill by its kind.</summary>
    public static string SkillIconId(AbilityType type) => IconIds.SkillKind(type);

    /// <summary>The icon a hero's rarity badge shows.</summary>
    public static string RarityIconId(CharacterRarityType rarity) => rarity switch
    {
        CharacterRarityType.S => IconIds.RarityS,
        CharacterRarityType.A => IconIds.RarityA,
        CharacterRarityType.B => IconIds.RarityB,
        CharacterRarityType.C => IconIds.RarityC,
        _ => IconIds.RarityNone,
    };

    /// <summary>A chance as the gacha writes it: at most two decimals, trailing zeros dropped.</summary>
    public static string Percent(float probability) => Percent(probability, null);

    /// <summary>A chance as the player's language writes its decimals ("3,5%" in Russian).</summary>
    public static string Percent(float probability, string? language) =>
        string.Format(Orv.Utils.Runtime.FormatUtils.CultureOf(language), "{0:0.##}%", probability);

    /// <summary>The hero's card portrait from the portrait studio in an image; the image hides without one.</summary>
    public static bool ShowPortrait(Image? image, IHeroPortraitStudio? studio, string assetId)
    {
        if (image == null) return false;
        var portrait = studio?.GetPortrait(assetId);
        if (portrait == null) return false;
        image.SceneObject.SetActive(true);
        image.Sprite = new Sprite(portrait.SpriteKey, portrait.PixelWidth, portrait.PixelHeight,
            new RectF(portrait.X, portrait.Y, portrait.Width, portrait.Height), name: "portrait " + assetId);
        image.Color = Color.White;
        return true;
    }
}

/// <summary>
/// One reward of a spin in the opening window: a face-down card that turns over to show the reward. A hero shows
/// its figure, name, class and the glow of its rarity; a hero already owned shows, on its item side, the duplicate
/// reward it turns into. The card's turn is driven by its flags "IsHero", "IsOpen", "IsConvert" and the "Skip" trigger.
/// </summary>
public sealed class GachaRewardCard : Component
{
    public const string AMOUNT_FORMAT = "×{0}";
    public const string HERO_SHARD_SUFFIX = "_gacha";
    public const float TurnTime = 0.36f;

    private IRewardDataManager _rewardDataManager = null!;
    private ICharacterService _characterService = null!;
    private IAssetsManager _assetsManager = null!;
    private UiTween? _turn;

    public SceneObject? ClosedView { get; set; }
    public SceneObject? OpenedView { get; set; }
    public SceneObject? HeroView { get; set; }
    public SceneObject? ItemView { get; set; }
    public Label? HeroName { get; set; }
    public Label? ClassIcon { get; set; }
    public IconView? ClassIconView { get; set; }
    public Image? HeroImage { get; set; }
    public Image? HeroMaskableImage { get; set; }
    public Image? HeroMaskImage { get; set; }
    public SceneObject? BlueVfx { get; set; }
    public SceneObject? PurpleVfx { get; set; }
    public SceneObject? Orange { get; set; }
    public string VfxName { get; set; } = "vfx_active";
    public Image? Background { get; set; }
    public Image? Icon { get; set; }
    public Label? Value { get; set; }
    public Label? NameText { get; set; }
    public Label? ResAmountText { get; set; }
    public SceneObject? ConvertedMark { get; set; }

    /// <summary>The owned hero's mark, "Already yours".</summary>
    public LocalizationLabel? ConvertedText { get; set; }

    /// <summary>A hero shard's face: the hero's own portrait (as the heroes list shows it) under the shard mark.</summary>
    public SceneObject? ShardPortraitView { get; set; }
    public Image? ShardPortrait { get; set; }

    public string CommonBackgroundPath { get; set; } = string.Empty;
    public string RareBackgroundPath { get; set; } = string.Empty;
    public string EpicBackgroundPath { get; set; } = string.Empty;
    public string LegendaryBackgroundPath { get; set; } = string.Empty;

    /// <summary>Colours the background takes while no background sprite is at hand.</summary>
    public Dictionary<RarityColor, Color> RarityTints { get; } = new();

    /// <summary>Pictures drawn for item types ("premium_2" or "premium"; "" for any other), shown while the assets give no icon.</summary>
    public Dictionary<string, SceneObject> FallbackIcons { get; } = new(StringComparer.Ordinal);

    /// <summary>Parts hidden on an owned hero's card (its name plate, the shard's picture), which shows its figure and the shards it turns into.</summary>
    public List<SceneObject> HiddenWhenConverted { get; } = new();

    /// <summary>
    /// Where an owned hero's figure stands (anchored position and size in its parent), clear of the mark above it and
    /// the shards below it; a new hero's figure keeps the place the card was laid out with.
    /// </summary>
    public (Vector2 Position, Vector2 Size)? ConvertedFigurePlace { get; set; }

    private (Vector2 Position, Vector2 Size)? _figurePlace;

    /// <summary>Draws heroes' figures for the cards.</summary>
    public IHeroPortraitStudio? Studio { get; set; }

    public IReward? Reward { get; private set; }
    public RarityColor Rarity { get; private set; }
    public bool IsHero { get; private set; }
    public bool IsOpen { get; private set; }
    public bool IsConvert { get; private set; }

    /// <summary>The glow shown for the hero, or null.</summary>
    public SceneObject? ActiveVfx { get; private set; }

    public void Inject(IRewardDataManager rewardDataManager, ICharacterService characterService, IAssetsManager assetsManager)
    {
        _rewardDataManager = rewardDataManager;
        _characterService = characterService;
        _assetsManager = assetsManager;
    }

    public void Initialize(IReward reward, bool isConvert, bool isOnlyOne)
    {
        _ = isOnlyOne;
        Reward = reward;
        Rarity = _rewardDataManager.GetRarity((int)reward.Id, reward.Type);
        var assetId = _rewardDataManager.GetAssetId(reward.Id, reward.Type);
        if (reward.Type == RewardTypeName.HeroShard) assetId += HERO_SHARD_SUFFIX;
        var name = _rewardDataManager.GetName(reward.Id, reward.Type);
        var hero = reward.Type == RewardTypeName.Hero;
        var showsShards = false;
        if (!hero)
        {
            ShowItem(reward, assetId, name);
        }
        else
        {
            var card = _assetsManager.GetSprite(assetId, SpriteType.Card, string.Empty, AssetType.Image);
            if (HeroImage != null) HeroImage.Sprite = card;
            if (HeroMaskableImage != null) HeroMaskableImage.Sprite = card;
            if (HeroMaskImage != null) HeroMaskImage.Sprite = _assetsManager.GetSprite(assetId, SpriteType.CardMask, string.Empty, AssetType.Image);
            var template = _characterService.GetCharacterTemplate(reward.Id);
            // Without card art the hero stands on the card as its 3D figure.
            if (card == null && template != null) GachaLooks.ShowPortrait(HeroImage, Studio, template.AssetId);
            if (HeroName != null) HeroName.Text = name;
            if (ClassIcon != null) ClassIcon.Text = template == null ? "?" : GachaLooks.ClassLetter(template.Class);
            ClassIconView?.Show(template == null ? IconIds.ClassUnknown : GachaLooks.ClassIconId(template.Class));
            if (isConvert && template?.DuplicateRewards?.VisibleItems.FirstOrDefault() is { } duplicate)
            {
                // An owned hero turns into its shards, shown as any card of those shards shows them.
                var duplicateAsset = _rewardDataManager.GetAssetId(duplicate.Id, duplicate.Type);
                if (duplicate.Type == RewardTypeName.HeroShard) duplicateAsset += HERO_SHARD_SUFFIX;
                ShowItem(duplicate, duplicateAsset, _rewardDataManager.GetName(duplicate.Id, duplicate.Type));
                showsShards = true;
            }
        }
        PlaceFigure(hero && isConvert);
        HeroView?.SetActive(hero && !showsShards);
        ItemView?.SetActive(!hero || showsShards);
        ConvertedMark?.SetActive(hero && isConvert);
        if (hero && isConvert)
            foreach (var part in HiddenWhenConverted) part.SetActive(false);
        else
            // The icon itself shows only with a sprite (set above).
            foreach (var part in HiddenWhenConverted.Where(p => p != Icon?.SceneObject)) part.SetActive(true);
        SetBackground(name);
        if (ResAmountText != null)
        {
            var text = _rewardDataManager.GetResourceAmountText(reward.Id, reward.Type);
            ResAmountText.SceneObject.SetActive(!string.IsNullOrEmpty(text));
            if (!string.IsNullOrEmpty(text)) ResAmountText.Text = text;
        }
        SetGlow(hero);
        ResetAnimation();
        IsHero = hero;
        IsConvert = isConvert;
    }

    private void PlaceFigure(bool converted)
    {
        if (ConvertedFigurePlace is not { } place || HeroImage?.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        Place(rect, ref _figurePlace, place, converted);
    }

    /// <summary>Puts a part at its place on an owned hero's card, or back where the card was laid out with.</summary>
    private static void Place(RectTransform rect, ref (Vector2 Position, Vector2 Size)? laidOut, (Vector2 Position, Vector2 Size) convertedPlace, bool converted)
    {
        laidOut ??= (rect.AnchoredPosition, rect.SizeDelta);
        var (position, size) = converted ? convertedPlace : laidOut.Value;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>The hero whose shards these are, or null.</summary>
    private ICharacterTemplate? ShardHero(IReward reward) =>
        reward.Type == RewardTypeName.HeroShard
            ? _characterService.GetPlayableTemplates().FirstOrDefault(t => t.ShardId == reward.Id)
            : null;

    private void ShowItem(IReward reward, string assetId, string name)
    {
        if (Icon != null)
        {
            Icon.Sprite = string.IsNullOrEmpty(assetId) ? null : _assetsManager.GetSprite(assetId, SpriteType.Small, string.Empty, AssetType.None);
            var missing = Icon.Sprite == null;
            Icon.SceneObject.SetActive(!missing);
            var itemKey = reward.Type + "_" + reward.Id.ToString(CultureInfo.InvariantCulture);
            var key = FallbackIcons.ContainsKey(itemKey) ? itemKey : FallbackIcons.ContainsKey(reward.Type) ? reward.Type : string.Empty;
            // A hero's shards show the hero's own portrait in place of the drawn shard picture.
            var portrait = missing && ShardPortraitView != null && ShardHero(reward) is { } shardHero
                && GachaLooks.ShowPortrait(ShardPortrait, Studio, shardHero.AssetId);
            ShardPortraitView?.SetActive(portrait);
            foreach (var (type, icon) in FallbackIcons) icon.SetActive(missing && !portrait && type == key);
        }
        if (Value != null) Value.Text = string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, reward.Amount);
        if (NameText != null) NameText.Text = name;
    }

    private void SetBackground(string name)
    {
        if (Background == null) return;
        var path = Rarity switch
        {
            RarityColor.Green => CommonBackgroundPath,
            RarityColor.Blue => RareBackgroundPath,
            RarityColor.Purple => EpicBackgroundPath,
            RarityColor.Gold => LegendaryBackgroundPath,
            _ => null,
        };
        if (path == null)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "GachaRewardCard: Unsupported reward ({0}) rarity: {1}", NameText?.Text ?? name, Rarity));
            Background.Sprite = null;
            return;
        }
        Background.Sprite = path.Length == 0 ? null : _assetsManager.GetSprite(path, SpriteType.Card, string.Empty, AssetType.None);
        if (Background.Sprite == null && RarityTints.TryGetValue(Rarity, out var tint)) Background.Color = tint;
    }

    private void SetGlow(bool hero)
    {
        ActiveVfx = null;
        foreach (var (vfx, name) in new[] { (BlueVfx, "vfx_blue"), (PurpleVfx, "vfx_purple"), (Orange, "vfx_orange") })
        {
            if (vfx == null) continue;
            vfx.Name = name;
            vfx.SetActive(false);
        }
        if (!hero || Rarity <= RarityColor.Green) return;
        var shown = Rarity switch
        {
            RarityColor.Gold => Orange,
            RarityColor.Purple => PurpleVfx,
            _ => BlueVfx,
        };
        if (shown == null) return;
        shown.SetActive(true);
        shown.Name = VfxName;
        ActiveVfx = shown;
    }

    /// <summary>The card face down, unturned.</summary>
    private void ResetAnimation()
    {
        _turn?.Kill();
        _turn = null;
        IsOpen = false;
        ClosedView?.SetActive(true);
        OpenedView?.SetActive(false);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Turns the card over: the back folds away and the front unfolds with a small pop.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _turn?.Kill();
        var transform = Transform;
        var flipped = false;
        _turn = UiTween.Start(SceneObject, TurnTime, k =>
        {
            if (k < 0.5f)
            {
                transform.LocalScale = new Vector3(1f - k * 2f, 1f, 1f);
                return;
            }
            if (!flipped)
            {
                flipped = true;
                ClosedView?.SetActive(false);
                OpenedView?.SetActive(true);
            }
            var t = (k - 0.5f) * 2f;
            var pop = 1f + 0.12f * MathF.Sin(t * MathF.PI);
            transform.LocalScale = new Vector3(t * pop, pop, 1f);
        });
        _turn.OnKill = () => transform.LocalScale = Vector3.One;
    }

    /// <summary>Shows the open face at once.</summary>
    public void Skip()
    {
        _turn?.Kill();
        _turn = null;
        IsOpen = true;
        ClosedView?.SetActive(false);
        OpenedView?.SetActive(true);
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>One pool line of the probability window: the pool's name, its summed chance and the icon of its rarity.</summary>
public sealed class GroupProbabilityItem : Component
{
    /// <summary>One group of the short description.</summary>
    public sealed record Data(string GroupName, float Probability, RarityColor Rarity);

    /// <summary>The sprite an icon takes for a rarity.</summary>
    public sealed record RarityImage(RarityColor Color, string SpriteName);

    private IAssetsManager _assetsManager = null!;

    public Label? NameText { get; set; }
    public Label? ProbabilityText { get; set; }
    public Image? Icon { get; set; }
    /// <summary>The drawn rarity gem on the icon, shown while the assets give no sprite.</summary>
    public IconView? RarityGem { get; set; }
    public List<RarityImage> RarityImages { get; set; } = new();

    /// <summary>Colours the icon takes per rarity while no sprite is at hand.</summary>
    public Dictionary<RarityColor, Color> RarityTints { get; } = new();

    public Data? Shown { get; private set; }

    private Orv.AddressablesSystem.Abstractions.ILanguageSelection _languages = null!;

    public void Inject(IAssetsManager assetsManager, Orv.AddressablesSystem.Abstractions.ILanguageSelection languages)
    {
        _assetsManager = assetsManager;
        _languages = languages;
    }

    public void Initialize(Data data)
    {
        Shown = data;
        if (NameText != null) NameText.Text = data.GroupName;
        if (ProbabilityText != null) ProbabilityText.Text = GachaLooks.Percent(data.Probability, _languages.CurrentLanguage);
        if (Icon == null) return;
        var image = RarityImages.FirstOrDefault(r => r.Color == data.Rarity);
        Icon.SceneObject.SetActive(image != null);
        if (image == null) return;
        Icon.Sprite = _assetsManager.GetAsset<Sprite>(image.SpriteName, string.Empty, AssetType.None);
        if (Icon.Sprite != null) return;
        if (RarityGem != null) RarityGem.Show(IconIds.RarityBadge(data.Rarity));
        else if (RarityTints.TryGetValue(data.Rarity, out var tint)) Icon.Color = tint;
    }
}

/// <summary>One card of the probability window: the reward's icon, amount and chance on its rarity's background.</summary>
public sealed class RewardProbabilityCard : Component
{
    /// <summary>One reward of the long description.</summary>
    public sealed record Data(string RewardType, long RewardId, float Probability, RarityColor Rarity, Sprite? Icon, bool IsHero, long Value, string? ResAmountText);

    private IAssetsManager _assetsManager = null!;

    public Label? ProbabilityText { get; set; }
    public Label? ValueText { get; set; }
    public Label? ResAmountText { get; set; }
    public Label? NameText { get; set; }
    public Image? Background { get; set; }
    public Image? Icon { get; set; }
    public string CommonBackgroundName { get; set; } = string.Empty;
    public string RareBackgroundName { get; set; } = string.Empty;
    public string EpicBackgroundName { get; set; } = string.Empty;
    public string LegendaryBackgroundName { get; set; } = string.Empty;

    /// <summary>Colours the background takes while no background sprite is at hand.</summary>
    public Dictionary<RarityColor, Color> RarityTints { get; } = new();

    /// <summary>Pictures drawn for item types ("premium_2" or "premium"; "" for any other), shown while there is no icon.</summary>
    public Dictionary<string, SceneObject> FallbackIcons { get; } = new(StringComparer.Ordinal);

    /// <summary>A hero card's figure from the portrait studio, with its asset id.</summary>
    public Image? HeroFigure { get; set; }
    public IHeroPortraitStudio? Studio { get; set; }

    public Data? Shown { get; private set; }

    private Orv.AddressablesSystem.Abstractions.ILanguageSelection _languages = null!;

    public void Inject(IAssetsManager assetsManager, Orv.AddressablesSystem.Abstractions.ILanguageSelection languages)
    {
        _assetsManager = assetsManager;
        _languages = languages;
    }

    public void Initialize(Data data) => Initialize(data, null);

    public void Initialize(Data data, string? heroAssetId)
    {
        Shown = data;
        if (ProbabilityText != null) ProbabilityText.Text = GachaLooks.Percent(data.Probability, _languages.CurrentLanguage);
        if (ValueText != null) ValueText.Text = data.Value.ToString(CultureInfo.InvariantCulture);
        if (ResAmountText != null)
        {
            ResAmountText.SceneObject.SetActive(!string.IsNullOrEmpty(data.ResAmountText));
            if (!string.IsNullOrEmpty(data.ResAmountText)) ResAmountText.Text = data.ResAmountText;
        }
        if (Background != null)
        {
            var path = data.Rarity switch
            {
                RarityColor.Green => CommonBackgroundName,
                RarityColor.Blue => RareBackgroundName,
                RarityColor.Purple => EpicBackgroundName,
                RarityColor.Gold => LegendaryBackgroundName,
                _ => null,
            };
            if (path == null)
            {
                Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "RewardProbabilityCard: Unsupported reward ({0} {1}) rarity: {2}",
                    data.RewardType, data.RewardId, data.Rarity));
                Background.Sprite = null;
            }
            else
            {
                Background.Sprite = path.Length == 0 ? null : _assetsManager.GetAsset<Sprite>(path, string.Empty, AssetType.None);
                if (Background.Sprite == null && RarityTints.TryGetValue(data.Rarity, out var tint)) Background.Color = tint;
            }
            Background.Enabled = !data.IsHero;
        }
        if (Icon != null)
        {
            Icon.Sprite = data.Icon;
            Icon.SceneObject.SetActive(data.Icon != null);
        }
        var figure = data.IsHero && data.Icon == null && heroAssetId != null && GachaLooks.ShowPortrait(HeroFigure, Studio, heroAssetId);
        if (!figure) HeroFigure?.SceneObject.SetActive(false);
        var itemKey = data.RewardType + "_" + data.RewardId.ToString(CultureInfo.InvariantCulture);
        var key = FallbackIcons.ContainsKey(itemKey) ? itemKey : FallbackIcons.ContainsKey(data.RewardType) ? data.RewardType : string.Empty;
        foreach (var (type, icon) in FallbackIcons) icon.SetActive(data.Icon == null && !figure && type == key);
    }
}

/// <summary>The glow of a hero's rarity: the default one for none and C, then rare, epic and legendary.</summary>
public sealed class FxRarityView : Component
{
    public SceneObject? DefaultFx { get; set; }
    public SceneObject? RareFx { get; set; }
    public SceneObject? EpicFx { get; set; }
    public SceneObject? LegendaryFx { get; set; }

    public SceneObject? Playing { get; private set; }

    public void SetRarity(CharacterRarityType rarityType)
    {
        foreach (var fx in new[] { DefaultFx, RareFx, EpicFx, LegendaryFx }) fx?.SetActive(false);
        Playing = rarityType switch
        {
            CharacterRarityType.None or CharacterRarityType.C => DefaultFx,
            CharacterRarityType.B => RareFx,
            CharacterRarityType.A => EpicFx,
            CharacterRarityType.S => LegendaryFx,
            _ => throw new ArgumentOutOfRangeException(nameof(rarityType), rarityType, "Not a hero rarity"),
        };
        Playing?.SetActive(true);
    }
}

/// <summary>The tooltip of the bonus progress: how many spins are collected towards the next bonus.</summary>
public class GachaBonusHint : Component
{
    private IHintsLayer? _hintsLayer;
    private TooltipType? _hintType;
    private IUILayersManager _layers = null!;
    private Orv.AddressablesSystem.Abstractions.ILocalizationService _localization = null!;

    public void Inject(IUILayersManager layers, Orv.AddressablesSystem.Abstractions.ILocalizationService localization)
    {
        _layers = layers;
        _localization = localization;
    }

    public string HintTitle { get; set; } = "UI_Gacha_Bonus_Title";
    public string HintText { get; set; } = "UI_Gacha_Bonus_Text";
    public RectTransform? RectTransform { get; set; }

    public bool IsShown => _hintType is { } type && _hintsLayer?.HasHint(type) == true;

    public void ShowHints(IGachaSystem gachaSystem)
    {
        if (IsShown) return;
        _hintsLayer ??= _layers.HintsLayer;
        var rect = RectTransform ?? GetComponent<RectTransform>();
        if (_hintsLayer == null || rect == null) return;
        var title = _localization.Translate(HintTitle);
        var text = _localization.Translate(HintText);
        var formatted = string.Format(CultureInfo.InvariantCulture, title, gachaSystem.BonusSystem?.GetBonusProgressString() ?? string.Empty);
        _hintType = _hintsLayer.ShowHint(rect, formatted, text, string.Empty, string.Empty, null);
    }

    public void HideHints()
    {
        if (_hintType is { } type) _hintsLayer?.CloseHint(type);
        _hintType = null;
    }
}

/// <summary>
/// The button that collects the bonus of gacha 1: below the threshold it explains the progress in the bonus tooltip;
/// once enough spins are collected it claims the bonus and shows what it gave in the reward window.
/// </summary>
public sealed class GachaBonusButton : GachaBonusHint
{
    public const int GACHA_ID = 1;
    public const string ClickSound = Orv.AudioSystem.Abstractions.SoundIds.GachaOpenClick;

    private IGachaSystem _gachaSystem = null!;
    private Orv.Ui.Runtime.Windows.IWindowManager _windows = null!;
    private bool _bound;

    public void Inject(IGachaSystem gachaSystem, Orv.Ui.Runtime.Windows.IWindowManager windows)
    {
        _gachaSystem = gachaSystem;
        _windows = windows;
    }

    /// <summary>The button pressed to collect.</summary>
    public Button? BonusButton { get; set; }

    /// <summary>Raised once a claimed bonus has given its rewards (after the reward window was asked for).</summary>
    public event Action<IRewards>? BonusClaimed;

    protected override void Awake()
    {
        if (_bound || BonusButton == null) return;
        _bound = true;
        BonusButton.OnClick.AddListener(TryCollectBonus);
    }

    public void TryCollectBonus()
    {
        var bonus = _gachaSystem.BonusSystem;
        if (bonus == null) return;
        if (!bonus.IsBonusReady(GACHA_ID))
        {
            ShowHints(_gachaSystem);
            return;
        }
        HideHints();
        ClaimBonus(_gachaSystem);
    }

    public void ClaimBonus(IGachaSystem gachaSystem)
    {
        Orv.Ui.Runtime.ButtonAction.PlaySound(World, ClickSound);
        gachaSystem.BonusSystem?.ClaimBonus(GACHA_ID, OnBonusClaimed);
    }

    public void OnBonusClaimed(IRewards rewards)
    {
        // A bonus that gave nothing to show opens no empty reward window.
        if (rewards.VisibleItems.Any())
            _ = _windows.ShowAsync(Orv.Ui.Runtime.Windows.WindowKeys.RewardWindow, w => (w as Orv.Ui.GameWindows.IRewardWindow)?.UpdateRewards(rewards));
        BonusClaimed?.Invoke(rewards);
    }
}
