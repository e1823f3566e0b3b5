using ApiGateway.Api;
using Orv.Commons.Configs;
using Orv.Engine;
using Orv.Localization.Abstractions;
using Orv.Engine.Ui;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;

namespace Orv.Game.Content.Boot;

/// <summary>
/// Captions of the start-up screens, which show before the game's text tables have come from the server: the
/// packaged copy of the tables in the stored language is read for them, and the caption keeps its key, so it follows
/// the server's tables and every later change of language once the game's texts are there.
/// </summary>
public static class BootTexts
{
    /// <summary>
    /// The packaged text of <paramref name="key"/> in the stored language, English where the row has no text in it
    /// (the key itself when the packaged common table has no row for it). Reads only: nothing is stored.
    /// </summary>
    public static string Packaged(World world, string key)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ContentLocator.Find() is not { } content) return key;
        var path = Path.Combine(content, "configs", LocalizationTables.CommonTable + ".json");
        if (!File.Exists(path)) return key;
        var issues = new List<ConfigIssue>();
        var rows = LocalizationTables.Common.Load(File.ReadAllBytes(path), ApiJson.SerializerOptions, issues);
        var item = rows.Values.LastOrDefault(r => string.Equals(r?.label, key, StringComparison.Ordinal));
        if (item == null) return key;
        var language = world.KeyValueStore.GetString(LocalizationService.LANGUAGE_KEY, LocalizationService.DEFAULT_LANGUAGE);
        var text = language == "ru" ? item.ru : item.en;
        if (string.IsNullOrEmpty(text)) text = item.en;
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>
    /// Gives a caption the packaged text of <paramref name="key"/> and the key: the packaged text shows until the game's
    /// tables arrive or the language changes, and the caption follows the tables from then on.
    /// </summary>
    public static Label Caption(Label label, string key)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Text = Packaged(label.World, key);
        var caption = label.SceneObject.GetComponent<BootCaption>() ?? label.SceneObject.AddComponent<BootCaption>();
        caption.Label = label;
        caption.Key = key;
        // A caption made once the game's texts are there (a screen opened later) takes theirs at once: they follow the
        // player's language, which the packaged copy only knows from the device's stored choice. One in a screen still
        // being built gets its services, and refreshes, as the screen enters the scene.
        if (label.SceneObject.InPlay) caption.Refresh();
        return label;
    }
}

/// <summary>
/// A start-up screen's caption: keeps the packaged text it was built with until the game's texts hold its key, then
/// shows theirs and follows every change of language or table.
/// </summary>
public sealed class BootCaption : Component
{
    private Orv.AddressablesSystem.Abstractions.ILocalizationService _texts = null!;

    public Label? Label { get; set; }
    public string Key { get; set; } = string.Empty;

    /// <summary>The game's texts (bound before the start-up screens open; their tables arrive later).</summary>
    public void Inject(Orv.AddressablesSystem.Abstractions.ILocalizationService texts) => _texts = texts;

    protected override void OnEnable()
    {
        _texts.OnUpdated += Refresh;
        Refresh();
    }

    protected override void OnDisable() => _texts.OnUpdated -= Refresh;

    /// <summary>Shows the game's text of the key when the game's texts hold it.</summary>
    public void Refresh()
    {
        if (Label != null && Key.Length > 0 && _texts.HasIdent(Key)) Label.Text = _texts.Translate(Key);
    }
}
