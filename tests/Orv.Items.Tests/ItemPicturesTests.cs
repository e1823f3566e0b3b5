using Orv.Engine;
using Orv.Game.Content.GameUi.Windows;
using Orv.Tests.Shared;

namespace Orv.Items.Tests;

/// <summary>The drawn item pictures the inventory and reward slots fall back on when an item has no art of its own.</summary>
public sealed class ItemPicturesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("material_5", "MedKit")]
    [InlineData("material_6", "Grenade")]
    [InlineData("material_2", "Bricks")]
    public void A_material_with_a_drawing_of_its_own_is_not_shown_as_the_coin(string key, string picture)
    {
        var parent = _host.World.CreateObject("Slot");
        var set = ItemKit.ItemPictures(parent, System.Numerics.Vector2.Zero, 100f);
        Assert.Equal(picture, set.Pictures[key].Name);
        Assert.NotSame(set.Pictures["material"], set.Pictures[key]);
    }
}
