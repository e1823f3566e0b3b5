using System.Text.Json;
using ApiGateway.Api;
using Orv.AddressablesSystem.Abstractions;
using Orv.Commons.Configs;
using Orv.Engine;
using Orv.WebService.Abstractions;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;

namespace Orv.Game.Content.Demos;

/// <summary>
/// The player's texts for a scene shown without the game around it (a demo scene): the localization tables of the
/// content folder, read and checked as the game reads the server's, in the stored language (the one <c>--language</c>
/// or the settings chose). Captions then show their texts, not their keys.
/// </summary>
public static class DemoTexts
{
    /// <summary>Binds the texts into the world's container, unless a text service is bound already; returns the one bound.</summary>
    public static ILocalizationService Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var c = world.Container;
        if (c.TryResolve<ILocalizationService>(out var bound)) return bound;
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("No content folder: the text tables cannot be read.");
        var tables = new ContentTables(Path.Combine(content, "configs"));
        var service = new LocalizationService(tables, world.KeyValueStore);
        service.StartService();
        tables.Deliver();
        c.Bind(typeof(LocalizationService), typeof(ILocalizationService), typeof(ILanguageSelection)).FromInstance(service);
        return service;
    }

    /// <summary>
    /// Binds the dialogues the speech bubbles play, built from the content folder's "dialogueActor" and "dialogue"
    /// tables, unless a dialogue system is bound already.
    /// </summary>
    public static void InstallDialogues(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var c = world.Container;
        if (c.HasBinding<Orv.DialogueSystem.Abstractions.IDialogueSystem>()) return;
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("No content folder: the dialogue tables cannot be read.");
        var tables = new ContentTables(Path.Combine(content, "configs"));
        var dialogues = new Orv.DialogueSystem.Runtime.DialogueSystem(tables);
        dialogues.PreInitialize();
        tables.Deliver();
        dialogues.Initialize();
        c.Bind<Orv.DialogueSystem.Abstractions.IDialogueSystem>().FromInstance(dialogues);
    }
}

/// <summary>
/// Configuration tables read from a folder of table files (one "key.json" a table) rather than from the server; the
/// typed tables are checked as the game checks them, and a table that fails names table, id and field in its error.
/// </summary>
public sealed class ContentTables : IDataCache
{
    private readonly string _folder;
    private readonly List<Action<ICollection<ConfigIssue>>> _reads = new();

    public ContentTables(string folder) => _folder = folder ?? throw new ArgumentNullException(nameof(folder));

    public event Action? OnIndexDownloaded;

    public event Action<int, long>? OnConfigsLoaded;

    public Task InitializeAsync(IProgress<float>? progress)
    {
        Deliver(progress);
        return Task.CompletedTask;
    }

    /// <summary>Reads every registered table and hands it to its callback; the first table that fails its checks fails the whole read.</summary>
    public void Deliver(IProgress<float>? progress = null)
    {
        OnIndexDownloaded?.Invoke();
        var issues = new List<ConfigIssue>();
        var done = 0;
        _bytes = 0;
        foreach (var read in _reads.ToList())
        {
            read(issues);
            if (issues.FirstOrDefault(i => i.IsError) is { } error) throw new InvalidOperationException(error.ToString());
            progress?.Report(++done / (float)_reads.Count);
        }
        OnConfigsLoaded?.Invoke(done, _bytes);
    }

    public void Clear() => _reads.Clear();

    private long _bytes;

    private byte[] Text(string key)
    {
        var text = File.ReadAllBytes(Path.Combine(_folder, key + ".json"));
        _bytes += text.Length;
        return text;
    }

    public void AddParser(string key, Type type, Action<object?> callback) =>
        _reads.Add(_ => callback(JsonSerializer.Deserialize(Text(key), type, ApiJson.SerializerOptions)));

    public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull =>
        _reads.Add(issues => onLoaded(table.Load(Text(table.Key), ApiJson.SerializerOptions, issues)));

    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull =>
        AddParser(storage.ConfigKey, typeof(Dictionary<TKey, TValue>), storage.Initialize);
}
