using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.MissionSystem.Runtime.UI;
using Orv.Ui.Runtime.Windows;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Ui.Runtime;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Windows;

/// <summary>
/// The window of a mission giver on the turf map: a card at the right of the screen (the giver stays in view under the
/// close-up camera on the left) with the giver's name, the job's number, the rewards of the next job and the start button.
/// </summary>
public static class MapObjectWindowTemplates
{
    public const string RewardCellKey = "MapMissionObjectRewardCell";
    public static readonly Vector2 CardSize = new(620f, 480f);
    /// <summary>How far the title ribbon rises over the card's top edge, and its height.</summary>
    private const float RibbonRise = 26f, RibbonHeight = 82f;

    public static void Register(IContentCatalogue catalogue)
    {
        if (!catalogue.Contains(WindowKeys.MapMissionObjectWindow)) catalogue.Register(WindowKeys.MapMissionObjectWindow, Window());
    }

    public static Template Window() => new(WindowKeys.MapMissionObjectWindow, root =>
    {
        var (_, group) = WindowChrome.Root(root);
        // The map and its HUD lie under the window stack's shared dim; the veil only keeps taps off them.
        var shade = UiBuild.Child(root, "Veil");
        UiBuild.Fill(shade);
        UiBuild.Panel(shade, Color.Clear, raycast: true);
        var window = root.AddComponent<MapMissionObjectWindow>();
        window.ShowBlurBackground = true;
        window.Canvas = root.GetComponent<Canvas>();
        window.CloseOnBackButton = true;

        var card = Framed(root, "Card", Right, new Vector2(-60f, -30f), CardSize, WindowPalette.Frame, GamePalette.Border, 4f, pivot: Right);
        window.Animator = FadeAnimator(root, group, card.Transform);
        Box(card, "Inner", Center, new Vector2(0f, -30f), CardSize - new Vector2(36f, 100f), WindowPalette.Body);

        var ribbon = Framed(card, "Ribbon", Top, new Vector2(-10f, RibbonRise), new Vector2(470f, RibbonHeight), GamePalette.Orange, GamePalette.GoldDark, 4f, pivot: Top);
        Box(ribbon, "Shine", Top, Vector2.Zero, new Vector2(462f, 28f), Color.White.WithAlpha(0.18f), pivot: Top);
        window.Title = Text(ribbon, "Title", string.Empty, 42f, Color.White, Center, new Vector2(0f, 2f), new Vector2(440f, 76f), bold: true);

        var job = Text(card, "JobLabel", "Next job", 30f, GamePalette.Gold, Top, new Vector2(-70f, -118f), new Vector2(300f, 44f), TextAlignment.Left, bold: true);
        Localized(job, "UI_MapObject_NextJob");
        window.Progress = Text(card, "Progress", string.Empty, 30f, WindowPalette.Text, Top, new Vector2(190f, -118f), new Vector2(160f, 44f), TextAlignment.Right, bold: true);

        var rewardsCaption = Text(card, "RewardsLabel", "Rewards", 26f, WindowPalette.Text, Top, new Vector2(0f, -166f), new Vector2(520f, 36f));
        Localized(rewardsCaption, "UI_Rewards");
        var rewards = Row(card, "Rewards", Center, new Vector2(0f, -14f), new Vector2(560f, ResultWindowTemplates.CellHeight), 16f);
        window.ParentReward = rewards;
        window.RewardItemTemplate = ResultWindowTemplates.RewardCell<RewardItem>(RewardCellKey);

        var start = ColoredButton(card, "StartButton", "Start", GamePalette.Green, GamePalette.GreenDark,
            Bottom, new Vector2(0f, 30f), new Vector2(320f, 90f), 38f, "UI_MapObject_Start");
        UiBuild.Rect(start.Button.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.ColoredBtnStartMission = start.Colored;

        // The close button stands level with the title ribbon, its middle on the ribbon's.
        var close = Button(card, "ExitButton", "X", GamePalette.Red, GamePalette.RedDark, new Vector2(1f, 1f),
            new Vector2(-12f, RibbonRise - RibbonHeight / 2f), new Vector2(64f, 64f), 34f);
        UiBuild.Rect(close.Button.SceneObject).Pivot = new Vector2(1f, 0.5f);
        UiBuild.IconInPlaceOf(close.Caption, IconIds.Close, 16f);
        window.BtnExit = close.Button;

        var skip = Button(card, "SkipButton", "UI_Skip", GamePalette.Steel, GamePalette.Navy, Bottom, new Vector2(230f, 36f), new Vector2(120f, 60f), 24f);
        window.BtnSkipMission = skip.Button;
    });
}
