using System.Numerics;
using Orv.ClientWindows.Runtime;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;

namespace Orv.Game.Content.Windows;

/// <summary>
/// The window templates of the window framework, built in code and registered in the content catalogue under their
/// window keys.
/// </summary>
public static class WindowTemplates
{
    /// <summary>Registers every window template of this area under its window key.</summary>
    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(WindowKeys.MessageWindow, MessageWindow());
        catalogue.Register(WindowKeys.SurveyWindow, SurveyWindow());
        catalogue.Register(SurveyHudIconKey, SurveyHudIcon());
    }

    /// <summary>Content key of the turf-map HUD icon of a survey (the "prefab" of a client-window record).</summary>
    public const string SurveyHudIconKey = "SurveyHudIcon";

    /// <summary>The turf-map HUD icon of a survey: a square button with the remaining time below it and a reward marker in its corner.</summary>
    public static Template SurveyHudIcon() => new(SurveyHudIconKey, root =>
    {
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 140f));
        var (button, caption) = UiBuild.Button(root, "Button", "?", WindowPalette.Header,
            new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(100f, 100f), 56f);
        UiBuild.Rect(button.SceneObject).Pivot = new Vector2(0.5f, 1f);
        caption.Color = WindowPalette.Accent;
        var timer = UiBuild.Child(root, "Timer");
        UiBuild.Place(timer, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(120f, 34f), new Vector2(0.5f, 0f));
        UiBuild.Panel(timer, WindowPalette.Tooltip, raycast: false);
        // The text on a child of its own: one object draws one graphic, and the panel is the timer's backing.
        var timerTextObject = UiBuild.Child(timer, "TimerText");
        UiBuild.Fill(timerTextObject);
        var timerText = UiBuild.Text(timerTextObject, "00:00:00", 22f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        var indicator = UiBuild.Child(root, "RewardIndicator");
        UiBuild.Place(indicator, new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(26f, 26f), new Vector2(1f, 1f));
        UiBuild.Panel(indicator, WindowPalette.Close, raycast: false);
        indicator.SetActive(false);
        var icon = root.AddComponent<SurveyHudIconInternal>();
        icon.Button = button;
        icon.TimerText = timerText;
        icon.RewardIndicator = indicator;
    });

    /// <summary>The message window: title, message and one action button.</summary>
    public static Template MessageWindow() => new(WindowKeys.MessageWindow, root =>
    {
        var parts = WindowChrome.Build<MessageWindow>(root, new Vector2(720f, 440f));
        var window = root.GetComponent<MessageWindow>()!;
        window.ShowBlurBackground = true;
        window.Title = parts.TitleText;

        var messageObject = UiBuild.Child(parts.Body, "Message");
        var messageRect = UiBuild.Rect(messageObject);
        messageRect.Stretch();
        messageRect.OffsetMin = new Vector2(28f, 120f);
        messageRect.OffsetMax = new Vector2(-28f, -24f);
        var message = UiBuild.Text(messageObject, string.Empty, 32f, WindowPalette.Text, TextAlignment.Center);
        window.Message = messageObject.AddComponent<LocalizationLabel>();
        window.Message.TextComponent = message;

        var (button, caption) = UiBuild.Button(parts.Body, "Button", string.Empty, WindowPalette.Green,
            new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(320f, 84f), 34f);
        UiBuild.Rect(button.SceneObject).Pivot = new Vector2(0.5f, 0f);
        // Bold, as the game's other buttons.
        caption.FontStyle = Orv.Engine.Ui.Rendering.UiFontStyle.Bold;
        window.Button = button;
        window.ButtonText = caption.SceneObject.AddComponent<LocalizationLabel>();
        window.ButtonText.TextComponent = caption;
    });

    /// <summary>The survey window: description, remaining time, the reward row and the go/claim button.</summary>
    public static Template SurveyWindow() => new(WindowKeys.SurveyWindow, root =>
    {
        var parts = WindowChrome.Build<SurveyWindowController>(root, new Vector2(980f, 680f));
        var window = root.GetComponent<SurveyWindowController>()!;
        window.ShowBlurBackground = true;
        window.CloseOnClickOutside = true;
        window.CloseOnBackButton = true;
        window.TitleLabel = parts.TitleText;

        var descObject = UiBuild.Child(parts.Body, "Description");
        var descRect = UiBuild.Rect(descObject);
        descRect.AnchorMin = new Vector2(0f, 1f);
        descRect.AnchorMax = new Vector2(1f, 1f);
        descRect.Pivot = new Vector2(0.5f, 1f);
        descRect.SizeDelta = new Vector2(-48f, 180f);
        descRect.AnchoredPosition = new Vector2(0f, -20f);
        var desc = UiBuild.Text(descObject, string.Empty, 30f, WindowPalette.Text, TextAlignment.Top);
        window.DescLabel = descObject.AddComponent<LocalizationLabel>();
        window.DescLabel.TextComponent = desc;

        var timerFrame = UiBuild.Child(parts.Body, "Timer");
        UiBuild.Place(timerFrame, new Vector2(0.5f, 1f), new Vector2(0f, -214f), new Vector2(260f, 48f), new Vector2(0.5f, 1f));
        UiBuild.Panel(timerFrame, WindowPalette.Panel, raycast: false);
        var timerText = UiBuild.Child(timerFrame, "TimerText");
        UiBuild.Fill(timerText);
        window.TimerText = UiBuild.Text(timerText, "00:00:00", 28f, WindowPalette.Accent, TextAlignment.Center, wrap: false);

        var rewards = UiBuild.Child(parts.Body, "Rewards");
        UiBuild.Place(rewards, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(700f, 140f));
        var row = rewards.AddComponent<HorizontalLayoutGroup>();
        // Cells keep their own square size and gather in the middle of the row.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.Spacing = 16f;
        row.ChildAlignment = LayoutAlignment.MiddleCenter;
        window.RewardsParent = rewards.Transform;
        window.RewardItemPrefab = RewardCellTemplate.Create();

        var (button, caption) = UiBuild.Button(parts.Body, "Button", string.Empty, WindowPalette.Green,
            new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(340f, 84f), 34f);
        UiBuild.Rect(button.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.Button = button;
        window.ButtonLabel = caption.SceneObject.AddComponent<LocalizationLabel>();
        window.ButtonLabel.TextComponent = caption;
    });
}
