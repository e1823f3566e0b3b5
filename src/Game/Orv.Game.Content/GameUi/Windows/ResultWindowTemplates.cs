using System.Numerics;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Reward.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Windows;

/// <summary>The reward cell and the mission result templates: victory, defeat, the death notice and the race notice.</summary>
public static class ResultWindowTemplates
{
    public const float CellWidth = 140f;
    public const float CellHeight = 164f;
    /// <summary>The font and the height (two lines) of a named reward cell's name under it.</summary>
    public const float NameSize = 22f;
    public const float NameHeight = 56f;

    /// <summary>How far the victory ribbon's top rises over the card's top edge.</summary>
    private const float VictoryRibbonY = 36f;

    /// <summary>The height of the victory stars' centres over the card's top edge: they stand on the ribbon.</summary>
    private const float StarsY = VictoryRibbonY + 42f;

    /// <summary>One reward: rarity-coloured tile, icon (or a picture drawn for its type), amount below; a
    /// <paramref name="named"/> cell also names the reward under the tile, in the room below the cell.</summary>
    public static Template RewardCell<T>(string key, bool named = false) where T : RewardItem, new() => new(key, root =>
    {
        UiBuild.Place(root, Center, Vector2.Zero, new Vector2(CellWidth, CellHeight));
        var element = root.AddComponent<LayoutElement>();
        element.PreferredWidth = CellWidth;
        element.PreferredHeight = CellHeight;
        var content = UiBuild.Child(root, "Content");
        UiBuild.Fill(content);
        var group = content.AddComponent<CanvasGroup>();
        var border = Box(content, "Border", Top, Vector2.Zero, new Vector2(CellWidth, CellWidth), GamePalette.Border, pivot: Top);
        var bg = UiBuild.Child(border, "Background");
        UiBuild.Fill(bg, 4f);
        var bgImage = UiBuild.Panel(bg, WindowPalette.Panel, raycast: false);
        Box(bg, "Glow", Top, Vector2.Zero, new Vector2(CellWidth - 8f, 50f), Color.White.WithAlpha(0.12f), pivot: Top);
        var icon = UiBuild.Child(bg, "Icon");
        UiBuild.Place(icon, Center, new Vector2(0f, 4f), new Vector2(96f, 96f));
        var iconImage = UiBuild.Panel(icon, Color.White, raycast: false);
        iconImage.PreserveAspect = true;
        var item = root.AddComponent<T>();
        item.FallbackIcons["material"] = Coin(bg, Center, new Vector2(0f, 4f), 92f);
        item.FallbackIcons["premium"] = Gem(bg, Center, new Vector2(0f, 4f), 92f);
        item.FallbackIcons["hero"] = HeroBust(bg, Center, new Vector2(0f, 2f), 100f);
        item.FallbackIcons["gun"] = GunShape(bg, Center, new Vector2(0f, 4f), 110f);
        item.FallbackIcons["premium_2"] = ItemKit.GachaTicket(bg, Center, new Vector2(0f, 4f), 96f);
        item.FallbackIcons["material_2"] = ItemKit.Bricks(bg, Center, new Vector2(0f, 4f), 92f);
        item.FallbackIcons["material_3"] = ItemKit.SteelBars(bg, Center, new Vector2(0f, 4f), 92f);
        item.FallbackIcons["material_4"] = ItemKit.Ticket(bg, Center, new Vector2(0f, 4f), 96f, GamePalette.Orange);
        item.FallbackIcons["material_5"] = ItemKit.MedKit(bg, Center, new Vector2(0f, 4f), 92f);
        item.FallbackIcons["material_6"] = ItemKit.Grenade(bg, Center, new Vector2(0f, 4f), 92f);
        item.FallbackIcons["heroShard"] = ItemKit.HeroShard(bg, Center, new Vector2(0f, 4f), 96f, Color.FromBytes(0xB0, 0x6A, 0xF0));
        ItemKit.WildShards(item.FallbackIcons, bg, Center, new Vector2(0f, 4f), 92f);
        item.FallbackIcons["lootboxChanced"] = ItemKit.Crate(bg, Center, new Vector2(0f, 4f), 92f);
        item.FallbackIcons["lootboxChoiced"] = ItemKit.Chest(bg, Center, new Vector2(0f, 4f), 92f, GamePalette.Steel);
        item.FallbackIcons["bonus"] = Orv.Content.GameUi.Hud.HudArt.IconAt(bg, "Builder", "hammer", Center, new Vector2(0f, 4f), 84f);
        item.FallbackIcons["heroConversion"] = HeroBust(bg, Center, new Vector2(0f, 2f), 100f);
        item.FallbackIcons[string.Empty] = Star(bg, Center, new Vector2(0f, 4f), 80f, GamePalette.Gold);
        foreach (var o in item.FallbackIcons.Values) o.SetActive(false);
        // A hero or its shards show the hero's own card portrait (fitted to the icon's box), shards with their mark.
        if (Orv.Content.GameUi.Heroes.HeroPortraitStudio.Of(root.World) is { } studio)
            item.HeroPicture = reward => PortraitSprite(studio.GetRewardPortrait(reward.Type, reward.Id));
        item.ShardMark = ItemKit.Shard(bg, Center, new Vector2(34f, -30f), 52f, Color.FromBytes(0xB0, 0x6A, 0xF0));
        item.ShardMark.SetActive(false);
        if (item is RewardItemWithButton withButton)
        {
            var button = root.AddComponent<Button>();
            button.TargetGraphic = UiBuild.Panel(root, Color.Clear);
            withButton.Button = button;
            var claimed = Box(content, "Claimed", Center, new Vector2(0f, 12f), new Vector2(CellWidth, CellWidth), new Color(0f, 0f, 0f, 0.55f), pivot: Center);
            UiBuild.Rect(claimed).AnchorMin = UiBuild.Rect(claimed).AnchorMax = Top;
            UiBuild.Rect(claimed).Pivot = Top;
            UiBuild.Rect(claimed).AnchoredPosition = Vector2.Zero;
            Check(claimed, Center, Vector2.Zero, 80f, GamePalette.Green);
            claimed.SetActive(false);
            withButton.Claimed = claimed;
        }
        var amountBox = Box(content, "AmountPlate", Bottom, Vector2.Zero, new Vector2(CellWidth, 40f), GamePalette.Navy, pivot: Bottom);
        var amount = Text(amountBox, "Amount", string.Empty, 30f, WindowPalette.Text, Center, Vector2.Zero, new Vector2(CellWidth - 8f, 38f), bold: true);
        item.ResourceAmount = amount;
        if (named)
        {
            // As wide as the cell and the gap beside it, so neighbours' names never run together; a long name wraps
            // and shrinks to stay within two lines.
            var name = Text(root, "Name", string.Empty, NameSize, WindowPalette.Text, Bottom, new Vector2(0f, -8f), new Vector2(CellWidth + 12f, NameHeight),
                bold: true, pivot: Top);
            name.AutoSize = true;
            name.FontSizeMin = NameSize * 0.7f;
            name.FontSizeMax = NameSize;
            item.NameText = name;
        }
        item.ResourceIcon = iconImage;
        item.BgIcon = bgImage;
        item.UseShortAmount = true;
        item.RarityTints[RarityColor.Green] = Color.FromBytes(0x2F, 0x7A, 0x3A);
        item.RarityTints[RarityColor.Blue] = Color.FromBytes(0x24, 0x55, 0x9A);
        item.RarityTints[RarityColor.Purple] = Color.FromBytes(0x5E, 0x32, 0x94);
        item.RarityTints[RarityColor.Gold] = Color.FromBytes(0xA8, 0x6E, 0x14);
        if (item is RewardWindowItem windowItem) windowItem.Group = group;
    });

