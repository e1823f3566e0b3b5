/*
 * Checks how stored texts are looked up and how labels on screen follow them, with a headless
 * world and a fake data cache. Start creates the service and registers its table readers; until
 * DeliverAll hands the tables to the cache, lookups give back the key. The label tests put a
 * LocalizationLabel beside a Label and compare the visible text before and after delivery. xUnit
 * builds a new instance for each test case, so the host, its key-value store and the cache are not
 * shared between cases.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Localization.Runtime;
using Orv.ServiceLocator.Runtime;
using Orv.Game.Tests.Support;
using Item = Orv.Localization.Abstractions.LocalizationItem;

namespace Orv.Game.Tests;

public sealed class LocalizationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeDataCache _cache = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The language goes into the store before the service is created, because the service takes
    /// its choice from there. Null leaves the store untouched, which exercises the default.
    /// </summary>
    private LocalizationService Start(string? language)
    {
        if (language != null) _host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        var service = new LocalizationService(_cache, _host.World.KeyValueStore);
        service.StartService();
        return service;
    }

    /// <summary>
    /// Rows are keyed by their one-based position, so two items get the keys "1" and "2". Lookups
    /// go by the label inside the item, not by this key.
    /// </summary>
    private static Dictionary<string, Item> Table(params Item[] items) => items.Select((item, i) => (item, i)).ToDictionary(p => (p.i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), p => p.item);

    private void DeliverAll()
    {
        // Each item holds a label, the English text and the Russian text. The blanks are
        // deliberate: "only_en" forces a fall back to English, "empty" a fall back to the key.
        _cache.Deliver(LocalizationService.CommonTable, Table(new Item("hello", "Hello", "Привет"), new Item("only_en", "English", ""), new Item("empty", "", ""), new Item("fmt", "{0} of {1}", "{0} из {1}")));
        _cache.Deliver(LocalizationService.GoalsTable, Table(new Item("shared", "From goals", "Из целей")));
        _cache.Deliver(LocalizationService.NotificationsTable, Table(new Item("note", "Note", "Заметка")));
        // "shared" is also in the goals table with another text, so a lookup shows which table
        // answered.
        _cache.Deliver(LocalizationService.ComicTable, Table(new Item("shared", "From comic", "Из комикса"), new Item("", "no label", "")));
    }

    /// <summary>
    /// The "de" case has no texts of its own and gets English. In the "shared" case a lookup
    /// without a table gives the goals text, not the comic one.
    /// </summary>
    [Theory]
    [InlineData("ru", "hello", "Привет")]
    [InlineData("ru", "only_en", "English")]
    [InlineData("ru", "empty", "empty")]
    [InlineData("en", "hello", "Hello")]
    [InlineData("de", "hello", "Hello")]
    [InlineData(null, "hello", "Hello")]
    [InlineData("ru", "missing", "missing")]
    [InlineData("en", "shared", "From goals")]
    public void Texts_fall_back_to_english_and_then_to_the_key(string? language, string key, string expected)
    {
        var service = Start(language);
        DeliverAll();
        Assert.Equal(expected, service.Translate(key));
        Assert.Equal(expected, service[key]);
    }

    [Fact]
    public void Tables_are_separate_and_the_service_is_ready_only_with_all_four()
    {
        var service = Start(null);
        // Starting with no stored language writes "en" back to the store.
        Assert.Equal("en", _host.World.KeyValueStore.GetString(LocalizationService.LANGUAGE_KEY, ""));
        var updates = 0;
        service.OnUpdated += () => updates++;
        _cache.Deliver(LocalizationService.CommonTable, Table(new Item("hello", "Hello", "")));
        Assert.False(service.IsInitialized);
        // The common table arrives a second time here, so the updates add up to 1 + 4 = 5: a
        // repeated delivery also raises the event.
        DeliverAll();
        Assert.True(service.IsInitialized);
        Assert.Equal(5, updates);
        // A lookup that names a table stays inside it. "hello" exists in the common table only, so
        // the comic table gives the key back.
        Assert.Equal("hello", service.Translate(LocalizationService.ComicTable, "hello"));
        Assert.Equal("Hello", service.Translate(LocalizationService.CommonTable, "hello"));
        Assert.Equal("From comic", service.Translate(LocalizationService.ComicTable, "shared"));
        Assert.Equal("x", service.Translate("noSuchTable", "x"));
        Assert.True(service.HasIdent("shared"));
        Assert.False(service.HasIdent(LocalizationService.CommonTable, "shared"));
        // "no label" is the English text of the item with the blank label; a text must not count
        // as an identifier.
        Assert.False(service.HasIdent("no label"));
        Assert.Equal("Hello", service["localizationCommon", "hello"]);
    }

    [Fact]
    public void A_bad_format_is_logged_and_the_text_comes_back_unformatted()
    {
        var service = Start(null);
        DeliverAll();
        Assert.Equal("2 of 3", service.TranslateFormat("fmt", 2, 3));
        // With no arguments {0} cannot be filled, and the template must come back instead of an
        // exception.
        Assert.Equal("{0} of {1}", service.TranslateFormat("fmt"));
    }

    [Fact]
    public void Stopping_empties_the_tables_and_a_new_start_registers_the_readers_again()
    {
        var service = Start(null);
        DeliverAll();
        var updates = 0;
        service.OnUpdated += () => updates++;
        service.StopService();
        Assert.False(service.IsInitialized);
        Assert.Equal("hello", service.Translate("hello"));
        _cache.Clear();
        service.StartService();
        // One reader has to be registered after the restart. With none, the delivery below would
        // reach nobody and "hello" would stay a key.
        Assert.Equal(1, _cache.Registered(LocalizationService.CommonTable));
        DeliverAll();
        // A handler added before the stop is not called again, although four tables have just
        // arrived.
        Assert.Equal(0, updates);
        Assert.Equal("Hello", service.Translate("hello"));
    }

    /// <summary>The service reaches a label by injection only: a label made where none is bound (a tool scene) keeps the
    /// text it was built with, also once a context binds the service later; one made after that follows its key.</summary>
    [Fact]
    public void A_label_made_before_the_service_is_bound_keeps_its_text_and_one_made_after_follows_its_key()
    {
        var service = Start("ru");
        var context = _host.World.CreateObject("GameContext").AddComponent<GameContext>();
        var earlyObject = _host.World.CreateObject("Early");
        var early = earlyObject.AddComponent<Label>();
        early.Text = "built-in";
        earlyObject.AddComponent<LocalizationLabel>().Configure("hello");
        // These frames give the label time to start while no service can be found.
        _host.RunFrames(3);
        Assert.Equal("built-in", early.Text);

        context.Bind(service);
        var initialized = _host.World.Run(() => context.InitializeAsync());
        _host.RunFrames(2);
        Assert.True(initialized.IsCompletedSuccessfully);
        Assert.Equal("built-in", early.Text);

        var labelObject = _host.World.CreateObject("Label");
        var label = labelObject.AddComponent<Label>();
        label.Text = "built-in";
        var localized = labelObject.AddComponent<LocalizationLabel>().Configure("hello");
        _host.RunFrames(1);
        // The key replaces "built-in" although no table has arrived, which shows that this label
        // did get the service.
        Assert.Equal("hello", label.Text);

        DeliverAll();
        // No frame runs after the delivery: the label changes within the update event itself.
        Assert.Equal("Привет", label.Text);
        Assert.Equal("built-in", early.Text);

        localized.SetKeyAndFormatValue("fmt", 1, 2);
        Assert.Equal("1 из 2", label.Text);
        Assert.Equal("fmt", localized.CurrentKey);
    }

    [Fact]
    public void A_label_with_the_service_bound_in_the_container_translates_without_any_context_and_follows_updates()
    {
        var service = Start("ru");
        // The binding must exist before the label is created, since the label receives the service
        // by injection.
        _host.World.Container.BindInstance<Orv.AddressablesSystem.Abstractions.ILocalizationService>(service);
        var labelObject = _host.World.CreateObject("Label");
        var label = labelObject.AddComponent<Label>();
        var localized = labelObject.AddComponent<LocalizationLabel>();
        localized.SetKeyNoFormat("hello");
        Assert.Equal("hello", label.Text);

        DeliverAll();
        Assert.Equal("Привет", label.Text);

        labelObject.SetActive(false);
        // The key changes while the object is inactive; once active again, the label must show the
        // new text, not the earlier "Привет".
        localized.SetKeyAndFormatValue("fmt", 3, 4);
        labelObject.SetActive(true);
        Assert.Equal("3 из 4", label.Text);
    }

    /// <summary>
    /// Without a service the key itself serves as the template: "{0} of {1}" with 1 and 2 gives "1
    /// of 2", while the malformed "{0 of" is shown as it stands.
    /// </summary>
    [Theory]
    [InlineData(false, "fmt", "fmt")]
    [InlineData(true, "{0} of {1}", "1 of 2")]
    [InlineData(true, "{0 of", "{0 of")]
    public void Without_a_service_a_key_set_by_code_shows_as_the_key(bool formatted, string key, string expected)
    {
        var labelObject = _host.World.CreateObject("Label");
        var label = labelObject.AddComponent<Label>();
        label.Text = "built-in";
        var localized = labelObject.AddComponent<LocalizationLabel>();
        if (formatted) localized.SetKeyAndFormatValue(key, 1, 2);
        else localized.SetKeyNoFormat(key);
        Assert.Equal(expected, label.Text);
    }
}
