using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>The colours a coloured button shows while active and inactive (its sprites are optional content).</summary>
public sealed class ButtonTint : Component
{
    public Color ActiveColor { get; set; } = Color.FromBytes(0x4C, 0xAF, 0x50);
    public Color InactiveColor { get; set; } = Color.FromBytes(0x5A, 0x60, 0x70);
}

/// <summary>Small shared steps of the turf windows.</summary>
public static class WindowLook
{
    /// <summary>Makes the button active or inactive and tints its background to match.</summary>
    public static void SetActive(ColoredButton? button, bool active)
    {
        if (button == null) return;
        button.CheckActive(active);
        if (button.Background != null && button.SceneObject.GetComponent<ButtonTint>() is { } tint)
            button.Background.Color = active ? tint.ActiveColor : tint.InactiveColor;
    }

    /// <summary>Shows a canvas group fully (interactable) or hides it (inert).</summary>
    public static void SetShown(CanvasGroup? group, bool shown)
    {
        if (group == null) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    /// <summary>
    /// The translation of <paramref name="key"/> formatted with <paramref name="args"/>; where the text tables
    /// have no entry for the key, the built-in English <paramref name="fallback"/> is formatted instead.
    /// </summary>
    public static string Tr(Orv.AddressablesSystem.Abstractions.ILocalizationService? localization, string key, string fallback, params object[] args)
    {
        var text = localization?.Translate(key);
        var pattern = string.IsNullOrEmpty(text) || text == key ? fallback : text;
        return args.Length == 0 ? pattern : string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
    }

    /// <summary>A resident's name: its card's text, or "Resident No. N" (the number written as the card's number line writes it).</summary>
    public static string ResidentName(Orv.AddressablesSystem.Abstractions.ILocalizationService? localization, string label, int number) =>
        HasOwnName(localization, label) ? Tr(localization, label, "", number) : Tr(localization, "UI_Resident_Name", "Resident No. {0}", number);

    /// <summary>The name of the resident with that id as its card gives it; without a card, "Resident No. N".</summary>
    public static string ResidentName(Orv.AddressablesSystem.Abstractions.ILocalizationService? localization,
        Orv.GameUi.Abstractions.TurfWindows.IOutpostWindowsData outpost, int residentId) =>
        outpost.TryGetResidentCard(residentId, out var card) && card != null
            ? ResidentName(localization, card.Label, card.Number)
            : ResidentName(localization, string.Empty, residentId);

    /// <summary>Whether the text tables name the resident; without a name of its own the name line carries the resident's number.</summary>
    public static bool HasOwnName(Orv.AddressablesSystem.Abstractions.ILocalizationService? localization, string label)
    {
        var text = localization?.Translate(label);
        return !string.IsNullOrEmpty(text) && text != label;
    }

    /// <summary>A table label as a title ("gun_shop" reads "Gun Shop"); <paramref name="fallback"/> when there is no label.</summary>
    public static string Title(string? label, string fallback)
    {
        if (string.IsNullOrWhiteSpace(label)) return fallback;
        var words = label.Split(['_', ' '], StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    /// <summary>Where the label's key has no text in the tables, the label shows <paramref name="fallback"/> instead of the key.</summary>
    public static void FallbackText(Orv.Localization.Runtime.LocalizationLabel? label, string fallback)
    {
        var text = label?.TextComponent;
        if (text == null) return;
        if (string.IsNullOrEmpty(text.Text) || text.Text == label!.CurrentKey) text.Text = fallback;
    }

    /// <summary>
    /// A time span as hours, minutes and seconds; the hours are the total hours, so spans of a day or more keep
    /// counting ("100:00:00" for 360000 s). Negative spans read as zero.
    /// </summary>
    public static string Clock(TimeSpan span) => Orv.Utils.Runtime.FormatUtils.FormatClock(span);
}
