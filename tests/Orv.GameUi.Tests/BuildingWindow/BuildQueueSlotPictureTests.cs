/*
 * Checks that a build queue slot, made from its template in a headless host, shows one picture at
 * a time: the free one after SetEmpty and the busy one after SetData.
 */
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Engine;
using Orv.Game.Content.GameUi.BuildingWindow;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class BuildQueueSlotPictureTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_free_builder_shows_the_hammer_and_a_busy_one_the_house_it_builds()
    {
        var slot = _host.World.Instantiate(BuildingWindowTemplates.BuildQueueSlot()).GetComponent<BuildQueueSlotItem>()!;
        slot.SetEmpty();
        Assert.True(slot.FreePicture!.ActiveSelf);
        Assert.Equal("Builder", slot.FreePicture.Name);
        Assert.False(slot.BusyPicture!.ActiveSelf);

        // The same slot goes from free to busy, so SetData must also switch off the picture that
        // SetEmpty left on.
        slot.SetData(new BuildQueueSlotItem.Data(3, "Bar", 1, new Orv.TimeSystem.Runtime.OneShotTimer(600, 0)));
        Assert.True(slot.BusyPicture.ActiveSelf);
        Assert.False(slot.FreePicture.ActiveSelf);
    }
}
