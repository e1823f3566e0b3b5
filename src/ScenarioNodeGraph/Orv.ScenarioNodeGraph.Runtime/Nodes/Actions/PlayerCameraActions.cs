using System.Numerics;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.NodeGraphs;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.ScenarioNodeGraph.Attributes;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;

/// <summary>An action on the street-mission player (the scene's player, injected).</summary>
public abstract class PlayerActionNode : BaseActionNode
{
    protected IPlayer? _player;

    public void Inject(IPlayer player) => _player = player;
}

/// <summary>Walks the player over the navigation mesh to a point.</summary>
public sealed class PlayerMoveToActionNode : PlayerActionNode
{
    private Transform? _target;

    public override void Execute()
    {
        if (_target != null) _player?.MoveTo(_target.Position, null);
    }

    public override IReadOnlyList<object?> Serialize() => [_target];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _target = components[0] as Transform;
    }
}

/// <summary>Puts the player at a point, turned as the point is.</summary>
public sealed class PlayerTeleportActionNode : PlayerActionNode
{
    private Transform? _point;

    public override void Execute()
    {
        if (_point != null) _player?.TeleportTo(_point);
    }

    public override IReadOnlyList<object?> Serialize() => [_point];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _point = components[0] as Transform;
    }
}

/// <summary>Turns the player about the vertical towards a point over a time, then plays an animator state of the player.</summary>
public sealed class PlayerTurnAndPlayAnimationActionNode : PlayerActionNode
{
    private Transform? _lookPointTransform;
    [NodeSetting, ExposeAsParameter] private float _turnTime = 0.3f;
    [NodeSetting, ExposeAsParameter] private string _animationName = string.Empty;

    public override void Execute()
    {
        if (_player is not Component { IsDestroyed: false } player || _lookPointTransform == null) return;
        var transform = player.Transform;
        var direction = _lookPointTransform.Position - transform.Position;
        direction.Y = 0f;
        var animation = _player.AnimationController;
        if (direction.LengthSquared() < 1e-12f)
        {
            animation?.PlayAnimation(_animationName);
            return;
        }
        transform.RotateTo(MathEx.LookRotation(direction, Vector3.UnitY), _turnTime).SetEase(Ease.Linear).OnComplete(() => animation?.PlayAnimation(_animationName));
    }

    public override IReadOnlyList<object?> Serialize() => [_lookPointTransform];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _lookPointTransform = components[0] as Transform;
    }
}

/// <summary>Gives the player's movement back (one stop request returned) or stops it (one more request).</summary>
public sealed class SetPlayerMovableActionNode : PlayerActionNode
{
    [NodeSetting, ExposeAsParameter] private bool _isMovable;

    public override void Execute()
    {
        if (_player?.MoveController is not { } controller) return;
        if (_isMovable) controller.RequestActivation();
        else controller.RequestDeactivation();
    }
}

/// <summary>Lets the player's gun look for targets, or holds it idle.</summary>
public sealed class PlayerSetCanAttackActionNode : PlayerActionNode
{
    [NodeSetting] private bool _canAttack;

    public override void Execute()
    {
        if (_player == null)
        {
            Debugger.LogError("Can't find player");
            return;
        }
        _player.SetAttackState(_canAttack);
    }
}

/// <summary>Hands the player a gun of the "weaponData" table, permanent or temporary.</summary>
public sealed class PlayerSetWeaponActionNode : PlayerActionNode
{
    [NodeSetting, ExposeAsParameter] private WeaponData? _weaponData;
    [NodeSetting, ExposeAsParameter] private bool _isTemporary;

    public override void Execute()
    {
        if (_player?.WeaponView is not { } view) return;
        if (_isTemporary)
        {
            if (_weaponData != null) view.SetTemporaryWeapon(_weaponData);
        }
        else
        {
            view.SetPermanentWeapon(_weaponData);
        }
    }
}

/// <summary>Hands the player a temporary gun.</summary>
public sealed class PlayerSetTemporaryWeaponActionNode : PlayerActionNode
{
    [NodeSetting, ExposeAsParameter] private WeaponData? _weaponData;

    public override void Execute()
    {
        if (_weaponData != null) _player?.WeaponView?.SetTemporaryWeapon(_weaponData);
    }
}

/// <summary>
/// Forbids or allows the reloading of the player's gun; forbidding also stops a reload under way in the player's
/// animation.
/// </summary>
public sealed class PlayerWeaponReloadStateActionNode : PlayerActionNode
{
    [NodeSetting, ExposeAsParameter, FormerlyNamed("_state")] private bool _isReloadProhibited;

    public override void Execute()
    {
        _player?.WeaponView?.SetReloadProhibitedState(_isReloadProhibited);
        if (_isReloadProhibited) _player?.AnimationController?.SetReload(false);
    }
}

/// <summary>Sets the gameplay camera's field of view and orbit heading; -1 leaves a value as it is.</summary>
public sealed class CameraParamsActionNode : BaseActionNode
{
    [NodeSetting, ExposeAsParameter] private float _fov = -1f;
    [NodeSetting, ExposeAsParameter] private float _xAxisValue = -1f;
    private Orv.Cameras.Abstractions.IGameplayCamera? _gameplayCamera;

    public void Inject(Orv.Cameras.Abstractions.IGameplayCamera gameplayCamera) => _gameplayCamera = gameplayCamera;

    public override void Execute()
    {
        var camera = _gameplayCamera!.VirtualCamera;
        if (!MathEx.Approximately(_fov, -1f)) camera.FieldOfView = _fov;
        if (!MathEx.Approximately(_xAxisValue, -1f)) camera.OrbitHeading = _xAxisValue;
    }
}

/// <summary>
/// Makes a scene camera the live one (priority 100), first giving it the main camera's orbit when it has a settings
/// applier, or gives the view back (priority 0).
/// </summary>
public sealed class CameraStateActionNode : BaseActionNode
{
    private VirtualCamera? _camera;
    private Orv.Cameras.Abstractions.IMainCameraSettingsApplier? _cameraSettingsApplier;
    [NodeSetting, ExposeAsParameter] private bool _state = true;

    protected override void OnInitialize() => _cameraSettingsApplier = _camera?.GetComponent<Orv.Cameras.Abstractions.IMainCameraSettingsApplier>();

    public override void Execute()
    {
        if (_camera == null) return;
        if (_state) _cameraSettingsApplier?.ApplySettings();
        _camera.Priority = _state ? 100 : 0;
    }

    public override IReadOnlyList<object?> Serialize() => [_camera];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _camera = components[0] as VirtualCamera;
    }
}
