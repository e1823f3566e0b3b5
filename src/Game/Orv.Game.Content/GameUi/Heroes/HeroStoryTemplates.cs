/*
 * Builds the star completed and hero story windows as templates and enters them, together with the
 * heroes list and hero upgrade windows, in the content catalogue. Each template method returns a
 * Template around a callback that fills a root object: WindowChrome supplies the frame and body,
 * and the callback then adds texts, images and buttons at fixed offsets. No runtime behaviour sits
 * here. The callbacks attach window and view components and hand them references to the pieces
 * just built, so those components can fill in, animate or toggle them later. A renamed or moved
 * piece therefore stays wired, but a piece that is not assigned is out of its view's reach.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.HeroUpgrading.Runtime.Ui;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.Ui.Runtime;
using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Heroes;

/// <summary>The star completed window and the hero story window, built in code; and the registration of every hero screen.</summary>
public static class HeroScreenTemplates
{
    /// <summary>
    /// Serves as both anchor and pivot. With y pointing up, offsets from it go right for positive x
    /// and down for negative y, so (16, -92) is 16 in and 92 below the top left corner.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// Registers four windows under their WindowName constants; the two built here also give that
    /// same constant to their Template. The chapter tab is not registered, because Story passes it
    /// straight to its view.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(HeroesListWindow.WindowName, HeroesListTemplates.Window());
        catalogue.Register(HeroUpgradeWindow.WindowName, HeroUpgradeTemplates.Window());
        catalogue.Register(StarCompletedWindow.WindowName, StarCompleted());
        catalogue.Register(HeroStoryWindow.WindowName, Story());
    }

    /// <summary>
    /// Lays the body out from both ends: star, star count and stat rows hang from the top edge,
    /// while power, skills and the continue button stand on the bottom edge. Changing the window's
    /// 680 height therefore alters the gap between the stat rows and the power row and leaves the
    /// spacing inside each group alone.
    /// </summary>
    public static Template StarCompleted() => new(StarCompletedWindow.WindowName, root =>
    {
        // The window closes with its continue button at the bottom, the player's answer to the celebration.
        var parts = WindowChrome.Build<StarCompletedWindow>(root, new Vector2(760f, 680f), closeButton: false);
        // Build has to run first, since the window component is read back from the root it was
        // given. The exclamation mark only quiets the compiler; a missing component would throw on
        // the next line.
        var window = root.GetComponent<StarCompletedWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat("UI_Star_Completed_Title");
        var body = parts.Body;
        // The star and its burst of rays turn and pop about their centre, above the star count; the rays stay behind the
        // star, clear of the texts below it.
        var rays = UiBuild.Icon(body, "Rays", IconIds.Rays, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(150f, 150f),
            new Color(1f, 0.78f, 0.23f, 0.35f), new Vector2(0.5f, 0.5f));
        // Rays and star are siblings in the body, so the window can turn one without moving the
        // other.
        window.Rays = rays.Transform;
        var star = HeroUi.StarShape(body, "BigStar", new Vector2(0.5f, 1f), new Vector2(0f, -80f), 106f, HeroUi.Gold, new Vector2(0.5f, 0.5f));
        window.AnimatedStar = star.Transform;
        // The count is a child of the star, so it follows whatever turn or scale is applied to
        // AnimatedStar.
        window.StarsCount = HeroUi.Text(star, "Count", "1", 56f, Color.FromBytes(0x3A, 0x22, 0x05), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(100f, 70f), bold: true);
        // The star count reads on a plain backing of its own.
        var (starsBacking, _) = HeroUi.Framed(body, "StarsBacking", new Vector2(0.5f, 1f), new Vector2(0f, -158f), new Vector2(320f, 40f), HeroUi.Navy, HeroUi.Border, 2f,
            new Vector2(0.5f, 1f));
        var stars = HeroUi.Text(starsBacking, "StarsLabel", string.Empty, 28f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 40f), bold: true);
        // The text starts empty because the localization label supplies it. The label gets its
        // text component before Configure names the key, and formatting is on so that the star
        // count can be put into the phrase.
        var starsLabel = stars.SceneObject.AddComponent<Orv.Localization.Runtime.LocalizationLabel>();
        starsLabel.TextComponent = stars;
        starsLabel.Configure("UI_Star_Completed_Stars", useFormatting: true);
        window.StarsLabel = starsLabel;

        (CharacterStatType Type, string Icon, Color Color)[] rows =
            [(CharacterStatType.ATK, IconIds.Attack, HeroUi.Red), (CharacterStatType.DEF, IconIds.Defense, Color.FromBytes(0x3D, 0x8B, 0xE0)), (CharacterStatType.HP, IconIds.Health, HeroUi.Green)];
        var views = new List<StatView>();
        // Rows are 42 high at a step of 48, which leaves 6 between them: their tops lie at -208,
        // -256 and -304, and the last one ends at -346. The first starts 10 below the star count
        // backing, which covers -158 to -198.
        for (var i = 0; i < rows.Length; i++)
        {
            var (row, _) = HeroUi.Framed(body, "Stat" + rows[i].Type, new Vector2(0.5f, 1f), new Vector2(0f, -208f - i * 48f), new Vector2(560f, 42f), HeroUi.NavyLight,
                HeroUi.Border, 2f, new Vector2(0.5f, 1f));
            UiBuild.Icon(row, "Icon", rows[i].Icon, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(36f, 36f), pivot: new Vector2(0.5f, 0.5f));
            var view = row.AddComponent<StatView>();
            view.StatType = rows[i].Type;
            view.Title = HeroUi.Text(row, "Title", string.Empty, 22f, HeroUi.Muted, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(180f, 36f), TextAlignment.Left,
                pivot: new Vector2(0f, 0.5f));
            // Current ends 230 from the row's right edge and Next, 140 wide and ending at 20,
            // begins at 160. That leaves a gap of 70 for the arrow, which is 50 wide.
            view.CurrentValueText = HeroUi.Text(row, "Current", "0", 26f, Color.White, new Vector2(1f, 0.5f), new Vector2(-230f, 0f), new Vector2(110f, 36f),
                TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
            view.Arrow = HeroUi.ChangeArrow(row, new Vector2(-170f, 0f), new Vector2(50f, 36f));
            view.NextValueText = HeroUi.Text(row, "Next", "0", 26f, Color.FromBytes(0x79, 0xE4, 0x09), new Vector2(1f, 0.5f), new Vector2(-20f, 0f),
                new Vector2(140f, 36f), TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
            views.Add(view);
        }
        // Taken once the loop has filled the list. The order is ATK, DEF, HP, and each view also
        // carries its own StatType.
        window.StatsView = views.ToArray();
        // The bottom group is stacked by hand: the button covers 10 to 70, the skills 78 to 134
        // and this row 140 to 190, measured up from the body's bottom edge. Making one taller
        // means raising those above it.
        var (power, _) = HeroUi.Framed(body, "Power", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(560f, 50f), HeroUi.Navy, HeroUi.Gold, 3f,
            new Vector2(0.5f, 0f));
        HeroUi.Text(power, "Title", "UI_Power_Caps", 24f, HeroUi.Muted, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(120f, 40f), TextAlignment.Left, bold: true,
            pivot: new Vector2(0f, 0.5f));
        // Uses the same right-hand offsets as the stat rows, and the row is equally 560 wide, so
        // current value, arrow and next value line up in columns with them.
        window.CurrentPower = HeroUi.Text(power, "Current", "0", 32f, Color.White, new Vector2(1f, 0.5f), new Vector2(-230f, 0f), new Vector2(140f, 44f),
            TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
        HeroUi.ChangeArrow(power, new Vector2(-170f, 0f), new Vector2(50f, 44f));
        window.NextPower = HeroUi.Text(power, "Next", "0", 32f, HeroUi.Gold, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(140f, 44f), TextAlignment.Right,
            bold: true, pivot: new Vector2(1f, 0.5f));
        var skills = UiBuild.Child(body, "Skills");
        UiBuild.Place(skills, new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(560f, 56f), new Vector2(0.5f, 0f));
        HeroUi.Text(skills, "Title", "UI_Star_Skills_Boosted", 20f, HeroUi.Muted, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 40f), TextAlignment.Left, bold: true,
            pivot: new Vector2(0f, 0.5f));
        var unlocked = skills.AddComponent<UnlockedAbilitiesView>();
        // Four slots are made up front, at x 220, 284, 348 and 412, to the right of the 200 wide
        // title.
        for (var i = 0; i < 4; i++)
            unlocked.AbilityViews.Add(HeroUpgradeTemplates.SimpleSkill(skills, new Vector2(220f + i * 64f, 0f)));
        window.UnlockedAbilitiesView = unlocked;
        // The chrome was built without its own close button, so the continue button takes the
        // CloseButton role.
        window.CloseButton = HeroUi.Button(body, "ContinueButton", "UI_Hero_Continue_Caps", HeroUi.Green, new Vector2(0.5f, 0f), new Vector2(0f, 10f),
            new Vector2(280f, 60f), 28f, new Vector2(0.5f, 0f)).Button;
    });

    /// <summary>
    /// One tab of the story window's chapter strip. Its 76 by 64 size is given both as its placed
    /// size and as its preferred layout size, and the two should change together.
    /// </summary>
    public static Template ChapterTab() => new("HeroStoryChapterTab", root =>
    {
        UiBuild.Place(root, TopLeft, Vector2.Zero, new Vector2(76f, 64f), TopLeft);
        var element = root.AddComponent<LayoutElement>();
        element.PreferredWidth = 76f;
        element.PreferredHeight = 64f;
        var background = UiBuild.Panel(root, HeroUi.NavyLight);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        var title = HeroUi.Text(root, "Title", "1", 32f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 60f), bold: true);
        var dot = UiBuild.Child(root, "Indicator");
        UiBuild.Place(dot, Vector2.One, new Vector2(-4f, -4f), new Vector2(20f, 20f), Vector2.One);
        // The dot ignores raycasts so that a press on that corner still reaches the tab's button.
        var indicator = UiBuild.Panel(dot, HeroUi.Red, raycast: false);
        var tab = root.AddComponent<HeroStoryChapterTab>();
        tab.Button = button;
        tab.Background = background;
        tab.Labels = [title];
        tab.Indicator = indicator;
    });

    /// <summary>The claim button's width.</summary>
    private const float ClaimWidth = 260f;

    /// <summary>The portrait's and the story page's height: the claim button below them keeps clear of their frames.</summary>
    private const float StoryBoxHeight = 300f;

    /// <summary>
    /// Builds the window in its state before any chapter is shown: texts empty, and the locked
    /// notice, reward row and claimed plate inactive. HeroStoryWindowView receives the references
    /// needed to change that.
    /// </summary>
    public static Template Story() => new(HeroStoryWindow.WindowName, root =>
    {
        var parts = WindowChrome.Build<HeroStoryWindow>(root, new Vector2(1100f, 640f));
        var window = root.GetComponent<HeroStoryWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        var body = parts.Body;
        var view = body.AddComponent<HeroStoryWindowView>();
        window.View = view;
        view.Title = parts.Title;
        // No tabs are created here; the view gets the tab template and, below, the parent to put
        // them under.
        view.ChapterTabTemplate = ChapterTab();
        var tabs = UiBuild.Child(body, "Chapters");
        UiBuild.Place(tabs, TopLeft, new Vector2(16f, -14f), new Vector2(1030f, 64f), TopLeft);
        var row = tabs.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        // With child control and forced expansion off, tabs keep their own width. At 76 each plus
        // 10 spacing, twelve take 1022 of the strip's 1030.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = LayoutAlignment.MiddleLeft;
        view.TabsParent = tabs.Transform;

        var (picture, pictureFill) = HeroUi.Framed(body, "Picture", TopLeft, new Vector2(16f, -92f), new Vector2(320f, StoryBoxHeight), HeroUi.NavyLight, HeroUi.Gold, 3f, TopLeft);
        var portrait = UiBuild.Child(picture, "Hero");
        UiBuild.Fill(portrait, 8f);
        var heroImage = UiBuild.Panel(portrait, Color.White, raycast: false);
        heroImage.PreserveAspect = true;
        view.HeroImage = heroImage;
        var figure = picture.AddComponent<HeroFigureLoader>();
        // The loader and the view share this one Image, so a change made through either shows in
        // the same portrait.
        figure.Figure = heroImage;
        figure.Studio = HeroPortraitStudio.Of(root.World);
        view.Figure = figure;
        // Replaces the NavyLight fill passed to Framed above, so this is the colour seen behind
        // the portrait.
        pictureFill.Color = Color.FromBytes(0x2A, 0x22, 0x40);

        var (page, _) = HeroUi.Framed(body, "Page", TopLeft, new Vector2(352f, -92f), new Vector2(694f, StoryBoxHeight), Color.FromBytes(0xEF, 0xE4, 0xCC),
            Color.FromBytes(0x8A, 0x6A, 0x3A), 4f, TopLeft);
        var content = UiBuild.Child(page, "Content");
        UiBuild.Fill(content, 10f);
        view.ChapterContent = content;
        view.ChapterTitle = HeroUi.Text(content, "ChapterTitle", string.Empty, 34f, Color.FromBytes(0x5A, 0x2E, 0x10), TopLeft, new Vector2(14f, -6f),
            new Vector2(600f, 44f), TextAlignment.Left, bold: true, pivot: TopLeft);
        var text = HeroUi.Text(content, "Text", string.Empty, 26f, Color.FromBytes(0x2A, 0x22, 0x1A), TopLeft, new Vector2(14f, -60f), new Vector2(640f, StoryBoxHeight - 90f),
            TextAlignment.TopLeft, pivot: TopLeft);
        text.WordWrap = true;
        view.ChapterText = text;
        // Covers the same inset area as Content, so the two would draw over each other if both
        // were active.
        var unavailable = UiBuild.Child(page, "Unavailable");
        UiBuild.Fill(unavailable, 10f);
        HeroUi.Text(unavailable, "Text", "UI_Hero_Story_Locked", 28f, Color.FromBytes(0x6A, 0x5A, 0x4A),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 120f)).WordWrap = true;
        unavailable.SetActive(false);
        view.ChapterUnavailable = unavailable;

        // What the claim gives, left of the claim button: its icon and amount on a plain backing, there before and after claiming.
        // It keeps clear of the button as the button pulses (a fifth larger about its right end).
        var (reward, _) = HeroUi.Framed(body, "ChapterReward", new Vector2(1f, 0f), new Vector2(-24f - ClaimWidth * (1f + HeroStoryWindowView.RewardReadyPulse) - 16f, 20f), new Vector2(300f, 72f), HeroUi.Navy, HeroUi.Border, 2f,
            new Vector2(1f, 0f));
        var rewardCaption = HeroUi.Text(reward, "Caption", "UI_HeroUpgrade_Claim_Reward", 24f, HeroUi.Muted, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 40f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        // The caption may shrink from 24 to 16 to stay in its 130 wide box, which ends at 146; the
        // icon begins at 150.
        rewardCaption.AutoSize = true;
        rewardCaption.FontSizeMax = 24f;
        rewardCaption.FontSizeMin = 16f;
        var rewardIcon = UiBuild.Icon(reward, "Icon", IconIds.Cash, new Vector2(0f, 0.5f), new Vector2(174f, 0f), new Vector2(48f, 48f), pivot: new Vector2(0.5f, 0.5f))
            .SceneObject.AddComponent<IconView>();
        rewardIcon.Icons = IconsMap.Of(body.World);
        rewardIcon.Image = rewardIcon.SceneObject.GetComponent<Image>();
        view.RewardRow = reward;
        view.RewardIcon = rewardIcon;
        view.RewardAmount = HeroUi.Text(reward, "Amount", string.Empty, 30f, HeroUi.Gold, new Vector2(0f, 0.5f), new Vector2(204f, 0f), new Vector2(90f, 44f), TextAlignment.Left,
            bold: true, pivot: new Vector2(0f, 0.5f));
        reward.SetActive(false);

        var get = HeroUi.Button(body, "GetReward", "UI_Claim_Caps", HeroUi.Green, new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(ClaimWidth, 72f), 30f, new Vector2(1f, 0f));
        view.GetRewardButton = get.Button;
        // Being a child of the button, the dot keeps to its corner while the button pulses.
        var dot = HeroUi.Dot(get.SceneObject, "Dot", Vector2.One, new Vector2(-4f, -4f), 28f);
        view.ButtonDot = dot.GetComponent<Image>();
        // Lies exactly over the claim button's place. Its 260 by 72 is written out, so it has to
        // follow any change to ClaimWidth or to the button's height.
        var got = UiBuild.Child(body, "GotReward");
        UiBuild.Place(got, new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(260f, 72f), new Vector2(1f, 0f));
        view.GotRewardImage = UiBuild.Panel(got, Color.FromBytes(0x2E, 0x3A, 0x2E), raycast: false);
        HeroUi.Text(got, "Text", "UI_Claimed_Caps", 28f, HeroUi.Green, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 72f), bold: true);
        got.SetActive(false);
    });
}
