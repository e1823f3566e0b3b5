namespace Orv.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one time line: <see cref="Append"/> after everything so far, <see cref="Join"/>
/// at the start of the last appended item, <see cref="Insert"/> at a time, intervals and callbacks. The sequence owns
/// its items (they no longer run by themselves); its delay, loops, ease and time mode apply to the whole. An item's
/// own delay and loops stay part of it; endless loops inside a sequence play once. Items are laid out until the
/// sequence first runs; changing it later throws.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastStart;
    private float _lastLocal;
    private int _lastLoop;

    private readonly record struct Item(float Start, Tween Tween)
    {
        public float Length => Tween.Loops < 0 ? Tween.Delay + Tween.Duration : Tween.FullDuration;
    }

    public Sequence() : base(0f) => SetEaseCore(Ease.Linear, null);

    public int ItemCount => _items.Count;

    public Sequence Append(Tween tween)
    {
        var at = Duration;
        Place(at, tween);
        _lastStart = at;
        return this;
    }

    /// <summary>Plays the tween together with the last item placed (tween, interval or callback).</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastStart, tween);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        Place(atTime, tween);
        _lastStart = Clean(atTime);
        return this;
    }

    private static float Clean(float t) => t > 0 && float.IsFinite(t) ? t : 0;

    public Sequence Prepend(Tween tween)
    {
        CheckOpen(tween);
        var len = new Item(0, tween).Length;
        Shift(len);
        Add(0, tween);
        _lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen(null);
        if (seconds > 0 && float.IsFinite(seconds))
        {
            _lastStart = Duration;
            Duration += seconds;
        }
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckOpen(null);
        if (seconds > 0 && float.IsFinite(seconds)) Shift(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var cb = new IntervalTween(0);
        cb.OnComplete(callback);
        Place(atTime, cb);
        _lastStart = Clean(atTime);
        return this;
    }

    private void Place(float at, Tween tween)
    {
        CheckOpen(tween);
        at = at > 0 && float.IsFinite(at) ? at : 0;
        Add(at, tween);
    }

    private void Add(float at, Tween tween)
    {
        tween.Parent = this;
        tween.Runner?.Detach(tween);
        var item = new Item(at, tween);
        // keep items ordered by start so later-starting items win on a shared property
        var i = _items.Count;
        while (i > 0 && _items[i - 1].Start > at) i--;
        _items.Insert(i, item);
        Duration = MathF.Max(Duration, at + item.Length);
    }

    private void Shift(float by)
    {
        for (var i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Start = _items[i].Start + by };
        _lastStart += by;
        Duration += by;
    }

    private void CheckOpen(Tween? tween)
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (tween is null) return;
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.HasStarted || !tween.IsActive) throw new InvalidOperationException("Only fresh tweens can join a sequence.");
    }

    protected override void OnFirstStart()
    {
        _lastLocal = 0;
        _lastLoop = 0;
    }

    protected override void Apply(float eased, float linear, int loopIndex)
    {
        var local = eased * Duration;
        var goingBack = local < _lastLocal;
        if (loopIndex != _lastLoop && LoopType != LoopType.Yoyo)
        {
            // A new loop: finish the old one so every item lands on its end (and its callbacks fire), then rewind.
            if (_lastLocal < Duration) Seek(Duration, forward: true);
            RewindItems();
            goingBack = false;
        }
        _lastLoop = loopIndex;
        Seek(local, !goingBack);
        _lastLocal = local;
    }

    private void RewindItems()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var t = _items[i].Tween;
            if (t.IsKilledInternal) continue;
            t.RewindInternal();
        }
        _lastLocal = 0;
        _lastLoop = 0;
    }

    protected override void RewindValues() => RewindItems();

    private void Seek(float local, bool forward)
    {
        if (forward)
        {
            for (var i = 0; i < _items.Count; i++) SeekItem(_items[i], local);
        }
        else
        {
            // backwards the earliest item must be written last
            for (var i = _items.Count - 1; i >= 0; i--) SeekItem(_items[i], local);
        }
    }

    private static void SeekItem(Item it, float local)
    {
        var t = it.Tween;
        if (t.IsKilledInternal) return;
        var rel = local - it.Start;
        if (rel < 0)
        {
            // before its start: back to its start values, firing nothing
            if (t.StartedInternal && (t.Elapsed > 0 || t.IsComplete)) t.RewindInternal();
            return;
        }
        var len = it.Length;
        if (rel >= len)
        {
            if (t.IsComplete) return;
            rel = len;
        }
        else if (t.IsComplete)
        {
            t.ResetProgress(); // played back into it (yoyo): it may complete again later
        }
        t.GotoCore(rel, forceComplete: t.Loops < 0 && rel >= len);
    }

    protected override void OnKilled()
    {
        foreach (var it in _items) it.Tween.Kill();
    }
}
