using System.Numerics;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.Reactors;
using Orv.Engine;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// A manned gun's gunner: while the player is taken off the street to man the gun, the player's own figure stands at
/// its handles (turning with the gun, its gun hand and all), and goes back to the player when the gun is left. The
/// figure is the player's model, moved, not a copy, so the gunner always looks like the player.
/// </summary>
public sealed class MobStatePlayerAtHandles : AMobStateAction, IMobStateEnterListener, IMobStateExitListener
{
    private Transform? _figure;
    private Transform? _home;

    /// <summary>Where the gunner stands, facing the way the gun points.</summary>
    public Transform? Handles { get; set; }

    /// <summary>The child of the player that is his figure.</summary>
    public string FigureName { get; set; } = "Model";

    /// <summary>The figure at the handles, while the gun is manned.</summary>
    public Transform? Gunner => _figure;

    public void OnEnter(Orv.Combat.Mob.Core.IMobStateExtraArgs? args)
    {
        if (_figure != null || Handles == null || Context?.State.Player is not Component player) return;
        if (player.SceneObject.Find(FigureName)?.Transform is not { } figure) return;
        _home = figure.Parent;
        _figure = figure;
        figure.SetParent(Handles, keepWorldPose: false);
        figure.LocalPosition = Vector3.Zero;
        figure.LocalRotation = Quaternion.Identity;
    }

    public void OnExit() => GiveBack();

    protected override void OnDestroy() => GiveBack();

    private void GiveBack()
    {
        if (_figure == null) return;
        var figure = _figure;
        _figure = null;
        if (figure.SceneObject.IsDestroying || _home is not { } home || home.SceneObject.IsDestroying) return;
        figure.SetParent(home, keepWorldPose: false);
        figure.LocalPosition = Vector3.Zero;
        figure.LocalRotation = Quaternion.Identity;
    }
}