    /// <summary>A hero's card portrait as a sprite, or null without one.</summary>
    public static Sprite? PortraitSprite(Orv.HeroUpgrading.Abstractions.HeroPortrait? portrait) => portrait == null
        ? null
        : new Sprite(portrait.SpriteKey, portrait.PixelWidth, portrait.PixelHeight,
            new RectF(portrait.X, portrait.Y, portrait.Width, portrait.Height), name: "portrait");

    /// <summary>A ribbon banner with the window's title.</summary>
    private static Label Ribbon(SceneObject parent, Color face, Color dark, float y)
    {
        var tailL = Box(parent, "RibbonTailL", Top, new Vector2(-330f, y - 18f), new Vector2(90f, 70f), dark, pivot: Top);
        var tailR = Box(parent, "RibbonTailR", Top, new Vector2(330f, y - 18f), new Vector2(90f, 70f), dark, pivot: Top);
        _ = tailL;
        _ = tailR;
        var ribbon = Framed(parent, "Ribbon", Top, new Vector2(0f, y), new Vector2(620f, 96f), face, dark, 4f, pivot: Top);
        Box(ribbon, "Shine", Top, Vector2.Zero, new Vector2(612f, 34f), Color.White.WithAlpha(0.18f), pivot: Top);
        return Text(ribbon, "Title", string.Empty, 54f, Color.White, Center, new Vector2(0f, 2f), new Vector2(600f, 90f), bold: true);
    }

