namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>A HUD button that the HUD layer binds to the inventory and window manager once they are injected.</summary>
public interface IHudInventoryButton
{
    void Init(Orv.Inventory.Abstractions.IInventory inventory, Orv.Ui.Runtime.Windows.IWindowManager windowManager);
    void Dispose();
}
