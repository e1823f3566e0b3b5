/*
 * Checks the base classes that game modules build on: the lines logged by models and services
 * through their life cycle, the handling of their background tasks, and how a ConfigStorage takes
 * over a loaded table. Small subclasses open the task methods to the tests, and RecordingHost
 * collects the lines in order. FakeDataCache stands in for the configuration cache: registrations
 * are stored, and a test hands them a table by calling Deliver.
 */
using Orv.Game.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Core.Tests.Core;

/// <summary>A configuration cache double that hands tables to its registrations on demand.</summary>
public sealed class FakeDataCache : IDataCache
{
    /// <summary>
    /// A list and not a dictionary, so several registrations can share a key and are called in the
    /// order they were added.
    /// </summary>
    public List<(string Key, Type Type, Action<object?> Callback)> Parsers { get; } = new();

#pragma warning disable CS0067
    public event Action? OnIndexDownloaded;
    public event Action<int, long>? OnConfigsLoaded;
#pragma warning restore CS0067

    public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;

    /// <summary>
    /// Drops both kinds of registration, so a later Deliver reaches nobody who registered earlier.
    /// </summary>
    public void Clear()
    {
        Parsers.Clear();
        Typed.Clear();
    }

    public void AddParser(string key, Type type, Action<object?> callback) => Parsers.Add((key, type, callback));

    private readonly Orv.Tests.Shared.TypedTables _typed = new();

    /// <summary>Typed registrations by table key.</summary>
    public Dictionary<string, List<Action<object>>> Typed => _typed.Registrations;

    public void Register<TId, TRecord>(Orv.Commons.Configs.ConfigTable<TId, TRecord> table, Action<Orv.Commons.Configs.ConfigRows<TId, TRecord>> onLoaded) where TId : notnull =>
        _typed.Register(table, onLoaded);

    /// <summary>Hands a table (its JSON text, or a dictionary of records) to the typed registrations of <paramref name="key"/>.</summary>
    public void DeliverTyped(string key, object table) => _typed.Deliver(key, table);

    /// <summary>
    /// The storage joins the untyped parsers with its Initialize as the callback, so Deliver passes
    /// it the table object as it is.
    /// </summary>
    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull
        => AddParser(storage.ConfigKey, typeof(Dictionary<TKey, TValue>), storage.Initialize);

    public void Deliver(string key, object? table)
    {
        // Typed registrations go first and are skipped for a null table; the untyped callbacks
        // below do receive the null.
        if (table is not null) DeliverTyped(key, table);
        // The copy lets a callback add or clear parsers without breaking the loop.
        foreach (var parser in Parsers.Where(p => p.Key == key).ToList()) parser.Callback(table);
    }
}

public class ModuleTests
{
    private sealed class Quests : ModelBase
    {
        public Task Start(Func<CancellationToken, Task> body, string? name) => StartModelTask(body, name);
        public void Stop() => StopModelTask();
    }

    private sealed class Ticker : ServiceBase
    {
        public Task Start(Func<CancellationToken, Task> body, string? name) => StartServiceTask(body, name);
    }

    [Fact]
    public void LifeCycleLines()
    {
        using var host = new RecordingHost();
        var model = new Quests();
        var service = new Ticker();
        service.StartService();
        model.PreInitialize();
        model.Initialize();
        model.CleanUp();
        service.StopService();
        // CleanUp writes the clean task line before its own, even though no task was ever started
        // on this model.
        Assert.Equal(new[]
        {
            "ServiceBase Ticker start",
            "Model Quests pre-initialize",
            "Model Quests initialize",
            "Model Quests clean task",
            "Model Quests clean up",
            "ServiceBase Ticker clean up",
        }, host.Bodies);
    }

    /// <summary>
    /// Gives a task that ends only through its token. The registered callback runs inside the
    /// cancelling call, so the tests can check the outcome on the very next line.
    /// </summary>
    private static Task UntilCancelled(CancellationToken token)
    {
        var source = new TaskCompletionSource();
        token.Register(() => source.TrySetCanceled(token));
        return source.Task;
    }

    [Fact]
    public void SecondTaskCancelsFirst()
    {
        using var host = new RecordingHost();
        var model = new Quests();
        var first = model.Start(UntilCancelled, "Daily Quest Check");
        var second = model.Start(UntilCancelled, null);
        Assert.True(first.IsCanceled);
        Assert.False(second.IsCompleted);
        // Each start first logs a clean task line, even when nothing is running. The second start
        // then cancels the daily check, whose end is logged before the new task is announced. A
        // null name is printed as unknown.
        Assert.Equal(new[]
        {
            "Model Quests clean task",
            "Model task Daily Quest Check started",
            "Model Quests clean task",
            "Model task Daily Quest Check was canceled",
            "Model task unknown started",
        }, host.Bodies);
        host.Lines.Clear();
        model.Stop();
        Assert.True(second.IsCanceled);
        // The task ends while cancellation is being requested, so its own line comes before the
        // one for the request.
        Assert.Equal(new[] { "Model task unknown was canceled", "Model task cancellation requested", "Model Quests clean task" }, host.Bodies);
        host.Lines.Clear();
        // With no task left, a further stop does nothing and logs nothing.
        model.Stop();
        Assert.Empty(host.Lines);
    }

    [Fact]
    public void TaskOutcomesAreLogged()
    {
        using var host = new RecordingHost();
        var service = new Ticker();
        var failed = service.Start(_ => Task.FromException(new InvalidOperationException("bad")), "Refillables Update");
        Assert.True(failed.IsFaulted);
        var done = service.Start(_ => Task.CompletedTask, "RequirementDispatcher");
        Assert.True(done.IsCompletedSuccessfully);
        // Both bodies return tasks that are already finished, so each outcome is logged ahead of
        // the started line. Code reading the log cannot rely on started coming first.
        Assert.Equal(new[]
        {
            "Service task Refillables Update failed: bad",
            "Service task Refillables Update started",
            "Service task RequirementDispatcher completed successfully",
            "Service task RequirementDispatcher started",
        }, host.Bodies);
    }

    private sealed class Gun : ConfigStorage<int, string>
    {
        public Gun() : base("gun") { }
        protected override int GetKey(string value) => value.Length;
    }

    [Fact]
    public void ConfigStorageTakesTheExactMapType()
    {
        var storage = new Gun();
        var cache = new FakeDataCache();
        cache.RegisterStorage(storage);
        // The key 5 is deliberately not the length of the value, which is 6: the lookup below
        // succeeds only if the delivered keys are used and GetKey is not applied.
        cache.Deliver("gun", new Dictionary<int, string> { [5] = "pistol" });
        Assert.True(storage.TryGetValue(5, out var gun));
        Assert.Equal("pistol", gun);
        // The map must have exactly the storage's key and value types. Long keys are not converted
        // to int, so even an empty map is refused.
        Assert.Throws<InvalidCastException>(() => storage.Initialize(new Dictionary<long, string>()));
    }
}
