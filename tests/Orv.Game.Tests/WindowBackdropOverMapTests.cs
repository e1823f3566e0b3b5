/*
 * Checks the drawing order when a window opens over the turf map: HUD canvases lowest, then the
 * shared backdrop, then the window. Each case starts its own game, closes whatever opened by
 * itself, opens one window through Open and lets the backdrop's fade finish. The order is then
 * checked twice, first by the canvases' sorting orders and then in the frame's draw list, where
 * FindDim looks for the full-screen dim.
 */
using Orv.Content.Windows;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Game.Tests.Support;
using Orv.MissionSystem.Runtime.UI;
using Orv.MissionSystem.Runtime.View;
using Orv.Ui.Runtime.WindowBackground;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>A window opened over the turf map puts the whole map HUD under the shared dim backdrop.</summary>
public sealed class WindowBackdropOverMapTests
{
    [Theory]
    [InlineData(WindowKeys.MapMissionObjectWindow)]
    [InlineData(WindowKeys.TurfIncomeWindow)]
    [InlineData(WindowKeys.ChangeIncomeWindow)]
    [InlineData(WindowKeys.BuildQueueWindow)]
    [InlineData(WindowKeys.GetMoreResidentsWindow)]
    [InlineData(WindowKeys.GetResourcesWindow)]
    public void Every_HUD_canvas_draws_under_the_backdrop_which_covers_the_screen_under_the_window(string key)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() =>
        {
            // ToList takes a copy, because hiding a window can change the collection being walked.
            foreach (var open in windows.OpenedWindows.ToList()) open.Hide();
        });
        // With nothing left open, the backdrop found later can only be up for the window under
        // test.
        rig.PumpAtMost(() => windows.IsAllClosed, 300);

        Open(rig, windows, key);
        Assert.True(windows.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true });
        // The backdrop fades in over a quarter of a second.
        var frames = 0;
        // The condition turns true at its 41st check, inside the limit of 50, so this is a plain
        // wait and not a search for a state.
        rig.PumpAtMost(() => ++frames > 40, 50);

        var backdrop = rig.World.FindObjectOfType<CommonWindowBlurBackground>(true)!;
        Assert.True(backdrop.IsShown, key + " opens without the backdrop");
        var backdropCanvas = backdrop.Canvas!;
        Assert.True(backdropCanvas.IsActiveAndEnabled);
        // Strictly below: an equal order would leave open which of the two is drawn on top.
        Assert.True(backdropCanvas.SortingOrder < window!.Canvas!.SortingOrder);

        // Every canvas of the map's HUD (its root and any nested one sorting on its own) sorts under the backdrop.
        var hud = rig.World.FindObjectOfType<TurfsMapHUDController>()!;
        var hudCanvases = hud.GetComponentsInChildren<Canvas>().Where(c => c.IsActiveAndEnabled && c.SortsOnItsOwn).ToList();
        // Assert.All passes on an empty list, so without this a HUD with no matching canvas would
        // go unnoticed.
        Assert.NotEmpty(hudCanvases);
        Assert.All(hudCanvases, c =>
        {
            // The sorting orders are compared only between overlay canvases, so the render mode is
            // checked first.
            Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, c.RootCanvas.RenderMode);
            Assert.True(c.SortingOrder < backdropCanvas.SortingOrder, $"{c.SceneObject.Name} sorts at {c.SortingOrder}, over the backdrop at {backdropCanvas.SortingOrder}");
        });

        // The frame paints the dim over the whole screen, at its full strength.
        var ui = UiSystem.Of(rig.World);
        var dim = FindDim(ui.DrawList, ui.ScreenWidth, ui.ScreenHeight);
        Assert.True(dim >= 0, key + ": no full-screen dim in the frame");
        // FindDim accepts any alpha above 0.3, so a dim stuck half-way through its fade is found
        // there and fails here, where two decimals must match.
        Assert.Equal(WindowPalette.Dim.A, ui.DrawList[dim].Color.A, 2);
    }

    /// <summary>
    /// Opens the window and waits until it reports itself opened. The mission window is reached
    /// through an active giver on the map, and First throws if there is none; the others are shown
    /// by key.
    /// </summary>
    private static void Open(GameRig rig, IWindowManager windows, string key)
    {
        if (key == WindowKeys.MapMissionObjectWindow)
        {
            // As the player opens it: a tap on a giver on the map.
            var objects = (MapObjectsManager)rig.World.Container.Resolve<Orv.Engine.ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>>().Instance!;
            var giver = objects.Objects.First(o => o.IsObjActive && o.MapMissionObject != null);
            rig.OnMain(() => giver.MapMissionObject!.Focus());
            rig.PumpAtMost(() => rig.World.FindObjectOfType<MapMissionObjectWindow>() is { IsOpened: true }, 1_200);
            return;
        }
        // The cast gives null for other window types, so only the residents offer is told its
        // producer, number 1.
        rig.OnMain(() => _ = windows.ShowAsync(key, window => (window as GetMoreResidentsWindow)?.SetProducerId(1)));
        rig.PumpAtMost(() => windows.TryGetOpenedWindow(key, out var w) && w is { IsOpened: true }, 600);
    }

    /// <summary>
    /// Returns the index of the first rectangle that covers the screen in the dim's colour, or -1.
    /// Edges may fall short by half a unit: on a 1080 wide screen, one from 0.5 to 1079.5 still
    /// counts. Red, green and blue must match exactly, while alpha need only exceed 0.3.
    /// </summary>
    private static int FindDim(UiDrawList list, float width, float height)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            if (c.Kind == UiDrawKind.Rect && c.Rect.X <= 0.5f && c.Rect.Y <= 0.5f && c.Rect.XMax >= width - 0.5f && c.Rect.YMax >= height - 0.5f
                && c.Color.R == WindowPalette.Dim.R && c.Color.G == WindowPalette.Dim.G && c.Color.B == WindowPalette.Dim.B && c.Color.A > 0.3f)
                return i;
        }
        return -1;
    }
}
