using Orv.AnimatorEvents.Runtime;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleService.Runtime.BattleView.Weapon;

/// <summary>A point of an attack animation a weapon listens to: a state, a moment.</summary>
public abstract class WeaponAnimatorEvent : IAnimatorEvent
{
    /// <summary>Full path to the animator state, "Base Layer.attack".</summary>
    public string StateFullPath { get; set; } = string.Empty;
    public AnimatorEventType AnimatorEventType { get; set; } = AnimatorEventType.ON_TIME;
    public float NormalizedTime { get; set; }

    public virtual void Invoke() => throw new NotImplementedException();

    /// <summary>Registers the event with the dispatcher by its type.</summary>
    public void Register(AnimatorEventDispatcher dispatcher)
    {
        switch (AnimatorEventType)
        {
            case AnimatorEventType.ON_ENTER: dispatcher.AddEnterEvent(StateFullPath, this); break;
            case AnimatorEventType.ON_LEAVE: dispatcher.AddLeaveEvent(StateFullPath, this); break;
            case AnimatorEventType.CONTINUAL: dispatcher.AddContinualEvent(StateFullPath, this); break;
            default: dispatcher.AddEvent(StateFullPath, NormalizedTime, this); break;
        }
    }
}

/// <summary>The attack visibly starts.</summary>
public sealed class AttackStartEvent : WeaponAnimatorEvent
{
    public event Action? AttackStart;

    public override void Invoke() => AttackStart?.Invoke();
}

/// <summary>A blow lands.</summary>
public sealed class ApplyHitEvent : WeaponAnimatorEvent
{
    public event Action? Hit;

    public override void Invoke() => Hit?.Invoke();
}

/// <summary>A shot leaves, from its start points in turn.</summary>
public sealed class ShotEvent : WeaponAnimatorEvent
{
    private Transform[]? _bulletStartPoints;
    private int _shotCounter;

    public event Action<Transform>? Fire;

    public Transform[]? BulletStartPoints
    {
        get => _bulletStartPoints;
        set => _bulletStartPoints = value;
    }

    public Transform? BulletStartPoint
    {
        get => _bulletStartPoints is { Length: > 0 } points ? points[0] : null;
        set
        {
            if (_bulletStartPoints is { Length: > 0 }) _bulletStartPoints[0] = value!;
            else if (value != null) _bulletStartPoints = [value];
        }
    }

    public override void Invoke()
    {
        var points = _bulletStartPoints;
        if (points is not { Length: > 0 }) return;
        var point = points[_shotCounter % points.Length];
        _shotCounter++;
        Fire?.Invoke(point);
    }
}

/// <summary>The presenter's array of one kind of animator event, for editing.</summary>
public interface IWeaponAnimatorEventContainer<T> where T : WeaponAnimatorEvent
{
    int Count { get; }
    T GetEvent(int i);
    T AddNewEvent();
    void RemoveEvent(T e);
}

/// <summary>An animator event that picks the muzzle of the ranged weapon above it for every following shot.</summary>
public sealed class BulletStartPointEventHandler : EngineAnimatorEventHandler
{
    public Transform? BulletStartPoint { get; set; }

    public override void Invoke()
    {
        var weapon = GetComponentInParent<RangeWeaponPresenter>(includeInactive: true);
        if (weapon == null)
        {
            Debugger.LogError("Can't find RangeWeaponPresenter!", SceneObject);
            return;
        }
        if (BulletStartPoint != null) weapon.SetBulletStartPoint(BulletStartPoint);
    }
}

/// <summary>Obsolete animator events of character templates; they do nothing.</summary>
public sealed class LockTransformHandler : EngineAnimatorEventHandler
{
    public override void Invoke()
    {
    }
}

public sealed class UnlockTransformHandler : EngineAnimatorEventHandler
{
    public override void Invoke()
    {
    }
}

internal static class EventArrays
{
    public static T[] Add<T>(T[] array, T item)
    {
        var copy = new T[array.Length + 1];
        array.CopyTo(copy, 0);
        copy[^1] = item;
        return copy;
    }

    public static T[] Remove<T>(T[] array, T item) where T : class => array.Where(e => !ReferenceEquals(e, item)).ToArray();
}
