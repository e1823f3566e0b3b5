/*
 * Checks that rows reused by the quests window land where they were first laid out. The page is
 * opened and its row centres recorded, then it is left, reopened and measured again. Both sets of
 * centres must match, and each row and claimable button is also tested against the screen through
 * BotPlayer.
 */
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Drivers.Bot;
using Orv.Game.Tests.Support;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>The quests window's rows stay where the list lays them out when a page is built again over reused rows.</summary>
public sealed class QuestsWindowLayoutTests
{
    [Theory]
    [InlineData(QuestsWindow.QuestType.Daily)]
    [InlineData(QuestsWindow.QuestType.Chapter)]
    public void Rows_built_again_on_a_page_return_to_their_places_in_its_list(QuestsWindow.QuestType page)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => _ = windows.ShowAsync(WindowKeys.NewQuestWindow));
        WindowBase? opened = null;
        rig.PumpAtMost(() => windows.TryGetOpenedWindow(WindowKeys.NewQuestWindow, out opened) && opened is { IsOpened: true }, 600);
        var window = Assert.IsType<QuestsWindow>(opened);
        var other = page == QuestsWindow.QuestType.Daily ? QuestsWindow.QuestType.Chapter : QuestsWindow.QuestType.Daily;
        var pointer = new SyntheticInputDevice();
        var player = new BotPlayer(rig.World, pointer);
        // Looked up on each call, so measurements after the page is rebuilt use the rows then
        // showing.
        IReadOnlyList<QuestWindowRow> Rows() => page == QuestsWindow.QuestType.Daily ? window.DailyRows : window.ChapterRows;
        var list = (page == QuestsWindow.QuestType.Daily ? window.ParentDailyQuests : window.ParentChapterQuests)!;

        // The page laid out once (the window's opening settled), then left and opened again: its rows come back from the window's pool.
        rig.OnMain(() => window.SelectFrame(page));
        var frame = rig.Host.FrameCount;
        // More than 90 frames must pass before measuring, so the first centres are not taken
        // during the opening; the limit of 100 leaves a little room.
        rig.PumpAtMost(() => rig.Host.FrameCount > frame + 90, 100);
        Assert.NotEmpty(Rows());
        var first = Rows().Select(r => player.CentreOf(r)).ToList();
        // Selecting the other page first is what makes the return rebuild the rows.
        rig.OnMain(() => window.SelectFrame(other));
        rig.OnMain(() => window.SelectFrame(page));
        frame = rig.Host.FrameCount;
        // Only a few frames are allowed this time, so a row that is slow to return to its place
        // shows up as a difference.
        rig.PumpAtMost(() => rig.Host.FrameCount > frame + 3, 10);

        var viewport = list.Parent!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(player.Ui.LocalToScreen(viewport, viewport.Rect.Min, out var a));
        Assert.True(player.Ui.LocalToScreen(viewport, viewport.Rect.Max, out var b));
        // Screen and local axes may run in opposite directions, so the two corners are sorted by
        // component before being used as bounds.
        var (low, high) = (System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
        var again = Rows().Select(r => player.CentreOf(r)).ToList();
        foreach (var (row, centre) in Rows().Zip(again))
        {
            // A row without a screen point fails here. Y is bounded on the low side only, so rows
            // may run on past the other end of the list.
            Assert.True(centre is { } c && c.X >= low.X && c.X <= high.X && c.Y >= low.Y,
                $"quest {row.Quest?.Id}'s row sits at {centre?.ToString() ?? "no point of the screen"}, outside its list ({low} to {high})");
            // Only claimable rows need a button that the pointer can actually hit, not merely one
            // that is drawn.
            if (!row.IsClaimable) continue;
            var claim = row.ClaimButton!.Button!;
            Assert.True(player.CentreOf(claim) is { } at && player.Reaches(at, claim), $"quest {row.Quest?.Id}'s claim cannot be reached");
        }
        Assert.Equal(first, again);
    }
}
