using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Tweens;

namespace Orv.CityLife.Abstractions;

/// <summary>How a transfer pot carries a walker to its opposite pot.</summary>
public enum TransferType
{
    None = 0,
    Teleport = 1,
    Jump = 2,
}

/// <summary>Something a transfer pot can carry (the street player).</summary>
public interface ITransferable
{
    /// <summary>Asked when the walker steps on <paramref name="from"/>; true when it starts the move to <paramref name="to"/>.</summary>
    bool TryTransfer(TransferPot from, TransferPot to);
}

/// <summary>The animation of a transfer: its clip raises the start and the finish of the move.</summary>
public interface ITransferAnimation
{
    event Action? OnTransferAnimationStart;

    event Action? OnTransferAnimationFinish;

    void PlayTransferAnimation(TransferType transferType);

    void AnimationEvent_TransferAnimationStart();

    void AnimationEvent_TransferAnimationFinish();
}

/// <summary>
/// A trigger pad that carries a walker to its opposite pot (over a fence, across a gap). When an
/// <see cref="ITransferable"/> enters the pad and is not recorded yet, the pot asks it to transfer to the opposite pot;
/// a walker that accepts is recorded on both pots, so it does not bounce straight back from the far side. Records are
/// cleared from both pots after <see cref="RECORD_TIME"/> seconds.
/// </summary>
public class TransferPot : Component, ITriggerHandler
{
    public const float RECORD_TIME = 5f;

    private readonly Dictionary<ITransferable, float> _records = new(ReferenceEqualityComparer.Instance);
    private readonly List<ITransferable> _expired = new();

    /// <summary>The pot on the other side.</summary>
    public TransferPot? Opposite { get; set; }

    public bool IsAvailable { get; set; } = true;

    public TransferType TransferType { get; set; } = TransferType.Jump;

    /// <summary>Seconds the move takes.</summary>
    public float TransferTime { get; set; } = 0.8f;

    /// <summary>Seconds before the move starts (the take-off of the jump).</summary>
    public float DelayMovementTime { get; set; } = 0.15f;

    public Vector3 Position => Transform.Position;

    public bool IsRecorded(ITransferable walker) => _records.ContainsKey(walker);

    /// <summary>Links two pots both ways.</summary>
    public static void Link(TransferPot a, TransferPot b)
    {
        a.Opposite = b;
        b.Opposite = a;
    }

    public void OnTriggerEnter(Collider other)
    {
        var walker = other.GetComponentInParent<ITransferable>();
        if (walker == null || Opposite == null || _records.ContainsKey(walker)) return;
        if (!walker.TryTransfer(this, Opposite)) return;
        var now = (float)World.Time.Time;
        _records[walker] = now;
        Opposite._records[walker] = now;
    }

    protected override void Update()
    {
        if (_records.Count == 0) return;
        var now = (float)World.Time.Time;
        _expired.Clear();
        foreach (var (walker, since) in _records)
        {
            if (now - since >= RECORD_TIME) _expired.Add(walker);
        }
        foreach (var walker in _expired)
        {
            _records.Remove(walker);
            Opposite?._records.Remove(walker);
        }
    }
}

/// <summary>
/// The warning circle where a thrown charge will land: <see cref="ShowAlert"/> grows its zone object from nothing to
/// its own scale times a factor over the flight, then hides it (and gives the alert back to the default pool when asked).
/// </summary>
public class ExplosionZoneAlert : Component
{
    private Vector3? _baseScale;
    private Tween? _grow;

    /// <summary>The object that grows; the alert's own object when none is set.</summary>
    public SceneObject? Zone { get; set; }

    public void ShowAlert(float duration, float radiusFactor, bool returnToPool)
    {
        var zone = Zone ?? SceneObject;
        _baseScale ??= zone.Transform.LocalScale;
        _grow?.Kill();
        zone.SetActive(true);
        zone.Transform.LocalScale = Vector3.Zero;
        _grow = zone.Transform.ScaleTo(_baseScale.Value * radiusFactor, MathF.Max(duration, 0.01f)).SetEase(Ease.OutSine).SetLink(SceneObject).OnComplete(() =>
        {
            if (!ReferenceEquals(zone, SceneObject)) zone.SetActive(false);
            if (returnToPool) Orv.Core.Runtime.PrefabsPool.GetDefault(World).Reclaim(SceneObject);
            else if (ReferenceEquals(zone, SceneObject)) zone.SetActive(false);
        });
    }
}