    /// <summary>The room between the result card's frame and its inner body, and between the body's foot and the buttons on it.</summary>
    public const float CardMargin = 20f;
    /// <summary>Where the card's buttons stand: on the inner body, a margin above its foot.</summary>
    public const float ButtonsY = 2f * CardMargin;
    public const float ButtonHeight = 80f;

    /// <summary>The result card: a framed panel with an inner body that follows the card's size.</summary>
    private static SceneObject Card(SceneObject root, Vector2 size, float y = -20f)
    {
        var panel = Framed(root, "Panel", Center, new Vector2(0f, y), size, WindowPalette.Frame, GamePalette.Border, 4f);
        var inner = UiBuild.Child(panel, "Inner");
        var rect = UiBuild.Fill(inner);
        rect.OffsetMin = new Vector2(CardMargin, CardMargin);
        rect.OffsetMax = new Vector2(-CardMargin, -50f);
        UiBuild.Panel(inner, WindowPalette.Body, raycast: false);
        return panel.Parent!;
    }

    /// <summary>
    /// The victory card's height and place: low enough on the screen that the stars over its top edge stay whole,
    /// its foot clear of the screen's bottom.
    /// </summary>
    public const float VictoryHeight = 540f;
    public const float VictoryY = -70f;

    /// <summary>The victory card with nothing paid and no progress to show.</summary>
    public const float VictoryCompactHeight = 330f;

