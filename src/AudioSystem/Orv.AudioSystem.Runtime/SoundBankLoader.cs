using Orv.Engine;
using Orv.Engine.Audio;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AudioSystem.Runtime;

/// <summary>
/// Loads the sound banks published in the content catalogue under two labels, the strings bank first (the names
/// of all events) and then the sound banks, a few asset loads at a time, hands each to the sound system and
/// reports once, through <see cref="OnLoaded"/>, when none is still loading. Destroying it cancels a load in
/// progress silently and unloads what it loaded.
/// </summary>
public sealed class SoundBankLoader : Component
{
    /// <summary>The content label of the strings bank.</summary>
    public const string DefaultStringsBanksLabel = "Sound strings";

    /// <summary>The content label of the sound banks.</summary>
    public const string DefaultBanksLabel = "Sound banks";

    private readonly List<string> _bankAssetHandles = new();
    private readonly List<string> _loadedBankNames = new();
    private readonly CancellationTokenSource _cts = new();
    private int _maxParallelBankLoads = 4;
    private bool _cancelled;

    public string StringsBanksLabel { get; set; } = DefaultStringsBanksLabel;

    public string BanksLabel { get; set; } = DefaultBanksLabel;

    /// <summary>When set the sound system also makes each bank's sounds at load time rather than on first play.</summary>
    public bool LoadSamples { get; set; }

    /// <summary>How many bank assets may load from the content catalogue at once (1 to 16).</summary>
    public int MaxParallelBankLoads
    {
        get => _maxParallelBankLoads;
        set => _maxParallelBankLoads = Math.Clamp(value, 1, 16);
    }

    /// <summary>Raised once, after every bank is loaded.</summary>
    public event Action? OnLoaded;

    /// <summary>All banks loaded.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The names of the banks handed to the sound system.</summary>
    public IReadOnlyList<string> LoadedBankNames => _loadedBankNames;

    private SoundSystem Sound => SoundSystem.Of(World);

    protected override void Start() => _ = LoadOnStart();

    private async Task LoadOnStart()
    {
        try
        {
            await LoadAllAsync(_cts.Token);
            if (_cancelled) return;
            IsInitialized = true;
            OnLoaded?.Invoke();
        }
        catch (OperationCanceledException)
        {
            // Destroyed while loading: nothing to report.
        }
        catch (Exception exception)
        {
            Debugger.LogError("Sound banks failed to load: " + exception.Message, SceneObject);
        }
    }

    public async Task LoadAllAsync(CancellationToken ct)
    {
        if (!string.IsNullOrWhiteSpace(StringsBanksLabel)) await LoadByLabelAsync(StringsBanksLabel, ct);
        if (!string.IsNullOrWhiteSpace(BanksLabel)) await LoadByLabelAsync(BanksLabel, ct);
        await WaitForBankLoadingComplete(ct);
    }

    public async Task LoadByLabelAsync(string label, CancellationToken ct)
    {
        IReadOnlyList<string> locations;
        try
        {
            locations = World.Catalogue.GetKeys(label);
        }
        catch (Exception exception)
        {
            throw new InvalidOperationException("Cannot find the sound bank assets of the label '" + label + "'", exception);
        }
        ct.ThrowIfCancellationRequested();
        if (locations.Count == 0)
        {
            Debugger.LogWarning("No sound bank assets found for the label '" + label + "'", SceneObject);
            return;
        }
        using var slots = new SemaphoreSlim(_maxParallelBankLoads, _maxParallelBankLoads);
        var tasks = locations.Select(async location =>
        {
            await slots.WaitAsync(ct);
            try
            {
                await LoadSingleBankLocationAsync(location, ct);
            }
            finally
            {
                slots.Release();
            }
        }).ToList();
        await Task.WhenAll(tasks);
        await WaitForBankLoadingComplete(ct);
    }

    public async Task LoadSingleBankLocationAsync(string location, CancellationToken ct)
    {
        var bank = await World.Catalogue.LoadAssetAsync<SoundBank>(location, ct);
        ct.ThrowIfCancellationRequested();
        if (bank == null) throw new InvalidOperationException("The sound bank asset at '" + location + "' did not load");
        _bankAssetHandles.Add(location);
        Sound.LoadBank(bank, LoadSamples);
        if (!_loadedBankNames.Contains(bank.Name)) _loadedBankNames.Add(bank.Name);
    }

    /// <summary>Waits, a frame at a time, until the sound system has no bank still loading.</summary>
    public async Task WaitForBankLoadingComplete(CancellationToken ct)
    {
        while (Sound.AnyBankLoading)
        {
            ct.ThrowIfCancellationRequested();
            await World.NextFrame();
        }
    }

    protected override void OnDestroy()
    {
        _cancelled = true;
        _cts.Cancel();
        _cts.Dispose();
        UnloadAll();
    }

    public void UnloadAll()
    {
        for (var i = _loadedBankNames.Count - 1; i >= 0; i--)
        {
            try
            {
                Sound.UnloadBank(_loadedBankNames[i]);
            }
            catch (Exception)
            {
                // Unloading goes on whatever one bank does.
            }
        }
        _loadedBankNames.Clear();
        _bankAssetHandles.Clear();
        IsInitialized = false;
    }
}
