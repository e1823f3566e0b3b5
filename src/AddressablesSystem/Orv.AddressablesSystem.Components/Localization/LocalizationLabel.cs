using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Localization.Runtime;

/// <summary>
/// The one component that keeps a label translated: it shows the text of its key (formatted with its values when
/// formatting is on) and follows every table update while enabled. The localization service arrives through
/// <see cref="Inject"/>; without one (a tool scene, a test of a lone window) the label keeps the text it was built with.
/// </summary>
public sealed class LocalizationLabel : Component
{
    private string? _localizationKey;
    private bool _useFormatting;
    private int _formatValue;
    private bool _updateTextOnInit = true;
    private ILocalizationService? _localizationService;
    private bool _initialized;
    private object[]? _formatValues;

    /// <summary>The label this component translates (the one on the same object).</summary>
    public Label? TextComponent { get; set; }

    public string CurrentKey => _localizationKey ?? string.Empty;

    /// <summary>
    /// The label's translating component, added when it has none: code that shows a key's text through it keeps the
    /// caption in the player's language across every later change of language.
    /// </summary>
    public static LocalizationLabel Of(Label label)
    {
        var localized = label.SceneObject.GetComponent<LocalizationLabel>() ?? label.SceneObject.AddComponent<LocalizationLabel>();
        localized.TextComponent = label;
        return localized;
    }

    public void Inject(Optional<ILocalizationService> localizationService)
    {
        if (localizationService.Value is { } service) _localizationService = service;
    }

    /// <summary>Editor-style set-up of a new label: key, formatting flag, the single format value and whether the text is set on initialisation.</summary>
    public LocalizationLabel Configure(string? key, bool useFormatting = false, int formatValue = 0, bool updateTextOnInit = true)
    {
        _localizationKey = key;
        _useFormatting = useFormatting;
        _formatValue = formatValue;
        _updateTextOnInit = updateTextOnInit;
        UseDefaultFormatValue();
        // A label added to an object already in play has initialised before it learns its key.
        if (_initialized && updateTextOnInit) UpdateText();
        return this;
    }

    protected override void Awake()
    {
        TextComponent ??= SceneObject.GetComponent<Label>();
        UseDefaultFormatValue();
    }

    private void UseDefaultFormatValue()
    {
        if (_useFormatting && (_formatValues == null || _formatValues.Length == 0))
            _formatValues = [_formatValue];
    }

    protected override void OnEnable()
    {
        if (_initialized)
        {
            if (_localizationService == null) return;
            _localizationService.OnUpdated += UpdateText;
            UpdateText();
            return;
        }
        if (_localizationService != null) Initialize();
    }

    protected override void OnDisable()
    {
        if (_localizationService != null) _localizationService.OnUpdated -= UpdateText;
    }

    public void Initialize()
    {
        if (_initialized) return;
        if (_localizationService == null) return;
        _localizationService.OnUpdated += UpdateText;
        _initialized = true;
        if (_updateTextOnInit) UpdateText();
    }

    public void UpdateText()
    {
        TextComponent ??= SceneObject.GetComponent<Label>();
        if (TextComponent == null || _localizationService == null || string.IsNullOrEmpty(_localizationKey)) return;
        TextComponent.Text = _useFormatting
            ? _localizationService.TranslateFormat(_localizationKey, _formatValues ?? [])
            : _localizationService.Translate(_localizationKey);
    }

    public void SetKeyNoFormat(string key)
    {
        _localizationKey = key;
        _useFormatting = false;
        Refresh();
    }

    public void SetFormatValues(params object[] values)
    {
        _formatValues = values;
        _useFormatting = true;
        Refresh();
    }

    public void SetKeyAndFormatValue(string key, params object[] values)
    {
        _localizationKey = key;
        SetFormatValues(values);
    }

    public void SetFormatValue(object value) => SetFormatValues(value);

    public void UpdateTextAfterInit() => Refresh();

    private void Refresh()
    {
        if (_initialized)
        {
            UpdateText();
            return;
        }
        _updateTextOnInit = true;
        // A label not enabled yet but given its service translates now, and follows the tables once enabled.
        if (_localizationService != null) UpdateText();
        else ShowUntranslated();
    }

    // A key given by code before any service is there shows as an unknown key does: the key itself (formatted
    // with its values); the translation replaces it once the service arrives.
    private void ShowUntranslated()
    {
        TextComponent ??= SceneObject.GetComponent<Label>();
        if (TextComponent == null || string.IsNullOrEmpty(_localizationKey)) return;
        TextComponent.Text = _useFormatting ? SafeFormat(_localizationKey, _formatValues) : _localizationKey;
    }

    private static string SafeFormat(string text, object[]? values)
    {
        if (values == null || values.Length == 0) return text;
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
