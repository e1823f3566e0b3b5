namespace Orv.Engine.Ui.Rendering;

/// <summary>
/// The UI of one frame as an ordered list of paint operations, back to front. Rebuilt by the UI system every
/// frame into the same buffers (no steady-state allocation); read it after the frame step and before the next one.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private UiTextRun[] _runs = new UiTextRun[64];
    private int _count;
    private int _runCount;

    /// <summary>Frame number of the build that filled the list.</summary>
    public long Frame { get; internal set; }
    /// <summary>Screen size the list was laid out for, in pixels.</summary>
    public float ScreenWidth { get; internal set; }
    public float ScreenHeight { get; internal set; }

    public int Count => _count;
    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, _count);
    public ReadOnlySpan<UiTextRun> TextRuns => _runs.AsSpan(0, _runCount);
    public ref readonly UiDrawCommand this[int index] => ref _commands[index];

    public void Clear()
    {
        // Drop references so sprite keys and strings of the last frame can be collected.
        Array.Clear(_commands, 0, _count);
        Array.Clear(_runs, 0, _runCount);
        _count = 0;
        _runCount = 0;
    }

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.Kind = kind;
        c.Uv = RectF.UnitUv;
        c.Color = Color.White;
        return ref c;
    }

    /// <summary>Appends another list's commands and text runs (run indexes re-based).</summary>
    public void AppendFrom(UiDrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var baseRun = _runCount;
        var runs = other.TextRuns;
        for (var i = 0; i < runs.Length; i++) AddRun(runs[i]);
        var cmds = other.Commands;
        for (var i = 0; i < cmds.Length; i++)
        {
            if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
            ref var c = ref _commands[_count++];
            c = cmds[i];
            if (c.Kind == UiDrawKind.Text) c.TextRun += baseRun;
        }
    }

    public int AddRun(in UiTextRun run)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount] = run;
        return _runCount++;
    }
}
