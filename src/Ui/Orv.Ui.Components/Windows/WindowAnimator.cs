using Orv.Engine;
using Orv.Engine.Animation;

namespace Orv.Ui.Runtime.Windows;

/// <summary>One named animation of a <see cref="WindowAnimator"/>: a length and a sampling function.</summary>
/// <param name="Name">State name the clip plays for (matched as a case-insensitive substring).</param>
/// <param name="Length">Length in seconds.</param>
/// <param name="Sample">Applies the clip at normalised time 0..1.</param>
public sealed record WindowAnimationClip(string Name, float Length, Action<float> Sample);

/// <summary>
/// A small state animator for windows and backdrops: plays named clips on unscaled time, one at a time. The clips
/// run on the engine's legacy clip player (<see cref="LegacyAnimation"/>, added beside it), which the animation
/// system steps each frame.
/// </summary>
public sealed class WindowAnimator : Component
{
    private readonly List<WindowAnimationClip> _clips = new();
    private readonly List<string> _keys = new();
    private LegacyAnimation? _player;
    private string? _playingKey;

    public IReadOnlyList<WindowAnimationClip> Clips => _clips;

    /// <summary>Name of the clip that played last (it stays the current state after it ends).</summary>
    public string? CurrentState { get; private set; }

    public bool IsPlaying => _playingKey != null && Player.IsPlayingClip(_playingKey);

    private LegacyAnimation Player
    {
        get
        {
            if (_player != null) return _player;
            _player = GetComponent<LegacyAnimation>() ?? SceneObject.AddComponent<LegacyAnimation>();
            _player.UnscaledTime = true;
            _player.Enabled = Enabled;
            return _player;
        }
    }

    public WindowAnimator AddClip(WindowAnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Each clip gets a key of its own, so that clips of one name stay apart.
        var key = clip.Name + "#" + _clips.Count;
        Player.AddClip(new AnimationClip(key, Math.Max(clip.Length, 0f)) { Sampler = clip.Sample });
        _clips.Add(clip);
        _keys.Add(key);
        return this;
    }

    /// <summary>The first clip whose name contains <paramref name="stateName"/>, compared without regard to case.</summary>
    public WindowAnimationClip? FindClip(string stateName) =>
        _clips.FirstOrDefault(c => c.Name.Contains(stateName, StringComparison.OrdinalIgnoreCase));

    /// <summary>The length of the first clip whose name contains the state name; 0 when there is none.</summary>
    public float GetClipLengthByStateName(string stateName) => FindClip(stateName)?.Length ?? 0f;

    /// <summary>Starts the clip of <paramref name="stateName"/> from its beginning (posed at its start at once; a clip of no length is posed at its end); unknown states are ignored.</summary>
    public void Play(string stateName)
    {
        var clip = FindClip(stateName);
        if (clip == null)
            return;
        CurrentState = clip.Name;
        var key = _keys[_clips.IndexOf(clip)];
        _playingKey = key;
        Player.Stop();
        Player.Rewind(key);
        Player.Play(key);
    }

    // The clip player runs only while this animator is on.
    protected override void OnEnable()
    {
        if (_player != null) _player.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_player != null) _player.Enabled = false;
    }

    /// <summary>Advances the running clip by <paramref name="dt"/> seconds (the animation system does this each frame).</summary>
    public void Step(float dt)
    {
        if (_playingKey != null) Player.Step(dt);
    }
}
