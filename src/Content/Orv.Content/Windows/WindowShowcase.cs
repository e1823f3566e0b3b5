using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Content.Windows;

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
        "Нажмите <color=#F2B13C><b>Забрать</b></color>, чтобы получить <sprite=\"" + CoinIcon + "\" index=0> " +
        "<size=34>монеты</size>. <i>Easy money.</i>";

    /// <summary>
    /// Creates the window host and the UI layers in the active scene, opens the message window and points a hint at
    /// its button. Runs on the main thread; the window's show animation plays over the next frames.
    /// </summary>
    public static WindowShowcaseResult OpenMessageAndTooltip(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = UiSystem.Of(world);
        GameTextStyles.Register(ui.Styles);
        if (!world.Catalogue.Contains(WindowKeys.MessageWindow))
            WindowTemplates.Register(world.Catalogue);

        var host = world.Instantiate(UiHostTemplates.WindowHost());
        var manager = host.GetComponent<WindowManager>()!;
        var layersObject = world.Instantiate(UiHostTemplates.UiLayers());
        var layers = layersObject.GetComponent<UILayersManager>()!;

        var windowObject = world.Instantiate(WindowTemplates.MessageWindow(), manager.Transform);
        var window = windowObject.GetComponent<MessageWindow>()!;
        manager.AddPreloadedWindow(window);
        manager.ShowAsync<MessageWindow>(w => w.Init(Title, Message, Button, () => w.Hide()));

        ui.RebuildLayout(host.GetComponent<RectTransform>()!);
        ui.RebuildLayout(layersObject.GetComponent<RectTransform>()!);
        var anchor = window.Button!.GetComponent<RectTransform>()!;
        layers.Hints!.ShowHint(anchor, SourceId, HintText, HintTitle, HintSubtitle, new Sprite(CoinIcon, 64, 64));
        var hint = layers.Hints.Tooltips.OfType<HintPopup>().First();
        hint.SetAutoCloseOnClickOutside(false);
        return new WindowShowcaseResult(manager, layers, window, hint);
    }
}
