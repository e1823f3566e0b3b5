using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Tweens;

namespace Orv.CityLife.Runtime;

/// <summary>
/// A destroyable object of the street (a crate, a barrel, a bin): a neutral damageable both sides may shoot. While its
/// targeting setting is on it stands in the scene's targeting cache under its team from its start until it breaks.
/// It shakes at every hit; at 0 hit points it raises <see cref="Died"/>, leaves the cache, switches its colliders off
/// and bursts: the intact model hides and the pieces fly apart, shrink and are gone.
/// </summary>
public class DestroyObject : Component, IDamageable, ITeamMemberNeutral
{
    private ITargetingSceneCache _cache = null!;
    private IAudioManager? _audio;
    private float _hitPoints;
    private bool _dead;
    private bool _registered;

    public void Inject(ITargetingSceneCache cache, Optional<IAudioManager> audio)
    {
        _cache = cache;
        _audio = audio.Value;
    }

    public float MaxHitPoints { get; set; } = 60f;

    /// <summary>Registers in the targeting cache (so that the player and enemies may aim at it).</summary>
    public bool RegisterInTargeting { get; set; } = true;

    /// <summary>The model shown until the object breaks.</summary>
    public SceneObject? Intact { get; set; }

    /// <summary>The pieces thrown apart when it breaks (inactive until then).</summary>
    public List<SceneObject> Pieces { get; } = new();

    public string BreakSound { get; set; } = SoundIds.WoodenUnitsDestroy;

    public float CurrentHitPoints => _hitPoints;

    public Transform? HitPoint => Transform;

    public Transform? TargetPoint => Transform;

    public bool IsDead => _dead;

    public event Action? Died;

    protected override void Awake() => _hitPoints = MaxHitPoints;

    protected override void Start()
    {
        if (!RegisterInTargeting || _dead) return;
        _cache.TryAddToDamageableList(this, CombatTeam.Neutral);
        _registered = true;
    }

    public bool IsFatalDamage(float amount) => !_dead && amount >= _hitPoints;

    public void ApplyDamage(Damage damage)
    {
        if (_dead || damage.HitPoints <= 0f) return;
        _hitPoints -= damage.IsFatal ? _hitPoints : damage.HitPoints;
        var shaken = Intact?.Transform ?? Transform;
        shaken.KillTweens(complete: true);
        shaken.PunchScale(new Vector3(0.12f), 0.25f, 8);
        if (_hitPoints <= 0f) Break(damage.SourcePosition);
    }

    private void Break(Vector3 from)
    {
        _dead = true;
        _hitPoints = 0f;
        Leave();
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>()) collider.Enabled = false;
        Intact?.SetActive(false);
        _audio?.Play(BreakSound, Transform.Position);
        var away = (Transform.Position - from).Flat();
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        for (var i = 0; i < Pieces.Count; i++)
        {
            var piece = Pieces[i].Transform;
            piece.SceneObject.SetActive(true);
            var spread = MathEx.AngleAxis(-70f + 140f * (i + 0.5f) / Pieces.Count, Vector3.UnitY).Rotate(away);
            var land = piece.Position.Flat() + spread * (0.9f + 0.35f * (i % 3)) + new Vector3(0f, 0.08f, 0f);
            piece.JumpTo(land, 0.7f, 1, 0.55f).SetEase(Ease.OutQuad).SetLink(SceneObject);
            piece.LocalRotateBy(new Vector3(200f + 40f * i, 90f * i, 60f), 0.55f).SetLink(SceneObject);
            piece.ScaleTo(Vector3.Zero, 0.4f).SetDelay(1.6f).SetEase(Ease.InBack).SetLink(SceneObject);
        }
        Died?.Invoke();
    }

    private void Leave()
    {
        if (!_registered) return;
        _registered = false;
        _cache.RemoveFromDamageableList(this);
    }

    protected override void OnDestroy() => Leave();
}
