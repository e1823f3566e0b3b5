using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Tools;

namespace Orv.Core.Runtime.UI.Windows.Reward;

/// <summary>
/// A short flash of light drawn with one image: it pops in, grows and fades out on unscaled time. Stands for the
/// particle effects of the windows (the upgrade bar, the gun shop's select, upgrade and equip effects).
/// </summary>
public sealed class UiBurst : Component
{
    private UiTween? _tween;

    public Image? Image { get; set; }
    public float Duration { get; set; } = 0.6f;
    public float FromScale { get; set; } = 0.5f;
    public float ToScale { get; set; } = 1.5f;

    /// <summary>How often it was played; the windows' tests read it.</summary>
    public int PlayCount { get; private set; }

    protected override void Awake()
    {
        if (Image != null) Image.Color = Image.Color.WithAlpha(0f);
    }

    public void Play()
    {
        PlayCount++;
        _tween?.Kill();
        var image = Image;
        var transform = Transform;
        _tween = UiTween.Start(SceneObject, Duration, k =>
        {
            var s = FromScale + (ToScale - FromScale) * k;
            transform.LocalScale = new Vector3(s, s, 1f);
            if (image != null) image.Color = image.Color.WithAlpha(k < 0.2f ? k / 0.2f : 1f - (k - 0.2f) / 0.8f);
        });
    }
}
