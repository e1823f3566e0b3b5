using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Windows;

/// <summary>The kinds of gun the gun pictures draw.</summary>
public enum GunKind
{
    Pistol = 0,
    Revolver = 1,
    Shotgun = 2,
    Smg = 3,
    Rifle = 4,
}

/// <summary>
/// Shows the silhouette of the gun a window or row is about: one silhouette per kind of gun, the one of the gun's
/// kind active. With <see cref="TintFrom"/> set, the gun's main part takes that image's colour (a row fades the gun
/// of a locked weapon through it).
/// </summary>
public sealed class GunPicture : Component
{
    private readonly Dictionary<GunKind, (SceneObject Shape, Image? Slide)> _shapes = new();
    private bool _shown;

    /// <summary>The label of the gun to show (a gun table's label); a pistol for none.</summary>
    public Func<string?>? Label { get; set; }
    /// <summary>An image, never drawn, whose colour the gun's main part takes.</summary>
    public Image? TintFrom { get; set; }
    public GunKind Shown { get; private set; }

    internal void Add(GunKind kind, SceneObject shape) => _shapes[kind] = (shape, shape.Find("Slide")?.GetComponent<Image>());

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var kind = Kit.GunKindOf(Label?.Invoke());
        if (!_shown || kind != Shown)
        {
            foreach (var (k, (shape, _)) in _shapes)
                shape.SetActive(k == kind);
            Shown = kind;
            _shown = true;
        }
        if (TintFrom != null && _shapes.TryGetValue(kind, out var active) && active.Slide is { } slide)
            slide.Color = TintFrom.Color;
    }
}
