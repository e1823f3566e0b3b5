using ConditionalAttribute = System.Diagnostics.ConditionalAttribute;
using System.Globalization;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>
/// The battle's trace lines, "[Battler] {0:0.000} {1}" with the engine time: development builds only (the calls are
/// compiled away in release builds).
/// </summary>
public static class BattleLog
{
    public const string Format = "[Battler] {0:0.000} {1}";

    public static string Line(double time, string message) => string.Format(CultureInfo.InvariantCulture, Format, time, message);

    [Conditional("DEBUG")]
    public static void Info(World world, string message) => Debugger.Log(Line(world.Time.Time, message));

    [Conditional("DEBUG")]
    public static void Info(World world, string message, SceneObject? context) => Debugger.Log(Line(world.Time.Time, message), context);

    [Conditional("DEBUG")]
    public static void Warning(World world, string message) => Debugger.LogWarning(Line(world.Time.Time, message));

    [Conditional("DEBUG")]
    public static void Warning(World world, string message, SceneObject? context) => Debugger.LogWarning(Line(world.Time.Time, message), context);

    [Conditional("DEBUG")]
    public static void Error(World world, string message) => Debugger.LogError(Line(world.Time.Time, message));

    [Conditional("DEBUG")]
    public static void Error(World world, string message, SceneObject? context) => Debugger.LogError(Line(world.Time.Time, message), context);
}

/// <summary>
/// Dims or tints the whole screen while one character's ultra freezes the others: the hero is moved to a render
/// layer that a camera draws above the full-screen overlay, the overlay's colour follows a curve for the length of the
/// freeze, and the hero's layers are restored at the end.
/// </summary>
public sealed class BattlerScreenFader : Component
{
    private readonly Dictionary<Transform, int> _originalLayers = new();
    private Transform? _heroTransform;
    private Tween? _activeTween;
    private float _duration = 1.5f;

    public Rgba TargetColor { get; set; } = new(255, 255, 255, 255);
    public Func<float, float> Curve { get; set; } = t => t;
    public int OverrideLayer { get; set; } = 10;
    public Rgba BaseColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>The overlay the fade colours (the screen overlay of the render settings).</summary>
    public RenderSettings? FullscreenMaterial { get; set; }

    /// <summary>The camera that draws the override layer above the overlay; on only while a fade runs.</summary>
    public Camera? OverlayCamera { get; set; }

    /// <summary>The glowing ring laid under the acting hero while its ultra plays (on the override layer, so it shines
    /// through the darkening); hidden otherwise.</summary>
    public SceneObject? Aura { get; set; }

    /// <summary>The banner that names the ultra for the length of the fade (its alpha follows the fade); hidden otherwise.</summary>
    public Orv.Engine.Ui.CanvasGroup? Caption { get; set; }

    /// <summary>The banner's text, given the localization key of the ultra's name.</summary>
    public Orv.Engine.Ui.Label? CaptionLabel { get; set; }

    public float Duration => _duration;
    public bool IsFading => _activeTween is { IsActive: true };
    public Transform? Hero => _heroTransform;

    /// <summary>The localization key the caption shows (the last ultra's name).</summary>
    public string? CaptionKey { get; private set; }

    /// <summary>Fades for the hero's ultra; with <paramref name="captionKey"/> the banner names it.</summary>
    public void SetHero(BattleObjectPresenter presenter, TimeSpan duration, string? captionKey = null)
    {
        _heroTransform = presenter.Transform;
        _duration = (float)duration.TotalSeconds;
        CaptionKey = captionKey;
        Debugger.Log("[BattlerScreenFader] Char: " + presenter.Name + "has Freeze duration: " + duration);
        Play();
    }

    public void Play()
    {
        var overlay = FullscreenMaterial;
        if (overlay == null)
        {
            Debugger.LogError("[BattlerScreenFader] Material is null!");
            return;
        }
        _activeTween?.Kill();
        RestoreLayers();
        if (_heroTransform != null && !_heroTransform.SceneObject.IsDestroying) Override(_heroTransform);
        if (OverlayCamera != null) OverlayCamera.Enabled = true;
        ShowAccents();
        var from = BaseColor;
        var to = TargetColor;
        var curve = Curve;
        _activeTween = World.Tweens().Value(0f, 1f, MathF.Max(_duration, 0.0001f), t =>
        {
            var v = curve(t);
            overlay.ScreenOverlay = new Rgba(Channel(from.R, to.R, v), Channel(from.G, to.G, v), Channel(from.B, to.B, v), Channel(from.A, to.A, v));
            FollowAccents(t, v);
        }).SetEase(Ease.Linear).SetLink(SceneObject).OnComplete(() =>
        {
            RestoreLayers();
            _activeTween = null;
        });
    }

