using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;
using Orv.Offers.Runtime;
using Orv.Offers.Runtime.UI.HUD;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Hud;

/// <summary>
/// The icons of the turf-map HUD's side panels, registered under the template names the offer and timed-pack
/// client records give: a round button with a picture, a caption plate and a countdown pill.
/// </summary>
public static class SideIconTemplates
{
    public const string RewardPlanOfferKey = "offer_reward_plan";
    public const string StreetPackKey = "timed_pack_street";
    public const string RacePackKey = "timed_pack_race";
    public static readonly Vector2 IconSize = new(88f, 112f);

    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(RewardPlanOfferKey, RewardPlanOffer());
        catalogue.Register(StreetPackKey, TimedPack(StreetPackKey, "star", HudArt.Orange));
        catalogue.Register(RacePackKey, TimedPack(RacePackKey, "clock", HudArt.Blue, IconIds.TimedOffer));
    }

    /// <summary>The icon of an offer that brings a reward plan: gem picture, benefit ribbon, timer and claim dot.</summary>
    public static Template RewardPlanOffer() => new(RewardPlanOfferKey, root =>
    {
        var (button, timer, _) = Body(root, "gem", HudArt.Purple);
        // The gems' own icon, as on every price and counter.
        UiBuild.SetIcon(root.Find("Button/Icon")!, IconIds.Gems);
        var ribbon = UiBuild.Child(root, "Benefit");
        UiBuild.Place(ribbon, new Vector2(0.5f, 1f), new Vector2(0f, 4f), new Vector2(70f, 24f), new Vector2(0.5f, 1f));
        HudArt.Sliced(ribbon, HudArt.Red, pill: true, raycast: false);
        var benefitText = UiBuild.Child(ribbon, "Text");
        UiBuild.Fill(benefitText);
        var icon = root.AddComponent<HeroOfferRewardPlanView>();
        icon.Button = button;
        icon.TimerText = timer;
        icon.BenefitText = UiBuild.Text(benefitText, string.Empty, 16f, Color.White, wrap: false);
        var dot = HudArt.RedDot(root, new Vector2(1f, 1f), new Vector2(-10f, -26f));
        dot.SetActive(false);
        icon.Notification = dot;
    });

    /// <summary>The widget of one timed pack: picture (the kit's <paramref name="iconId"/> in its place when given), countdown that
    /// blinks at the end, and a check once it can be completed.</summary>
    public static Template TimedPack(string key, string picture, Color color, string? iconId = null) => new(key, root =>
    {
        var (button, timer, pill) = Body(root, picture, color);
        if (iconId != null) UiBuild.SetIcon(root.Find("Button/Icon")!, iconId);
        var widget = root.AddComponent<TimedPackWidget>();
        widget.Button = button;
        widget.TimerText = timer;
        widget.TimerBlink = pill.AddComponent<TimerBlink>();
        var active = UiBuild.Child(root, "Active");
        UiBuild.Place(active, new Vector2(0f, 1f), new Vector2(8f, -6f), new Vector2(28f, 28f), new Vector2(0.5f, 0.5f));
        HudArt.IconAt(active, "Clock", "clock", new Vector2(0.5f, 0.5f), Vector2.Zero, 28f);
        widget.ActiveObject = active;
        var complete = UiBuild.Child(root, "Complete");
        UiBuild.Place(complete, new Vector2(1f, 1f), new Vector2(-8f, -6f), new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(complete, HudArt.Green, raycast: false).Sprite = HudArt.Icon("circle");
        HudArt.IconAt(complete, "Check", "check", new Vector2(0.5f, 0.5f), Vector2.Zero, 22f);
        complete.SetActive(false);
        widget.CompleteObject = complete;
    });

    private static (Button Button, Label Timer, SceneObject Pill) Body(SceneObject root, string picture, Color color)
    {
        UiBuild.Place(root, new Vector2(0.5f, 1f), Vector2.Zero, IconSize, new Vector2(0.5f, 1f));
        var (button, round) = HudArt.RoundButton(root, "Button", picture, color, string.Empty, 80f);
        UiBuild.Place(round, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(80f, 80f), new Vector2(0.5f, 1f));
        // The countdown hangs from the round picture's lower edge, measured from its centre, so it stays with the
        // picture wherever the panel puts it.
        var pill = UiBuild.Child(round, "Timer");
        UiBuild.Place(pill, new Vector2(0.5f, 0.5f), new Vector2(0f, -44f), new Vector2(88f, 28f), new Vector2(0.5f, 0.5f));
        HudArt.Sliced(pill, HudArt.Navy, pill: true, raycast: false);
        var text = UiBuild.Child(pill, "Text");
        UiBuild.Fill(text, 2f);
        var timer = UiBuild.Text(text, "00:00:00", 17f, HudArt.Gold, wrap: false);
        return (button, timer, pill);
    }
}