    public static Template MissionComplete() => new(WindowKeys.MissionCompleteWindow, root =>
    {
        var (_, group) = Overlay(root);
        var card = Card(root, new Vector2(1000f, VictoryHeight), VictoryY);
        var window = root.AddComponent<MissionCompleteWindow>();
        window.Card = UiBuild.Rect(card);
        window.CompactHeight = VictoryCompactHeight;
        window.Canvas = root.GetComponent<Canvas>();
        window.Animator = FadeAnimator(root, group, card.Transform);
        window.ShowBlurBackground = true;
        var panel = card.GetChild(0);
        var glow = Burst(card, "TitleGlow", Top, new Vector2(0f, 10f), 240f, GamePalette.Gold.WithAlpha(0.5f));
        _ = glow;
        // The stars stand on the ribbon, their feet behind it.
        for (var i = -1; i <= 1; i++)
        {
            var size = i == 0 ? 90f : 70f;
            // Placed by their top edges: the side stars' centres sit a little lower than the middle one's.
            Star(card, Top, new Vector2(i * 110f, StarsY + size / 2f - MathF.Abs(i) * 10f), size, GamePalette.Gold);
        }
        window.TitleLabel = Ribbon(card, GamePalette.Gold, GamePalette.GoldDark, VictoryRibbonY);
        window.TitleLabel.Text = "Victory!";
        // Under the ribbon, top to bottom: the rating a margin below it, the rewards' caption over their row, the progress
        // bar and the buttons, with the card's spare room shared out between them.
        var rating = Text(panel, "Rating", string.Empty, 24f, GamePalette.Gold, Top, new Vector2(0f, -70f), new Vector2(700f, 32f), bold: true);
        rating.SceneObject.AddComponent<ShowRating>().Text = rating;

        var rewardsCaption = Text(panel, "RewardsCaption", "Rewards", 28f, WindowPalette.Muted, Top, new Vector2(0f, -108f), new Vector2(600f, 36f));
        Localized(rewardsCaption, MissionCompleteWindow.RewardsKey);
        window.RewardsCaption = rewardsCaption;
        var noRewards = Text(panel, "NoRewardsCaption", "Nothing paid this time", 30f, WindowPalette.Muted, Top, new Vector2(0f, -128f), new Vector2(700f, 40f));
        Localized(noRewards, "UI_Rewards_None");
        noRewards.SceneObject.SetActive(false);
        window.NoRewardsCaption = noRewards.SceneObject;
        var rewards = Row(panel, "Rewards", Top, new Vector2(0f, -146f), new Vector2(900f, CellHeight), 20f);
        window.RewardsContent = rewards.Transform;
        window.RewardItemPrototype = RewardCell<RewardItem>("MissionRewardCell");

        var bar = UiBuild.Child(panel, "UpgradeBarGroup");
        UiBuild.Place(bar, Top, new Vector2(0f, -322f), new Vector2(720f, 80f));
        var track = Framed(bar, "Track", Top, Vector2.Zero, new Vector2(640f, 34f), GamePalette.Navy, GamePalette.Border, 3f, pivot: Top);
        var fill = UiBuild.Child(track, "Fill");
        var fillRect = UiBuild.Fill(fill);
        UiBuild.Panel(fill, GamePalette.Green, raycast: false);
        var fillShine = UiBuild.Child(fill, "FillShine");
        var shineRect = UiBuild.Rect(fillShine);
        shineRect.AnchorMin = new Vector2(0f, 0.6f);
        shineRect.AnchorMax = Vector2.One;
        shineRect.OffsetMin = Vector2.Zero;
        shineRect.OffsetMax = Vector2.Zero;
        UiBuild.Panel(fillShine, Color.White.WithAlpha(0.2f), raycast: false);
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;
        window.UpgradeBarSlider = slider;
        // The star and the sparks are centred on the track's ends (its middle lies 17 below the group's top).
        UiBuild.Rect(Star(bar, Top, new Vector2(320f, -17f), 56f, GamePalette.Gold)).Pivot = Center;
        window.UpgradeBarParticle1 = Burst(bar, "Spark1", Top, new Vector2(-320f, -17f), 70f, Color.White.WithAlpha(0.8f));
        window.UpgradeBarParticle2 = Burst(bar, "Spark2", Top, new Vector2(320f, -17f), 90f, GamePalette.Gold.WithAlpha(0.9f));
        foreach (var spark in new[] { window.UpgradeBarParticle1, window.UpgradeBarParticle2 }) UiBuild.Rect(spark.SceneObject).Pivot = Center;
        window.UpgradeBarLabel = Text(bar, "Label", string.Empty, 28f, WindowPalette.Text, Bottom, Vector2.Zero, new Vector2(700f, 40f), pivot: Bottom);
        window.UpgradeBarGroup = bar;

        window.BackButton = Button(panel, "BackButton", "To map", GamePalette.Blue, GamePalette.BlueDark,
            Bottom, new Vector2(-200f, ButtonsY), new Vector2(300f, ButtonHeight), 34f, "UI_ToMap").Button;
        window.NextButton = Button(panel, "NextButton", "Next", GamePalette.Green, GamePalette.GreenDark,
            Bottom, new Vector2(200f, ButtonsY), new Vector2(300f, ButtonHeight), 36f, "UI_Next").Button;
        var (continueButton, continueCaption) = Button(panel, "ContinueButton", "Continue", GamePalette.Gold, GamePalette.GoldDark,
            Bottom, new Vector2(0f, ButtonsY), new Vector2(340f, ButtonHeight), 36f, "UI_Continue");
        // A dark word on the light gold face: white on it would hardly read.
        continueCaption.Color = GamePalette.Navy;
        window.ContinueButton = continueButton;
        foreach (var b in new[] { window.BackButton, window.NextButton, window.ContinueButton }) UiBuild.Rect(b.SceneObject).Pivot = new Vector2(0.5f, 0f);
    });