    /// <summary>The aura under the hero and the banner with the ultra's name come up with the fade.</summary>
    private void ShowAccents()
    {
        if (Aura != null && _heroTransform != null && !_heroTransform.SceneObject.IsDestroying)
        {
            Aura.Layer = OverrideLayer;
            foreach (var child in Aura.Transform.Children) child.SceneObject.Layer = OverrideLayer;
            Aura.SetActive(true);
        }
        if (Caption != null && CaptionKey is { Length: > 0 } key)
        {
            if (CaptionLabel != null) Orv.Localization.Runtime.LocalizationLabel.Of(CaptionLabel).SetKeyNoFormat(key);
            Caption.Alpha = 0f;
            Caption.SceneObject.SetActive(true);
        }
        FollowAccents(0f, 0f);
    }

    /// <summary>The aura stays under the hero and pulses; the banner fades with the overlay and settles from a little larger.</summary>
    private void FollowAccents(float t, float v)
    {
        if (Aura is { ActiveSelf: true } aura && _heroTransform is { } hero && !hero.SceneObject.IsDestroying)
        {
            aura.Transform.Position = hero.Position;
            var pulse = 1f + 0.12f * MathF.Sin(t * MathF.PI * 6f);
            aura.Transform.LocalScale = new System.Numerics.Vector3(pulse, 1f, pulse);
        }
        if (Caption is { } caption && caption.SceneObject.ActiveSelf)
        {
            caption.Alpha = CaptionAlpha(t * _duration, v);
            var grow = 1f + 0.25f * MathF.Max(0f, 1f - t * 5f);
            caption.SceneObject.Transform.LocalScale = new System.Numerics.Vector3(grow, grow, 1f);
        }
    }

    /// <summary>How long the banner names the ultra before it fades out, and how long that fade takes (seconds).</summary>
    public const float CaptionSeconds = 1.1f;
    public const float CaptionFadeSeconds = 0.3f;

    /// <summary>The banner's opacity <paramref name="seconds"/> into the ultra: it follows the darkening
    /// (<paramref name="fade"/>) and is gone <see cref="CaptionSeconds"/> in, so the rest of the ultra is seen whole.</summary>
    public static float CaptionAlpha(float seconds, float fade) =>
        fade * Math.Clamp((CaptionSeconds - seconds) / CaptionFadeSeconds, 0f, 1f);

    private void HideAccents()
    {
        if (Aura is { IsDestroying: false } aura) aura.SetActive(false);
        if (Caption is { SceneObject.IsDestroying: false } caption) caption.SceneObject.SetActive(false);
    }

    private static byte Channel(byte a, byte b, float v) => (byte)Math.Clamp(MathF.Round(a + (b - a) * v), 0f, 255f);

    private void Override(Transform root)
    {
        _originalLayers[root] = root.SceneObject.Layer;
        root.SceneObject.Layer = OverrideLayer;
        foreach (var child in root.Children) Override(child);
    }

    private void RestoreLayers()
    {
        if (OverlayCamera != null) OverlayCamera.Enabled = false;
        HideAccents();
        if (_originalLayers.Count == 0) return;
        foreach (var (transform, layer) in _originalLayers)
        {
            if (!transform.SceneObject.IsDestroying) transform.SceneObject.Layer = layer;
        }
        _originalLayers.Clear();
    }

    /// <summary>The root and its descendants, depth first.</summary>
    public static List<Transform> GetAllTransformsRecursive(Transform root)
    {
        var list = new List<Transform>();
        void Walk(Transform t)
        {
            list.Add(t);
            foreach (var child in t.Children) Walk(child);
        }
        Walk(root);
        return list;
    }

    protected override void OnDisable()
    {
        _activeTween?.Kill();
        _activeTween = null;
        RestoreLayers();
        if (FullscreenMaterial != null) FullscreenMaterial.ScreenOverlay = BaseColor;
    }

    protected override void OnDestroy() => RestoreLayers();
}
