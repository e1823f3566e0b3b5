using System.Collections;
using System.Globalization;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime.Tools;

/// <summary>
/// Sweeps a UI element's shine from 0 to 1 over <see cref="animationDuration"/>, endlessly when <see cref="loop"/> is
/// on. The coloured button plays it while it is active and stops it while it is not.
/// </summary>
public sealed class ShinyEffectAnimator : Component
{
    private bool _isValid;
    private Tween? _tween;

#pragma warning disable IDE1006 // the artists' field names
    public UiShineEffect? shinyEffect { get; set; }
    public float animationDuration { get; set; } = 1.5f;
    public Ease easeType { get; set; } = Ease.Linear;
    public bool loop { get; set; } = true;
#pragma warning restore IDE1006

    public bool IsValid => _isValid;
    public Tween? Tween => _tween;

    protected override void Awake() => _isValid = shinyEffect != null;

    protected override void Start()
    {
        // A builder may set the effect after the component woke.
        _isValid = shinyEffect != null;
        if (_isValid) Play();
    }

    public void Play()
    {
        if (!_isValid || _tween != null || shinyEffect is not { } shine) return;
        shine.Location = 0f;
        _tween = World.Tweens().Value(0f, 1f, animationDuration, v => shine.Location = v, shine).SetEase(easeType).SetLink(SceneObject);
        if (loop) _tween.SetLoops(-1, LoopType.Restart);
    }

    public void Stop()
    {
        if (shinyEffect != null) shinyEffect.Location = 0f;
        _tween?.Kill();
        _tween = null;
    }

    protected override void OnDestroy() => Stop();
}

/// <summary>One float of a trail's material and the time it takes to tween it.</summary>
public sealed class FloatParam
{
#pragma warning disable IDE1006
    public string paramName { get; set; } = "_dissolve";
    public float duration { get; set; } = 1f;
#pragma warning restore IDE1006
}

/// <summary>
/// Tweens floats of the trail's material (a dissolve, a glow) through the trail's property block, for animation and
/// scene events: each property runs at most one tween, eased by a smooth step.
/// </summary>
public sealed class TrailMaterialTweener : Component
{
    private TrailRenderer? _trail;
    private MaterialPropertyBlock? _propBlock;
    private readonly Dictionary<string, Routine> _activeTweens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _currentValues = new(StringComparer.Ordinal);

#pragma warning disable IDE1006
    public FloatParam[] parameters { get; set; } = [];
#pragma warning restore IDE1006

    public TrailRenderer? Trail => _trail;

    protected override void Awake()
    {
        _trail = SceneObject.GetComponent<TrailRenderer>();
        _propBlock = new MaterialPropertyBlock();
    }

    public void TweenToValue(int index, float target)
    {
        if (index < 0 || index >= parameters.Length)
        {
            Debugger.LogError("Wrong parameter index " + index.ToString(CultureInfo.InvariantCulture), SceneObject);
            return;
        }
        TweenFloat(parameters[index].paramName, target, parameters[index].duration);
    }

    public void TweenToValue0(float target) => TweenToValue(0, target);
    public void TweenToValue1(float target) => TweenToValue(1, target);
    public void TweenToValue2(float target) => TweenToValue(2, target);

    public void TweenFloat(string param, float target, float dur)
    {
        if (_activeTweens.Remove(param, out var running)) StopRoutine(running);
        if (!SceneObject.ActiveInHierarchy) return;
        _activeTweens[param] = StartRoutine(TweenRoutine(param, target, dur));
    }

    private IEnumerator TweenRoutine(string param, float target, float dur)
    {
        var initial = _currentValues.TryGetValue(param, out var last) ? last : _trail?.Material?.GetFloat(param) ?? 0f;
        var elapsed = 0f;
        while (elapsed < dur)
        {
            elapsed += World.Time.DeltaTime;
            var t = Math.Clamp(elapsed / dur, 0f, 1f);
            var s = t * t * (3f - 2f * t);
            Write(param, initial + (target - initial) * s);
            yield return null;
        }
        Write(param, target);
        _activeTweens.Remove(param);
    }

