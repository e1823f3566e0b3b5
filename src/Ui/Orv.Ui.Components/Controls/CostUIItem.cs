using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.Runtime;

/// <summary>One cost item line: its icon, the owned/required text and an affordability check mark.</summary>
public sealed class CostUIItem : Component
{
    private IInventory _inventory = null!;
    private IAssetsManager _assetsManager = null!;

    /// <summary>The services this component uses.</summary>
    public void Inject(IInventory inventory, IAssetsManager assetsManager)
    {
        _inventory = inventory;
        _assetsManager = assetsManager;
    }

    public Image? Bg { get; set; }
    public Button? BtnGo { get; set; }
    public Image? IconCheck { get; set; }
    public Label? TxtCost { get; set; }
    public string DoneIconPath { get; set; } = "icon_done";
    public string CrossIconPath { get; set; } = "icon_cross";

    public void EnableBG(bool enable) => Bg?.SceneObject.SetActive(enable);

    /// <summary>A price written as a word ("Free") in place of an item and its amount.</summary>
    public void SetCustomText(string text)
    {
        EnableBG(false);
        BtnGo?.SceneObject.SetActive(false);
        if (TxtCost != null) TxtCost.Text = text;
    }

    public void UpdateCost(ICostItem item, bool showFullAmount, bool isColored, bool isOnlyCost)
    {
        EnableBG(false);
        BtnGo?.SceneObject.SetActive(false);
        var has = _inventory.IsHasItem(item);
        if (IconCheck != null)
            IconCheck.Sprite = _assetsManager.GetAsset<Sprite>(has ? DoneIconPath : CrossIconPath, string.Empty, AssetType.None);
        if (TxtCost == null) return;
        if (showFullAmount) TxtCost.Text = item.ToStringWithColor(isOnlyCost, isColored);
        // Uncoloured, the price is the amount in the text's own colour, paid or not.
        else TxtCost.Text = isColored ? item.ToColoredString(isOnlyCost) : item.ToStringWithStyle(true, null, null);
    }
}
