/*
 * Follows a resident being moved into a building through the window's residents page, up to the
 * single request the server receives. The test first tries the add button with nobody free, then
 * frees a resident, reopens the window and adds them. The change shows on the page at once, but is
 * committed when the page is left. Slots, names and pictures are checked against the producer, the
 * resident cards and the portraits.
 */
using Orv.Content.GameUi.Portraits;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Game.Tests.Support;
using Orv.Outpost.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using Window = Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class ResidentsFrameTests
{
    /// <summary>
    /// Opens building 2 and goes straight to its residents page. The window is reopened by the test
    /// after a resident is freed, so the page is filled with the new list.
    /// </summary>
    private static Window Open(GameRig rig, IWindowManager windows)
    {
        var opened = false;
        rig.OnMain(() =>
        {
            _ = windows.ShowAsync(WindowKeys.TurfInfoWindow, w =>
            {
                ((IBuildingWindow)w).SetBuildingId(2);
                // Set after SetBuildingId, and the wait below requires it, so the residents page
                // isn't selected before the window has its building.
                opened = true;
            });
        });
        Window? window = null;
        rig.Pump(() => opened && windows.TryGetOpenedWindow(WindowKeys.TurfInfoWindow, out var w) && (window = w as Window) is { IsOpened: true });
        rig.OnMain(() => window!.SelectFrame(FrameType.Residents));
        return window!;
    }

    /// <summary>
    /// Finds the portrait inside a slot, including a switched-off one, since empty and locked slots
    /// are inspected as well.
    /// </summary>
    private static PersonPortraitView PictureIn(BuildingResidentSlot slot) =>
        slot.SceneObject.GetComponentInChildren<PersonPortraitView>(includeInactive: true)!;

    /// <summary>
    /// The request must go out once: leaving the page with a change sends it, and a second visit
    /// without a change must not send it again.
    /// </summary>
    [Fact]
    public void A_resident_moved_in_shows_the_change_and_is_sent_once_when_the_page_is_left()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var server = rig.Service<IGameServer>();
        var userId = server.InitSessionResponse!.UserId;
        var producers = (IStrategicResidentProducers)rig.Service<IStrategicResourceProductionManager>();
        var producer = producers.GetResidentProducerByBuildingId(2)!;
        // A tutorial hand sent to a building points at the label over it.
        var views = rig.World.FindObjectOfType<Orv.Ui.GameWindows.IBuildingViewsManager>()!;
        var view = views.GetItemById(2)!;
        Assert.NotNull(view.BuildingLabel);
        Assert.Same(view.BuildingLabel!.FingerPosition, view.GetUIItemFunc());
        var window = Open(rig, windows);
        // Number of residents before the move; the counts below are given relative to it, so they
        // don't depend on how many a new player starts with.
        var working = producer.Residents.Count;

        // Without a free resident the add button leads to the window about getting more and changes nothing.
        Assert.Empty(window.ResidentsFrame!.FreeResidents);
        rig.OnMain(() => window.ResidentsFrame!.ColoredBtnAddResident!.Button!.Press());
        rig.Pump(() => rig.Logged("GetMoreResidentsWindow"));
        // The advice is for this producer: its own residents are not offered to move.
        Orv.Core.Runtime.UI.Windows.GetMoreResidentsWindow? advice = null;
        rig.Pump(() => windows.TryGetOpenedWindow(WindowKeys.GetMoreResidentsWindow, out var opened) && (advice = opened as Orv.Core.Runtime.UI.Windows.GetMoreResidentsWindow) != null);
        Assert.Equal(producer.ProducerId, advice!.ProducerId);
        // Keeps the equality above from passing merely because both ids were left at zero.
        Assert.NotEqual(0, producer.ProducerId);
        rig.OnMain(() => windows.Hide(WindowKeys.GetMoreResidentsWindow));
        Assert.Equal($"{working}/{producer.ResidentCapacity}", window.ResidentsFrame!.TxtOnResidentPanel!.Text);
        Assert.False(window.ResidentsFrame.ResidentUpdated);
        rig.OnMain(() => windows.Hide(WindowKeys.TurfInfoWindow));
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.TurfInfoWindow));

        var residents = rig.Service<Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager>();
        // Makes a resident available, which turns the empty list of free residents seen above into
        // a filled one for the reopened window.
        rig.OnMain(() => residents.Service.SetReadyToWorkResident(2));
        window = Open(rig, windows);
        Assert.True(window!.FrameBtns.Single(b => b.FrameType == FrameType.Residents).SceneObject.ActiveSelf);
        var frame = window.ResidentsFrame!;
        Assert.Equal(6, frame.ResidentItems.Count);
        // Slots from the capacity onwards are locked. With a capacity of 2, for example, the six
        // flags would be false, false, true, true, true, true.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i >= producer.ResidentCapacity), frame.ResidentItems.Select(s => s.IsLocked));
        Assert.Equal($"{working}/{producer.ResidentCapacity}", frame.TxtOnResidentPanel!.Text);
        // The window's title already names the building: the page's line gives its level, once, in one style.
        Assert.Equal("Level " + window.BuildingContext!.CurrentLevel, frame.TitleResident!.Text);
        Assert.NotEmpty(frame.FreeResidents);
        // A precondition for the step below: without an open place the add button could not raise
        // the count.
        Assert.True(working < producer.ResidentCapacity);

        rig.OnMain(() => frame.ColoredBtnAddResident!.Button!.Press());
        Assert.Equal($"{working + 1}/{producer.ResidentCapacity}", frame.TxtOnResidentPanel.Text);
        // Each resident's slot carries the resident's own name from the tables, the one the residents' other screens write.
        Assert.Equal(working + 1, frame.ResidentItems.Count(s => s.Resident != null));
        var outpost = rig.Service<Orv.GameUi.Abstractions.TurfWindows.IOutpostWindowsData>();
        var texts = rig.Service<Orv.AddressablesSystem.Abstractions.ILocalizationService>();
        Assert.All(frame.ResidentItems.Where(s => s.Resident != null), s =>
        {
            Assert.True(outpost.TryGetResidentCard(s.Resident!.Id, out var card));
            Assert.Equal(texts.Translate(card!.Label), s.NameText!.Text);
            Assert.DoesNotContain("No.", s.NameText.Text, StringComparison.Ordinal);
        });
        Assert.True(frame.AssignedPanel!.IsShowed);
        Assert.Contains("now works at", frame.AssignedPanel.TxtInfoAssignedWorker!.Text, StringComparison.Ordinal);
        // The page now holds a change that hasn't been committed; the flag must drop again when
        // the page is left.
        Assert.True(frame.ResidentUpdated);
        // Each resident's slot shows the resident's picture, dressed as on the map; the free and locked slots none.
        rig.Pump(() => frame.ResidentItems.All(s => PictureIn(s).Shown == (s.Resident is { } r ? PersonPicture.Resident(r.Id) : null)));
        Assert.Equal(working + 1, frame.ResidentItems.Count(s => PictureIn(s).Shown != null));

        rig.OnMain(() => window.SelectFrame(FrameType.BuildingUpgrade));
        Assert.False(frame.ResidentUpdated);
        rig.Pump(() => frame.ResidentItems.All(s => PictureIn(s).Shown == null));
        // The producer is checked after leaving the page, when the change has been handed over
        // from the page to the model.
        Assert.Equal(working + 1, producer.Residents.Count);
        // Enters and leaves once more without touching anything, to provoke a second request if
        // the page sent one on every exit.
        rig.OnMain(() => window.SelectFrame(FrameType.Residents));
        rig.OnMain(() => window.SelectFrame(FrameType.BuildingUpgrade));
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.Pump(() => rig.Server.ReadJournal(userId).Any(e => e.Name == "setResidents"));
        // The wait above ends at the first matching entry; this line adds that there is exactly
        // one.
        Assert.Single(rig.Server.ReadJournal(userId), e => e.Name == "setResidents");
    }
}