    private static LinkItem Link(SceneObject parent, string name, string caption, string key, Func<SceneObject, SceneObject> icon)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, Center, Vector2.Zero, new Vector2(200f, 170f));
        var image = UiBuild.Panel(o, GamePalette.Border);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var fill = UiBuild.Child(o, "Fill");
        UiBuild.Fill(fill, 3f);
        UiBuild.Panel(fill, WindowPalette.Panel, raycast: false);
        var pic = icon(fill);
        _ = pic;
        var plate = Box(fill, "Plate", Bottom, Vector2.Zero, new Vector2(194f, 46f), GamePalette.Orange, pivot: Bottom);
        var label = Text(plate, "Caption", caption, 26f, Color.White, Center, Vector2.Zero, new Vector2(190f, 44f), bold: true);
        var link = o.AddComponent<LinkItem>();
        link.Button = button;
        link.ButtonText = label;
        link.Label = Localized(label, key);
        var element = o.AddComponent<LayoutElement>();
        element.PreferredWidth = 200f;
        element.PreferredHeight = 170f;
        return link;
    }

    public static Template MissionLose() => new(WindowKeys.MissionLoseWindow, root =>
    {
        var (_, group) = Overlay(root);
        var card = Card(root, new Vector2(1000f, 560f));
        var window = root.AddComponent<MissionLoseWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        window.Animator = FadeAnimator(root, group, card.Transform);
        window.ShowBlurBackground = true;
        var panel = card.GetChild(0);
        var title = Ribbon(card, GamePalette.Red, GamePalette.RedDark, 20f);
        title.Text = "Defeat";
        Localized(title, "UI_Defeat");
        var reason = Text(panel, "Reason", string.Empty, 36f, Color.White, Top, new Vector2(0f, -98f), new Vector2(900f, 48f), bold: true);
        reason.SceneObject.SetActive(false);
        window.ReasonLabel = reason;
        var heading = Text(panel, "LinksLabel", "Get stronger and try again!", 30f, GamePalette.Gold, Top, new Vector2(0f, -150f), new Vector2(800f, 40f), bold: true);
        Localized(heading, "UI_Lose_GetStronger");
        window.LinksLabel = heading.SceneObject;
        var links = Row(panel, "Links", Center, new Vector2(0f, -20f), new Vector2(900f, 180f), 24f);
        // The heroes link shows the HUD's heroes picture, as the map's heroes button does.
        window.HeroesLink = Link(links, "HeroesLink", "Heroes", "UI_Link_Heroes",
            p => Orv.Content.GameUi.Hud.HudArt.IconAt(p, "Hero", "hero", Center, new Vector2(0f, 22f), 110f));
        // Recruiting spends the gacha ticket, so its link shows the ticket as every other screen does.
        window.GachaLink = Link(links, "GachaLink", "Recruit", "UI_Link_Gacha", p => UiBuild.Icon(p, "Ticket", IconIds.Ticket, Center, new Vector2(0f, 22f), new Vector2(112f, 112f)).SceneObject);
        window.GymLink = Link(links, "GymLink", "Gym", "UI_Link_Gym", p => Dumbbell(p, Center, new Vector2(0f, 22f), 130f));
        window.GunshopLink = Link(links, "GunshopLink", "Gun shop", "UI_Link_Gunshop", p => GunShape(p, Center, new Vector2(0f, 24f), 130f));
        // Leaving is a live choice beside retrying: the blue of the other result windows' way back to the map, not a greyed-out face.
        window.ExitButton = Button(panel, "ExitButton", "Exit", GamePalette.Blue, GamePalette.BlueDark,
            Bottom, new Vector2(-200f, ButtonsY), new Vector2(300f, ButtonHeight), 34f, "UI_Exit").Button;
        window.RetryButton = Button(panel, "RetryButton", "Retry", GamePalette.Green, GamePalette.GreenDark,
            Bottom, new Vector2(200f, ButtonsY), new Vector2(300f, ButtonHeight), 36f, "UI_Retry").Button;
        foreach (var b in new[] { window.ExitButton, window.RetryButton }) UiBuild.Rect(b.SceneObject).Pivot = new Vector2(0.5f, 0f);
    });

    public static Template Dead() => new(WindowKeys.DeadWindow, root =>
    {
        var (_, group) = Overlay(root);
        var window = root.AddComponent<DeadWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        // A modal notice: the world behind is dimmed (the map's labels with it) and the band is solid.
        window.ShowBlurBackground = true;
        var band = Box(root, "Band", Center, Vector2.Zero, new Vector2(3000f, 170f), GamePalette.RedDark);
        window.Animator = FadeAnimator(root, group, band.Transform);
        var text = Text(band, "Text", "You are down!", 76f, Color.White, Center, Vector2.Zero, new Vector2(1200f, 150f), bold: true);
        Localized(text, "UI_Dead");
    });

    public static Template RaceLose() => new(WindowKeys.RaceLoseMessage, root =>
    {
        var (_, group) = Overlay(root);
        var window = root.AddComponent<RaceLoseMessage>();
        window.Canvas = root.GetComponent<Canvas>();
        window.ShowBlurBackground = true;
        var band = Box(root, "Band", Center, Vector2.Zero, new Vector2(3000f, 190f), WindowPalette.Frame);
        Box(band, "Accent", Top, Vector2.Zero, new Vector2(3000f, 6f), GamePalette.Red, pivot: Top);
        Box(band, "AccentB", Bottom, Vector2.Zero, new Vector2(3000f, 6f), GamePalette.Red, pivot: Bottom);
        window.Animator = FadeAnimator(root, group, band.Transform);
        window.MessageText = Text(band, "Message", string.Empty, 52f, Color.White, Center, Vector2.Zero, new Vector2(1180f, 170f), bold: true);
    });
}
