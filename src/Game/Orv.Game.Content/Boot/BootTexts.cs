using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Content.Boot;

/// <summary>
/// Captions of the start-up screens, which show before the game's text tables have come from the server: the
/// packaged copy of the tables in the stored language is read for them, and the caption keeps its key, so it follows
/// the server's tables and every later change of language once the game's texts are there.
/// </summary>
public static class BootTexts
{
    /// <summary>The packaged text of <paramref name="key"/> in the stored language (the key itself when no packaged table has it).</summary>
    public static string Packaged(World world, string key)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ContentLocator.Find() is not { } content) return key;
        var tables = new Orv.Content.Demos.ContentTables(Path.Combine(content, "configs"));
        var texts = new LocalizationService();
        texts.Inject(tables, world.KeyValueStore);
        texts.StartService();
        tables.Deliver();
        var text = texts.Translate(key);
        texts.StopService();
        return text;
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
        return label;
    }
}

/// <summary>
/// A start-up screen's caption: keeps the packaged text it was built with until the game's texts hold its key, then
/// shows theirs and follows every change of language or table.
/// </summary>
public sealed class BootCaption : Component
{
    private Orv.AddressablesSystem.Abstractions.ILocalizationService? _texts;

    public Label? Label { get; set; }
    public string Key { get; set; } = string.Empty;

    /// <summary>The game's texts, once the game has them (the start-up screens come before).</summary>
    public void Inject(Optional<Orv.AddressablesSystem.Abstractions.ILocalizationService> texts) => _texts = texts.Value;

    protected override void OnEnable()
    {
        if (_texts == null) return;
        _texts.OnUpdated += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_texts != null) _texts.OnUpdated -= Refresh;
    }

    private void Refresh()
    {
        if (Label != null && _texts != null && Key.Length > 0 && _texts.HasIdent(Key)) Label.Text = _texts.Translate(Key);
    }
}
