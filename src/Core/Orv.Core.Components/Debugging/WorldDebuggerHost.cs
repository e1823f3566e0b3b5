using Orv.Engine;

namespace Orv.SimpleDebugger.Runtime;

/// <summary>
/// Logger host of a running world: lines go to the console (warnings and errors to the error stream)
/// and to <see cref="LineWritten"/>; the settings come from the packaged resource "DebuggerConfig".
/// </summary>
public sealed class WorldDebuggerHost : IDebuggerHost
{
    private readonly World _world;
    private readonly TextWriter _out;
    private readonly TextWriter _error;

    public WorldDebuggerHost(World world, TextWriter? output = null, TextWriter? error = null)
    {
        _world = world;
        _out = output ?? Console.Out;
        _error = error ?? Console.Error;
    }

    /// <summary>Every written line, for in-game consoles.</summary>
    public event Action<DebugLogLevel, string, object?>? LineWritten;

    public int FrameCount => (int)_world.Time.FrameCount;

    public double RealtimeSinceStartup => _world.Time.RealtimeSinceStartup;

    public DateTime LocalNow => _world.Clock.UtcNow.LocalDateTime;

    public void Write(DebugLogLevel level, string text, object? context)
    {
        var writer = level == DebugLogLevel.Info ? _out : _error;
        writer.WriteLine(level switch
        {
            DebugLogLevel.Warning => "[Warning] " + text,
            DebugLogLevel.Error => "[Error] " + text,
            _ => text,
        });
        LineWritten?.Invoke(level, text, context);
    }

    private Lazy<DebuggerConfig?>? _ahead;

    /// <summary>
    /// Starts reading the settings on a pool thread, so that the first line logged finds them read (the first read is
    /// also the serializer's first use in a start, tens of milliseconds). <see cref="LoadConfig"/> takes that read's
    /// result, waiting for it while it runs, or reads itself when it has not begun.
    /// </summary>
    public void LoadConfigAhead()
    {
        var ahead = new Lazy<DebuggerConfig?>(ReadConfig, LazyThreadSafetyMode.ExecutionAndPublication);
        if (Interlocked.CompareExchange(ref _ahead, ahead, null) != null) return;
        ThreadPool.UnsafeQueueUserWorkItem(static a =>
        {
            try
            {
                _ = a.Value;
            }
            catch (Exception)
            {
                // The caller of LoadConfig meets the same failure.
            }
        }, ahead, preferLocal: false);
    }

    public DebuggerConfig? LoadConfig()
    {
        // A read started ahead is taken once; a later call (the settings could not be read) reads again.
        if (Interlocked.Exchange(ref _ahead, null) is { } ahead) return ahead.Value;
        return ReadConfig();
    }

    private DebuggerConfig? ReadConfig()
    {
        string? json;
        try
        {
            json = _world.Catalogue.LoadTextResource(DebuggerConfig.ResourceName);
        }
        catch (Exception)
        {
            return null;
        }
        return json == null ? null : DebuggerConfig.FromJson(json);
    }
}
