using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Extensions.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// An item's icon with its value, shown only when it is ready; its particles fly to a target point, which bounces as
/// the first of them arrives.
/// </summary>
public sealed class ItemView : Component
{
    private Transform? _target;
    private Action? _bounce;

    public Image? Icon { get; set; }
    public RectTransform? IconRectTransform { get; set; }
    public Label? ValueText { get; set; }
    /// <summary>Pictures drawn in the template for some icons; the one of the shown icon replaces the plain image.</summary>
    public Dictionary<Sprite, SceneObject> Icons { get; } = new();
    public UiParticleEmitter? ParticleImage { get; set; }

    public bool IsReady { get; private set; }

    /// <summary>The target the particles fly to, bounced when the first arrives.</summary>
    public Transform? TargetPoint => _target;

    public void Construct(Sprite icon, string value, bool isReady, Transform targetPoint)
    {
        if (ValueText != null) ValueText.Text = value;
        IsReady = isReady;
        var drawn = false;
        foreach (var (sprite, picture) in Icons)
        {
            var shown = ReferenceEquals(sprite, icon);
            picture.SetActive(shown);
            drawn |= shown;
        }
        if (Icon != null)
        {
            Icon.Sprite = icon;
            Icon.SceneObject.SetActive(!drawn);
        }
        _target = targetPoint;
        if (ParticleImage == null) return;
        ParticleImage.AttractorTarget = targetPoint;
        // One listener for the current target: a view built again does not bounce its old targets too.
        if (_bounce != null) ParticleImage.FirstParticleFinished -= _bounce;
        _bounce = () =>
        {
            if (_target is { SceneObject.IsDestroyed: false } target) target.Bounce();
        };
        ParticleImage.FirstParticleFinished += _bounce;
    }

    public void Show()
    {
        if (IsReady) SceneObject.SetActive(true);
        else Disable();
    }

    public void Disable() => SceneObject.SetActive(false);

    public void PlayFx() => ParticleImage?.Play();

    protected override void OnDestroy()
    {
        if (ParticleImage != null && _bounce != null) ParticleImage.FirstParticleFinished -= _bounce;
    }
}
