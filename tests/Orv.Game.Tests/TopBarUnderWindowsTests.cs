/*
 * Opens one window at a time over the turf map and compares the screen rectangles of its visible
 * parts with those of the top bar's items. FrameRects collects the window's parts and ScreenRect
 * turns any element into screen coordinates, so both sides are measured in the same space. The map
 * must first be clear of windows and the bar fully opaque, since the test judges the change from
 * that state. After the window is hidden the bar has to be opaque and block raycasts again.
 */
using System.Numerics;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Tests.Support;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>
/// A window opened over the turf map never leaves a counter of the map's top bar drawn half under its frame: the bar
/// steps out while a frame reaches into it and comes back when the window closes.
/// </summary>
public sealed class TopBarUnderWindowsTests
{
    [Theory]
    [InlineData(WindowKeys.GymWindow, true)]
    [InlineData(WindowKeys.HeroesListWindow, true)]
    [InlineData(WindowKeys.MainSettingsWindow, true)]
    [InlineData(WindowKeys.NewQuestWindow, true)]
    [InlineData(WindowKeys.InventoryWindow, false)]
    [InlineData(WindowKeys.BankWindow, false)]
    public void No_top_bar_item_is_drawn_under_an_open_windows_frame(string key, bool reachesBar)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() =>
        {
            // ToList takes a copy, so the loop does not depend on the window manager's collection
            // staying unchanged while windows are hidden.
            foreach (var open in windows.OpenedWindows.ToList()) open.Hide();
        });
        rig.PumpAtMost(() => windows.IsAllClosed, 300);
        var hud = rig.World.FindObjectOfType<TurfMapHUD>()!;
        var bar = hud.TopBar!;
        Assert.Equal(1f, bar.Alpha);

        rig.OnMain(() => _ = windows.ShowAsync(key));
        rig.PumpAtMost(() => windows.TryGetOpenedWindow(key, out var w) && w is { IsOpened: true }, 600);
        Assert.True(windows.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true }, key + " did not open");
        // The window's show animation and the bar's fade run out.
        var frames = 0;
        // The predicate only counts its own calls: it turns true on the 41st, inside the limit of
        // 50.
        rig.PumpAtMost(() => ++frames > 40, 50);

        var ui = UiSystem.Of(rig.World);
        var frame = FrameRects(ui, window!.Transform, 0).ToList();
        Assert.NotEmpty(frame);
        // Inactive items and items without a screen rectangle are left out; the rest are listed by
        // name if they overlap at least one part of the frame.
        var covered = bar.Transform.Children.Where(c => c.SceneObject.ActiveInHierarchy)
            .Select(c => (c.SceneObject.Name, Rect: ScreenRect(ui, c.SceneObject)))
            .Where(i => i.Rect is { } r && frame.Any(f => f.Overlaps(r))).Select(i => i.Name).ToList();
        // An overlap matters while the bar is drawn at all, so even a half-faded bar with a
        // covered item fails. With alpha 0 the same overlap is accepted.
        if (bar.Alpha > 0f) Assert.True(covered.Count == 0, key + " covers the drawn top bar's " + string.Join(", ", covered));
        if (reachesBar)
        {
            // For these windows the overlap itself is required, which proves that the bar stepped
            // out for a frame that really reaches it. The bar must then also let clicks through.
            Assert.NotEmpty(covered);
            Assert.Equal(0f, bar.Alpha);
            Assert.False(bar.BlocksRaycasts);
        }

        // Closing the window brings the bar back.
        rig.OnMain(() => window.Hide());
        rig.PumpAtMost(() => windows.IsAllClosed, 300);
        frames = 0;
        rig.PumpAtMost(() => ++frames > 20, 30);
        Assert.False(hud.TopBarSteppedOut);
        Assert.Equal(1f, bar.Alpha);
        Assert.True(bar.BlocksRaycasts);
    }

    /// <summary>The drawn parts of a window's first levels that do not cover the whole screen.</summary>
    private static IEnumerable<RectF> FrameRects(UiSystem ui, Transform parent, int depth)
    {
        foreach (var child in parent.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy) continue;
            // Transparent graphics are skipped, and so is a backdrop that fills at least 98% of
            // the screen in both directions. A strip of full width but small height still counts
            // as part of the frame.
            if (child.SceneObject.GetComponent<Orv.Engine.Ui.Graphic>() is { } g && g.Color.A > 0f && ScreenRect(ui, child.SceneObject) is { } r
                && !(r.Width >= ui.ScreenWidth * 0.98f && r.Height >= ui.ScreenHeight * 0.98f))
                yield return r;
            // Starting at depth 0, this goes down to the window's children, grandchildren and
            // great-grandchildren and stops there. An inactive element was skipped above together
            // with everything below it.
            if (depth < 2)
                foreach (var inner in FrameRects(ui, child, depth + 1)) yield return inner;
        }
    }

    private static RectF? ScreenRect(UiSystem ui, SceneObject element)
    {
        var rect = element.GetComponent<RectTransform>();
        if (rect == null) return null;
        var local = rect.Rect;
        // Two opposite corners are enough for the rectangle. If either cannot be projected the
        // result is null, which callers treat as not on screen.
        if (!ui.LocalToScreen(rect, new Vector2(local.XMin, local.YMin), out var a) || !ui.LocalToScreen(rect, new Vector2(local.XMax, local.YMax), out var b))
            return null;
        // The projected corners are sorted per axis, so the rectangle has a valid minimum and
        // maximum even if the projection swaps their order.
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
