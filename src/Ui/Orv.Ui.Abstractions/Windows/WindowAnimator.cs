using Orv.Engine;

namespace Orv.Ui.Runtime.Windows;

/// <summary>One named animation of a <see cref="WindowAnimator"/>: a length and a sampling function.</summary>
/// <param name="Name">State name the clip plays for (matched as a case-insensitive substring).</param>
/// <param name="Length">Length in seconds.</param>
/// <param name="Sample">Applies the clip at normalised time 0..1.</param>
public sealed record WindowAnimationClip(string Name, float Length, Action<float> Sample);

/// <summary>
/// A small state animator for windows and backdrops: plays named clips on unscaled time, one at a time.
/// </summary>
public sealed class WindowAnimator : Component
{
    private readonly List<WindowAnimationClip> _clips = new();
    private WindowAnimationClip? _current;
    private float _time;

    public IReadOnlyList<WindowAnimationClip> Clips => _clips;

    /// <summary>Name of the clip that played last (it stays the current state after it ends).</summary>
    public string? CurrentState { get; private set; }

    public bool IsPlaying => _current != null;

    public WindowAnimator AddClip(WindowAnimationClip clip)
    {
        _clips.Add(clip);
        return this;
    }

    /// <summary>The first clip whose name contains <paramref name="stateName"/>, compared without regard to case.</summary>
    public WindowAnimationClip? FindClip(string stateName) =>
        _clips.FirstOrDefault(c => c.Name.Contains(stateName, StringComparison.OrdinalIgnoreCase));

    /// <summary>The length of the first clip whose name contains the state name; 0 when there is none.</summary>
    public float GetClipLengthByStateName(string stateName) => FindClip(stateName)?.Length ?? 0f;

    /// <summary>Starts the clip of <paramref name="stateName"/> from its beginning; unknown states are ignored.</summary>
    public void Play(string stateName)
    {
        var clip = FindClip(stateName);
        if (clip == null)
            return;
        CurrentState = clip.Name;
        _current = clip;
        _time = 0f;
        if (clip.Length <= 0f)
        {
            clip.Sample(1f);
            _current = null;
        }
        else
        {
            clip.Sample(0f);
        }
    }

    /// <summary>Advances the running clip by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (_current == null)
            return;
        _time += dt;
        var t = Math.Clamp(_time / _current.Length, 0f, 1f);
        var clip = _current;
        if (t >= 1f)
            _current = null;
        clip.Sample(t);
    }

    protected override void Update() => Step(World.Time.UnscaledDeltaTime);
}
