using System.Numerics;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;

namespace Orv.Game.Content.Windows;

/// <summary>What <see cref="WindowShowcase.OpenMessageAndTooltip"/> opened.</summary>
public sealed record WindowShowcaseResult(WindowManager Manager, UILayersManager Layers, MessageWindow Message, HintPopup Hint);

/// <summary>
/// Opens a message window and a hint tooltip over whatever scene is shown, with rich text (colours, sizes, bold,
/// an inline icon and Cyrillic text): a check of the window framework's look in the window host.
/// </summary>
public static class WindowShowcase
{
    public const string CoinIcon = "ui/icons/coin.png";
    public const string SourceId = "window_showcase";

    public const string Title = "<color=#F2B13C>Награда</color> района";
    public const string Message =
        "Добро пожаловать в <b>Северный район</b>!\n" +
        "<size=46><color=#57B300>+250</color></size> <sprite=\"" + CoinIcon + "\" index=0> монет\n" +
        "<size=24><color=#A9B0C2>и <color=#D24014>3</color> ключа от склада</color></size>";
    public const string Button = "<b>Забрать</b>";
    public const string HintTitle = "Подсказка";
    public const string HintSubtitle = "<color=#A9B0C2>Северный район</color>";
    public const string HintText =
        "Нажми <color=#F2B13C><b>Забрать</b></color>, чтобы получить <sprite=\"" + CoinIcon + "\" index=0> " +
        "<size=34>монеты</size>. <i>Easy money.</i>";

    /// <summary>A HUD coin counter in the screen's top-right corner; the hint points at its icon.</summary>
    private static RectTransform CounterAnchor(SceneObject icon) => icon.GetComponent<RectTransform>()!;

    private static RectTransform CoinCounter(World world)
    {
        var hud = world.CreateObject("ShowcaseHud");
        // Above the window stack, so that the counter the hint explains is not dimmed by the window's backdrop.
        hud.AddComponent<Canvas>().SortingOrder = 900;
        var chip = UiBuild.Child(hud, "CoinCounter");
        UiBuild.Place(chip, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(260f, 72f));
        UiBuild.Panel(chip, WindowPalette.Tooltip);
        var icon = UiBuild.Child(chip, "Icon");
        // Centred pivot: hints point at their anchor's position, which should be the middle of the icon.
        UiBuild.Place(icon, new Vector2(0f, 0.5f), new Vector2(12f + 28f, 0f), new Vector2(56f, 56f), new Vector2(0.5f, 0.5f));
        var image = UiBuild.Panel(icon, Color.White, raycast: false);
        image.Sprite = new Sprite(CoinIcon, 64, 64);
        var value = UiBuild.Child(chip, "Value");
        var valueRect = UiBuild.Rect(value);
        valueRect.Stretch();
        valueRect.OffsetMin = new Vector2(80f, 0f);
        valueRect.OffsetMax = new Vector2(-12f, 0f);
        UiBuild.Text(value, "<b>1 250</b>", 34f, WindowPalette.Accent, Orv.Engine.Ui.Text.TextAlignment.Left, wrap: false);
        return CounterAnchor(icon);
    }

    /// <summary>
    /// Creates the window host and the UI layers in the active scene, opens the message window and points a hint at
    /// a HUD coin counter. Runs on the main thread; the window's show animation plays over the next frames.
    /// </summary>
    public static WindowShowcaseResult OpenMessageAndTooltip(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = UiSystem.Of(world);
        GameTextStyles.Register(ui.Styles);
        if (!world.Catalogue.Contains(WindowKeys.MessageWindow))
            WindowTemplates.Register(world.Catalogue);
        Orv.Game.Content.Demos.DemoServices.Bind(world);

        var host = world.Instantiate(UiHostTemplates.WindowHost());
        var manager = host.GetComponent<WindowManager>()!;
        var layersObject = world.Instantiate(UiHostTemplates.UiLayers());
        var layers = layersObject.GetComponent<UILayersManager>()!;

        var windowObject = world.Instantiate(WindowTemplates.MessageWindow(), manager.Transform);
        var window = windowObject.GetComponent<MessageWindow>()!;
        manager.AddPreloadedWindow(window);
        manager.ShowAsync<MessageWindow>(w => w.Init(Title, Message, Button, () => w.Hide()));

        var counter = CoinCounter(world);
        // One UI pass now, so that the counter has its place before the hint measures where to go.
        ui.Frame();
        var anchor = counter;
        layers.Hints!.ShowHint(anchor, SourceId, HintText, HintTitle, HintSubtitle, new Sprite(CoinIcon, 64, 64));
        var hint = layers.Hints.Tooltips.OfType<HintPopup>().First();
        hint.SetAutoCloseOnClickOutside(false);
        return new WindowShowcaseResult(manager, layers, window, hint);
    }
}
