using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;

namespace Orv.VehicleSystem.Runtime.Vehicle.Modules;

/// <summary>
/// Turns the car body's collisions into damage. When the body starts touching something, the hit parts whose colliders
/// the contacts touch (once each) share the collision's impulse equally and take it as hits; then the common hit views
/// are told how much health the car lost. A soft collision (impulse below the threshold) or one that touches no hit part
/// does nothing. While the body keeps touching with a firm impulse, the collision-stay views (scrape sparks and sound)
/// are told every physics step. Sits on the car's root, with the body.
/// </summary>
public sealed class CollisionHitModule : BaseVehicleModule, ICollisionHandler
{
    public const float ZERO_TOLERANCE = 0.1f;

    private readonly Dictionary<Collider, VehicleHitPart> _hitParts = [];
    private readonly HashSet<VehicleHitPart> _hitPartsCache = [];
    private readonly List<VehicleHitPart> _touched = [];
    private readonly List<IVehicleHitPartStateView> _hitViews = [];
    private readonly List<IVehicleHitPartStateView> _collisionStayViews = [];

    /// <summary>Objects whose views react to every accepted collision of the car.</summary>
    public List<SceneObject> CommonHitViews { get; } = [];

    /// <summary>Objects whose views react while the car keeps touching something.</summary>
    public List<SceneObject> CommonCollisionStayViews { get; } = [];

    public IReadOnlyDictionary<Collider, VehicleHitPart> HitParts => _hitParts;

    public override void Init(Vehicle vehicle)
    {
        base.Init(vehicle);
        _hitParts.Clear();
        foreach (var collider in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (collider.IsTrigger) continue;
            if (collider.GetComponent<VehicleHitPart>() is { } part) _hitParts[collider] = part;
        }
        Fill(_hitViews, CommonHitViews);
        Fill(_collisionStayViews, CommonCollisionStayViews);
        Reset();
    }

    private static void Fill(List<IVehicleHitPartStateView> views, List<SceneObject> roots)
    {
        views.Clear();
        foreach (var root in roots)
        {
            foreach (var view in root.GetComponentsInChildren<IVehicleHitPartStateView>())
            {
                if (view is not Component { Enabled: false }) views.Add(view);
            }
        }
        VehicleHitPart.SortByTrigger(views);
    }

    public void Reset()
    {
        for (var i = _hitViews.Count - 1; i >= 0; i--) _hitViews[i].Reset();
        for (var i = _collisionStayViews.Count - 1; i >= 0; i--) _collisionStayViews[i].Reset();
    }

    public override void Execute(float deltaTime)
    {
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_vehicle == null) return;
        var before = _vehicle.Health;
        var impulse = collision.Impulse;
        var firm = impulse.LengthSquared() >= ZERO_TOLERANCE;
        var contacts = collision.Contacts;
        for (var i = 0; i < contacts.Length && firm; i++)
        {
            if (!_hitParts.TryGetValue(contacts[i].ThisCollider, out var part) && !_hitParts.TryGetValue(contacts[i].OtherCollider, out part)) continue;
            if (_hitPartsCache.Add(part)) _touched.Add(part);
        }
        if (_touched.Count == 0) return;
        var share = impulse.Length() / _touched.Count;
        foreach (var part in _touched) part.Hit(share, collision);
        _touched.Clear();
        _hitPartsCache.Clear();
        var point = contacts.Length > 0 ? contacts[0].Point : Transform.Position;
        var max = _vehicle.Stats.MaxHealth;
        var health = _vehicle.Health;
        for (var i = 0; i < _hitViews.Count; i++) _hitViews[i].OnHit(before - health, max > 0 ? health / max : 0, point, collision);
    }

    public void OnCollisionStay(Collision collision)
    {
        if (_vehicle == null || _collisionStayViews.Count == 0) return;
        if (collision.ContactCount == 0 || collision.Impulse.LengthSquared() < ZERO_TOLERANCE) return;
        var max = _vehicle.Stats.MaxHealth;
        var fraction = max > 0 ? _vehicle.Health / max : 0;
        var point = collision.GetContact(0).Point;
        for (var i = 0; i < _collisionStayViews.Count; i++) _collisionStayViews[i].OnHit(0, fraction, point, collision);
    }
}