    /// <summary>Sets the value now; the trail gets it on the next frame (a running tween of the property overwrites it).</summary>
    public void SetFloat(string param, float value)
    {
        _currentValues[param] = value;
        if (SceneObject.ActiveInHierarchy) StartRoutine(SetNextFrame(param, value));
    }

    private IEnumerator SetNextFrame(string param, float value)
    {
        yield return null;
        WriteToTrail(param, value);
    }

    public void SetFloatValue0(float value) { if (parameters.Length > 0) SetFloat(parameters[0].paramName, value); }
    public void SetFloatValue1(float value) { if (parameters.Length > 1) SetFloat(parameters[1].paramName, value); }
    public void SetFloatValue2(float value) { if (parameters.Length > 2) SetFloat(parameters[2].paramName, value); }

    /// <summary>The last value set for the property, or null.</summary>
    public float? CurrentValue(string param) => _currentValues.TryGetValue(param, out var v) ? v : null;

    private void Write(string param, float value)
    {
        _currentValues[param] = value;
        WriteToTrail(param, value);
    }

    private void WriteToTrail(string param, float value)
    {
        if (_trail == null || _propBlock == null) return;
        _trail.GetPropertyBlock(_propBlock);
        _propBlock.SetFloat(param, value);
        _trail.SetPropertyBlock(_propBlock);
    }

    protected override void OnDisable()
    {
        foreach (var routine in _activeTweens.Values) StopRoutine(routine);
        _activeTweens.Clear();
    }
}

namespace Orv.Tools.ArtTools
{
    /// <summary>
    /// A short red rim flash over a character's renderers when it is hurt (scene events and the inspector call
    /// <see cref="PlayFlash"/>): black to the flash colour, a hold, and back to black.
    /// </summary>
    public sealed class DamageRimFlash : Component
    {
        public const string RimPropName = MaterialProperty.RimColor;
        public static readonly Rgba Black = new(0, 0, 0, 0);

        private readonly MaterialPropertyBlock _block = new();
        private Routine? _current;

        public Transform? Root { get; set; }
        public MeshRenderer?[] TargetRenderers { get; set; } = [];
        public bool IncludeMeshRenderers { get; set; }
        /// <summary>High dynamic range: channels above 1 make the rim glow.</summary>
        public Vector4 FlashColor { get; set; } = new(3f, 0.2f, 0.2f, 1f);
        public float InDuration { get; set; } = 0.04f;
        public float HoldDuration { get; set; } = 0.04f;
        public float OutDuration { get; set; } = 0.12f;
        public EaseCurve Curve { get; set; } = EaseCurve.EaseInOut();

        public bool IsFlashing => _current is { IsRunning: true };

        protected override void OnEnable() => SetColor(ToVector(Black));

        public void PlayFlash()
        {
            StopRoutine(_current);
            _current = StartRoutine(Flash(FlashColor));
        }

        private IEnumerator Flash(Vector4 color)
        {
            var black = ToVector(Black);
            yield return Blend(black, color, InDuration);
            if (HoldDuration > 0f) yield return Wait.Seconds(HoldDuration);
            yield return Blend(color, black, OutDuration);
            _current = null;
        }

        private IEnumerator Blend(Vector4 from, Vector4 to, float duration)
        {
            if (duration <= 0f)
            {
                SetColor(to);
                yield break;
            }
            var t = 0f;
            while (t < duration)
            {
                t += World.Time.DeltaTime;
                SetColor(from + (to - from) * Curve.Evaluate(Math.Clamp(t / duration, 0f, 1f)));
                yield return null;
            }
            SetColor(to);
        }

        /// <summary>Writes the rim colour into every target renderer's property block.</summary>
        public void SetColor(Vector4 color)
        {
            foreach (var renderer in TargetRenderers)
            {
                if (renderer == null || renderer.SceneObject.IsDestroyed) continue;
                renderer.GetPropertyBlock(_block);
                _block.SetColor(RimPropName, color);
                renderer.SetPropertyBlock(_block);
            }
        }

        private static Vector4 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }
}
