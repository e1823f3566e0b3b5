/*
 * Setting a key or its values stores them and ends in UpdateText, which alone writes the label.
 * The localization service is looked up on first need and then kept. OnEnable subscribes
 * UpdateText to its update event and OnDisable removes it, so both must use the same instance.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime.Localization;

/// <summary>
/// Keeps the label on its object translated: the text of a localization key (optionally formatted with values),
/// refreshed whenever the localization tables change. Without a localization service the key itself is shown.
/// </summary>
public sealed class LocalizedText : Component
{
    private ILocalizationService? _service;
    private object[]? _formatValues;
    private bool _useFormatting;

    public Label? TextComponent { get; set; }

    public string CurrentKey { get; private set; } = string.Empty;

    protected override void Awake()
    {
        TextComponent ??= GetComponent<Label>();
    }

    protected override void OnEnable()
    {
        _service ??= UiServices.Find<ILocalizationService>(World);
        if (_service != null)
            _service.OnUpdated += UpdateText;
        // Catches up with a key set or tables changed while the component was disabled.
        UpdateText();
    }

    protected override void OnDisable()
    {
        if (_service != null)
            _service.OnUpdated -= UpdateText;
    }

    public void SetKeyNoFormat(string key)
    {
        CurrentKey = key ?? string.Empty;
        // Earlier values stay stored but are ignored until SetFormatValues turns formatting back
        // on.
        _useFormatting = false;
        UpdateText();
    }

    public void SetKeyAndFormatValue(string key, params object[] values)
    {
        CurrentKey = key ?? string.Empty;
        // Runs after the key is stored because it refreshes at once; otherwise the old key would
        // be formatted with the new values.
        SetFormatValues(values);
    }

    public void SetFormatValues(params object[] values)
    {
        _formatValues = values;
        _useFormatting = true;
        UpdateText();
    }

    public void UpdateText()
    {
        var label = TextComponent ?? GetComponent<Label>();
        // An empty key leaves the label's present text in place rather than clearing it.
        if (label == null || string.IsNullOrEmpty(CurrentKey))
            return;
        _service ??= UiServices.Find<ILocalizationService>(World);
        if (_service == null)
        {
            label.Text = _useFormatting ? SafeFormat(CurrentKey, _formatValues) : CurrentKey;
            return;
        }
        label.Text = _useFormatting
            ? _service.TranslateFormat(CurrentKey, _formatValues ?? [])
            : _service.Translate(CurrentKey);
    }

    /// <summary>
    /// "Lv {0}" with 5 gives "Lv 5"; "Lv {1}" with one value throws FormatException and comes back
    /// unchanged.
    /// </summary>
    private static string SafeFormat(string text, object[]? values)
    {
        if (values == null || values.Length == 0)
            return text;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
