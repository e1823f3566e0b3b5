using Orv.Game.Drivers.Bot;
using Orv.Game.Tests.Support;
using Orv.Inventory.Runtime.Windows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>The inventory played through the input path: a tap on a loot box opens its tooltip with its name, text and use block.</summary>
public sealed class InventoryClickRoadTests
{
    [Fact]
    public void Tapping_a_loot_box_shows_its_name_description_and_use_button()
    {
        using var rig = new GameRig();
        var player = rig.PlayerOnMap();
        rig.Play(Play(player));
        var window = rig.World.FindObjectOfType<InventoryWindow>()!;
        var tooltip = window.Tooltip!;
        Assert.True(tooltip.SceneObject.ActiveInHierarchy);
        Assert.NotNull(tooltip.Item);
        // The tooltip is the row right under the line of the tapped box.
        var line = window.Lines.Single(l => l.Items.Any(i => ReferenceEquals(i, window.SelectedItem)));
        Assert.Equal(line.Transform.SiblingIndex + 1, tooltip.Transform.SiblingIndex);
        var title = tooltip.TitleLabel!.SceneObject.GetComponent<Orv.Engine.Ui.Label>()!;
        var description = tooltip.DescLabel!.SceneObject.GetComponent<Orv.Engine.Ui.Label>()!;
        Assert.False(string.IsNullOrWhiteSpace(title.Text), "no name");
        Assert.False(string.IsNullOrWhiteSpace(description.Text), "no description");
        Assert.True(player.FindButton("UseButton", WindowKeys.InventoryWindow) != null, player.WhyNot("UseButton") + "; tooltip at " + player.CentreOf(tooltip) + " item " + tooltip.Item?.Type);
    }

    private static IEnumerable<object?> Play(BotPlayer p)
    {
        // The map greets a player with its start-up offers: they are tapped away first, as a player does.
        foreach (var w in p.CloseAll()) yield return w;
        foreach (var w in p.Click("InventoryButton")) yield return w;
        foreach (var w in p.WaitUntil(() => p.IsOpen(WindowKeys.InventoryWindow))) yield return w;
        foreach (var w in p.Click("InventoryWindowItem", WindowKeys.InventoryWindow)) yield return w;
        foreach (var w in p.Wait(30)) yield return w;
    }
}
