using Orv.Localization.Runtime;
using System.Globalization;
using Orv.AssetsManager.Abstractions;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>A resource's income per minute before and after a change of workers, with a green or red arrow.</summary>
public sealed class ChangeIncomeItem : Component
{
    public const string RateFormat = "<style={0}>{1}</style>";

    /// <summary>The text key of a rate per minute ("{0}/min"), short enough for either side of the arrow.</summary>
    public const string PerMinuteKey = "UI_Turf_Per_Minute";
    public const string PerMinuteText = "{0}/min";

    private Orv.AddressablesSystem.Abstractions.ILocalizationService _localization = null!;

    /// <summary>The texts (the unit is the player's language's).</summary>
    public void Inject(Orv.AddressablesSystem.Abstractions.ILocalizationService localization) => _localization = localization;

    public Image? IconRes { get; set; }
    public Image? IconArrow { get; set; }
    public Label? TxtCurrentIncome { get; set; }
    public Label? TxtChangedIncome { get; set; }
    public Color Red { get; set; } = Color.FromBytes(0xD2, 0x40, 0x14);
    public Color Greed { get; set; } = Color.FromBytes(0x57, 0xB3, 0x00);

    public void UpdateItem(Sprite? sprite, float currentValue, float changedValue, string style)
    {
        if (IconRes != null) IconRes.Sprite = sprite;
        if (IconArrow != null) IconArrow.Color = currentValue <= changedValue ? Greed : Red;
        if (TxtCurrentIncome != null) TxtCurrentIncome.Text = Rate(style, currentValue, _localization);
        if (TxtChangedIncome != null) TxtChangedIncome.Text = Rate(style, changedValue, _localization);
    }

    /// <summary>The rate per minute rounded to the nearest integer, halves to the even neighbour.</summary>
    public static string Rate(string style, float value, Orv.AddressablesSystem.Abstractions.ILocalizationService? localization = null) =>
        string.Format(CultureInfo.InvariantCulture, RateFormat, style,
            WindowLook.Tr(localization, PerMinuteKey, PerMinuteText, ((long)MathF.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture)));
}

/// <summary>A resource's income line: the rate per minute now and at the next building level.</summary>
public sealed class DescIncomeItem : Component
{
    public const string IncomeKey = "UI_Building_Income_Row";
    /// <summary>The text key of the rate now and at the next level ("{0} → {1}/min").</summary>
    public const string NextKey = "UI_Turf_Income_Next";
    public const string NextText = "{0} → {1}/min";
    public const string RiseColor = "#57B300";

    private Orv.AddressablesSystem.Abstractions.ILocalizationService _localization = null!;

    /// <summary>The texts (the unit is the player's language's).</summary>
    public void Inject(Orv.AddressablesSystem.Abstractions.ILocalizationService localization) => _localization = localization;

    public Label? ResourceIncome { get; set; }
    public Label? ResourceValue { get; set; }

    public void UpdateItem(string labelRes, float currentValue, float nextValue)
    {
        if (ResourceIncome != null) LocalizationLabel.Of(ResourceIncome).SetKeyAndFormatValue(IncomeKey, "<sprite=\"" + labelRes + "\" index=0>");
        if (ResourceValue != null) ResourceValue.Text = ValueText(currentValue, nextValue, _localization);
    }

    /// <summary>
    /// The rate now and at the next level (now plus <paramref name="increase"/>), both floored to whole units; a rate
    /// a float's last digit short of a whole one (0.99999994) counts as that whole. A rising rate is drawn green.
    /// </summary>
    public static string ValueText(float currentValue, float increase, Orv.AddressablesSystem.Abstractions.ILocalizationService? localization = null)
    {
        var current = Whole(currentValue);
        var next = Whole(currentValue + increase);
        var then = next > current
            ? string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", RiseColor, next)
            : next.ToString(CultureInfo.InvariantCulture);
        return WindowLook.Tr(localization, NextKey, NextText, current.ToString(CultureInfo.InvariantCulture), then);
    }

    private static long Whole(float value) => (long)MathF.Floor(value + 1e-4f);
}

/// <summary>
/// One produced reward waiting to be collected: its icon and its amount with a plus sign, drawn by the row's item
/// view, and the resource's name under them.
/// </summary>
public sealed class ProducedIncomItem : Component
{
    private IAssetsManager _assetsManager = null!;
    private IRewardDataManager _rewardDataManager = null!;

    /// <summary>The item's icon and amount; shown while there is something to collect.</summary>
    public ItemView? View { get; set; }
    /// <summary>The resource's name (read where the packaged resources have no icon).</summary>
    public Label? ResourceName { get; set; }

    public IReward? Reward { get; private set; }

    public void Inject(IAssetsManager assetsManager, IRewardDataManager rewardDataManager)
    {
        _assetsManager = assetsManager;
        _rewardDataManager = rewardDataManager;
    }

    public void UpdateItem(IReward rewardItem)
    {
        Reward = rewardItem;
        var assetId = _rewardDataManager.GetAssetId(rewardItem.Id, rewardItem.Type);
        var sprite = string.IsNullOrEmpty(assetId) ? null : _assetsManager.GetSprite(assetId, SpriteType.Small, string.Empty, AssetType.None);
        if (ResourceName != null) ResourceName.Text = _rewardDataManager.DisplayName(rewardItem.Id, rewardItem.Type);
        if (View == null) return;
        var value = string.Format(CultureInfo.InvariantCulture, "+{0}", rewardItem.Amount);
        // Without a packaged icon the view keeps the picture its template drew.
        if ((sprite ?? View.Icon?.Sprite) is { } icon)
        {
            View.Construct(icon, value, rewardItem.Amount > 0, Transform);
            View.Show();
        }
        else if (View.ValueText != null) View.ValueText.Text = value;
    }
}

/// <summary>A text bubble that pops up, stays for 3 seconds and shrinks away (unscaled time).</summary>
public sealed class ResourceInfoPanel : Component
{
    public const float StayTime = 3f;

    private Tween? _scale;
    private bool _isShowed;

    public Label? Txt { get; set; }

    public bool IsShowed => _isShowed;

    public void SetTxt(string txt)
    {
        if (Txt != null) Txt.Text = txt;
    }

    public void Show()
    {
        if (_isShowed) return;
        _isShowed = true;
        _scale?.Kill();
        _scale = Transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).SetLink(SceneObject);
        SceneObject.DelayedCall(StayTime, Hide, unscaled: true);
    }

    public void Hide()
    {
        _isShowed = false;
        _scale?.Kill();
        _scale = Transform.ScaleTo(0f, 0.3f).SetEase(Ease.InBack).SetUpdate(true).SetLink(SceneObject);
    }
}
