using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;

namespace Orv.Core.Runtime.Player;

public enum ShootingZoneMode
{
    None = 0,
    Default = 1,
    Target = 2,
    Reloading = 3,
}

/// <summary>
/// The ring on the ground around the player that shows the gun's range: in its active colour while there is something
/// to shoot (with nothing to shoot the range tells the player nothing, and the ring is not drawn), and, while the gun reloads, as a small ring whose arc empties over the reload time.
/// It follows the player without turning with it, slowly spinning.
/// </summary>
public sealed class PlayerShootingZone : Component
{
    public const float ROTATION_SPEED = 10f;
    public const float RELOADING_SCALE = 1.2f;

    private readonly MaterialPropertyBlock _arc = new();
    private ShootingZoneMode _mode;
    private bool _isRotating = true;
    private TweenHandle _reloadTween;
    private Action<float>? _setArc;
    private float _distance = 1f;
    private int _arcDegrees = 360;

    public Transform? FollowTransform { get; set; }
    public MeshRenderer? DefaultSprite { get; set; }
    public MeshRenderer? ReloadSprite { get; set; }
    public Rgba ActiveColor { get; set; } = new(255, 90, 60, 200);
    public Rgba InactiveColor { get; set; } = new(255, 255, 255, 110);
    public Rgba ReloadingColor { get; set; } = new(255, 200, 60, 220);

    public ShootingZoneMode Mode => _mode;
    public bool IsRotating => _isRotating;
    /// <summary>Whole degrees of the reload arc still shown.</summary>
    public int ArcDegrees => _arcDegrees;

    public float Distance
    {
        get => _distance;
        set
        {
            _distance = value;
            if (_mode is ShootingZoneMode.Default or ShootingZoneMode.Target) Transform.LocalScale = new Vector3(_distance);
        }
    }

    public void SetDefaultMode() => SetRingMode(ShootingZoneMode.Default, InactiveColor, shown: false);

    public void SetTargetMode() => SetRingMode(ShootingZoneMode.Target, ActiveColor, shown: true);

    private void SetRingMode(ShootingZoneMode mode, Rgba color, bool shown)
    {
        if (_mode == mode) return;
        _mode = mode;
        Transform.LocalScale = new Vector3(_distance);
        if (DefaultSprite != null)
        {
            DefaultSprite.SceneObject.SetActive(shown);
            DefaultSprite.Color = color;
        }
        ReloadSprite?.SceneObject.SetActive(false);
        _isRotating = true;
        _reloadTween.Kill();
        _reloadTween = default;
    }

    public void SetReloadingMode(float time)
    {
        if (_mode == ShootingZoneMode.Reloading) return;
        _mode = ShootingZoneMode.Reloading;
        Transform.LocalScale = new Vector3(RELOADING_SCALE);
        _isRotating = false;
        Transform.Rotation = Quaternion.Identity;
        if (ReloadSprite != null)
        {
            ReloadSprite.SceneObject.SetActive(true);
            ReloadSprite.Color = ReloadingColor;
        }
        DefaultSprite?.SceneObject.SetActive(false);
        SetArc(360);
        _reloadTween.Kill();
        _reloadTween = World.Tweens().PooledValue(360f, 0f, MathF.Max(time, 0.01f), _setArc ??= v => SetArc((int)v)).SetEase(Ease.Linear).SetLink(SceneObject);
    }

    private void SetArc(int degrees)
    {
        if (degrees == _arcDegrees && ReloadSprite?.HasPropertyBlock == true) return;
        _arcDegrees = degrees;
        _arc.SetFloat(MaterialProperty.Arc2, degrees / 360f);
        ReloadSprite?.SetPropertyBlock(_arc);
    }

    protected override void LateUpdate()
    {
        if (FollowTransform != null) Transform.Position = FollowTransform.Position;
        if (_isRotating) Transform.Rotation = MathEx.AngleAxis(ROTATION_SPEED * World.Time.DeltaTime, Vector3.UnitY) * Transform.Rotation;
    }
}
