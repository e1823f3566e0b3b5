/*
 * Keeps a text and an icon in step with one inventory item, found by its label. Inject must run
 * before Initialize, which loads the sprite through the assets manager. Initialize draws the
 * current quantity and then subscribes, so later changes arrive through the item's event until
 * OnDestroy unsubscribes.
 */
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Layers;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.Runtime;

/// <summary>A HUD resource counter bound to an inventory item; flying resource icons land on its icon.</summary>
public sealed class HudItemPanel : Component, IResourceTarget
{
    private IInventory? _inventory;
    private IInventoryItem? _inventoryItem;
    private bool _isInitialized;
    private IAssetsManager _assetsManager = null!;

    /// <summary>The services this component uses.</summary>
    public void Inject(IAssetsManager assetsManager)
    {
        _assetsManager = assetsManager;
    }

    public Image? IconRes { get; set; }
    public Label? TxtValue { get; set; }
    /// <summary>The inventory item's label.</summary>
    public string IdItem { get; set; } = string.Empty;

    public string ID => IdItem;
    /// <summary>
    /// Without an icon, flying resources land on the panel itself.
    /// </summary>
    public Transform Target => (IconRes != null ? IconRes.Transform : Transform);

    public void Initialize(IInventory inventory)
    {
        // A second call would subscribe ShowQuantity twice, so later calls are ignored, even with
        // another inventory.
        if (_isInitialized)
            return;
        _isInitialized = true;
        _inventory = inventory;
        _inventoryItem = inventory.GetItemByLabel(IdItem);
        // An unknown label leaves a fixed "0" and no subscription; as the panel already counts as
        // initialized, the lookup is not tried again.
        if (_inventoryItem == null)
        {
            if (TxtValue != null)
                TxtValue.Text = "0";
            return;
        }
        ShowQuantity(_inventoryItem);
        _inventoryItem.OnValueChanged += ShowQuantity;
        var sprite = _assetsManager.GetSprite(_inventoryItem.AssetId, SpriteType.Small, string.Empty, AssetType.None);
        if (IconRes != null)
            IconRes.Sprite = sprite;
    }

    private void ShowQuantity(IInventoryItem item)
    {
        if (TxtValue != null)
            TxtValue.Text = item.Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        // The item's event would otherwise keep a reference to the destroyed panel and go on
        // calling it.
        if (_inventoryItem != null)
            _inventoryItem.OnValueChanged -= ShowQuantity;
    }
}
