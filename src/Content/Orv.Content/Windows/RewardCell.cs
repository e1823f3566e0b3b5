/*
 * Shows one reward as a tappable icon with an amount, and builds the template for that cell. The
 * template creates the frame, slot, icon and label and hands the icon, label and button to the
 * component. Inject must supply the services before UpdateItem fills a cell that has an icon. A
 * tap passes the cell itself to OnClicked, so the listener can read the reward last shown from it.
 */
using System.Globalization;
using System.Numerics;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime;

namespace Orv.Content.Windows;

/// <summary>
/// One reward of a window's reward row: the reward's small icon on a framed slot with the amount in its corner;
/// a tap reports the cell (the owner opens the reward's tooltip).
/// </summary>
public sealed class RewardCell : Component, IRewardItemWithButton
{
    private IRewardDataManager _rewardDataManager = null!;
    private IAssetsManager _assetsManager = null!;

    /// <summary>The services this component uses.</summary>
    public void Inject(IRewardDataManager rewardDataManager, IAssetsManager assetsManager)
    {
        _rewardDataManager = rewardDataManager;
        _assetsManager = assetsManager;
    }
    public Image? Icon { get; set; }
    public Label? AmountText { get; set; }
    public Button? Button { get; set; }

    /// <summary>
    /// Null until the first UpdateItem, so a tap handler must allow for an unfilled cell.
    /// </summary>
    public IReward? Reward { get; private set; }

    public event Action<IRewardItemWithButton>? OnClicked;

    /// <summary>
    /// Button is read once, here: one assigned later is not wired. OnClicked is read at each tap,
    /// so listeners may subscribe afterwards.
    /// </summary>
    protected override void Awake() => Button?.OnClick.AddListener(() => OnClicked?.Invoke(this));

    public void UpdateItem(IReward reward)
    {
        Reward = reward;
        if (Icon != null)
        {
            var assetId = _rewardDataManager.GetAssetId(reward.Id, reward.Type);
            var sprite = string.IsNullOrEmpty(assetId)
                ? null
                : _assetsManager.GetSprite(assetId, SpriteType.Small, string.Empty, AssetType.None);
            // Assigned even when null, so a refilled cell drops the previous reward's icon.
            Icon.Sprite = sprite;
            // Without an icon the slot keeps a plain badge of the accent colour rather than an empty hole.
            Icon.Color = sprite == null ? WindowPalette.Accent : Color.White;
        }
        if (AmountText != null)
            AmountText.Text = "<b>×" + reward.Amount.ToString(CultureInfo.InvariantCulture) + "</b>";
    }
}

/// <summary>The template of a <see cref="RewardCell"/>.</summary>
public static class RewardCellTemplate
{
    public const string Key = "RewardCell";
    public const float Size = 124f;

    public static Template Create() => new(Key, root =>
    {
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, Size));
        var frame = UiBuild.Panel(root, WindowPalette.Frame);
        var button = root.AddComponent<Button>();
        // The frame is the cell's only raycast target; the slot, icon and label turn theirs off so
        // that they don't take the tap.
        button.TargetGraphic = frame;

        var slot = UiBuild.Child(root, "Slot");
        UiBuild.Fill(slot, 4f);
        UiBuild.Panel(slot, WindowPalette.Panel, raycast: false);

        var icon = UiBuild.Child(root, "Icon");
        // Raised 8 above centre, the icon spans heights 32 to 108 of the cell's 124, leaving the
        // bottom mostly to the amount.
        UiBuild.Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(76f, 76f), new Vector2(0.5f, 0.5f));
        var image = UiBuild.Panel(icon, Color.White, raycast: false);

        var amount = UiBuild.Child(root, "Amount");
        var amountRect = UiBuild.Rect(amount);
        amountRect.AnchorMin = Vector2.Zero;
        amountRect.AnchorMax = new Vector2(1f, 0f);
        amountRect.Pivot = new Vector2(0.5f, 0f);
        // The anchors span the cell's width, so -16 gives 124 - 16 = 108, with 8 free at either
        // side; the height is a plain 34.
        amountRect.SizeDelta = new Vector2(-16f, 34f);
        amountRect.AnchoredPosition = new Vector2(0f, 6f);
        var text = UiBuild.Text(amount, string.Empty, 26f, WindowPalette.Text, TextAlignment.Right, wrap: false);

        var cell = root.AddComponent<RewardCell>();
        cell.Icon = image;
        cell.AmountText = text;
        cell.Button = button;
    });
}
