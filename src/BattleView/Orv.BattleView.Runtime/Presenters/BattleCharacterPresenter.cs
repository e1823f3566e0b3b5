/*
 * Turns the battle events of one fighter into animation, effects, bar updates and floating
 * numbers. SetModel binds the fighter and hands its abilities to the weapons, so weapons, bar and
 * effect container need to be in place before it. PlayEvent applies ordinary events at once but
 * queues attack effects. Those leave the queue through PlayQueuedHitEvents when the matching hit
 * lands, or through Tick once they expire. Each frame Tick also brings the frozen state into line
 * with the unit's IsActive.
 */
using System.Globalization;
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Runtime.BattleView.Events;
using Orv.BattleService.Runtime.BattleView.Weapon;
using Orv.CharacterService.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.FloatTextManager.Runtime;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>
/// Shows a hero or enemy: its animator facade, its weapons (default attack, ultra, solo buff), the results of attacks
/// held back until the attacker's blow or bullet lands, hit reactions and damage numbers, freezing while another
/// character's ultra plays, stun, death and the end-of-battle poses.
/// </summary>
public sealed class BattleCharacterPresenter : BattleObjectPresenter
{
    /// <summary>
    /// Rich-text markup for a space at half size, which FormatDamage puts between groups of
    /// thousands.
    /// </summary>
    public const string HalfSpace = "<size=50%> </size>";

    /// <summary>
    /// Kept in arrival order; a landed hit may take entries from the middle, while expiry only ever
    /// takes the head.
    /// </summary>
    private readonly List<BattleEvent> _eventsQueue = new();
    private IBattleFighter? _battleCharacter;
    private ICharacterInstance? _characterInstance;
    private bool _isDead;

    public BattleCharacterAnimatorBase? Animator { get; set; }
    public BattleWeaponPresenter? DefaultWeapon { get; set; }
    public BattleWeaponPresenter? UltraWeapon { get; set; }
    public BattleWeaponPresenter? SoloBuffWeapon { get; set; }

    /// <summary>The fraction of the default HP that one damage must exceed to play the hit reaction.</summary>
    public float HitAnimTreshold { get; set; } = 0.2f;

    /// <summary>Where weapons play hit effects on this character.</summary>
    public Orv.Engine.Transform? HitFxTransform { get; set; }

    /// <summary>The scene's battle view, through which the weapons find their targets.</summary>
    public IPresenterProvider? PresenterProvider { get; set; }

    public IBattleFighter? BattleCharacter => _battleCharacter;
    public ICharacterInstance? CharacterInstance => _characterInstance;

    public bool IsDead
    {
        get => _isDead;
        private set
        {
            // Skipping an unchanged value keeps Death from firing again when the dead state is
            // applied twice; the field is set first, so handlers already read IsDead as true.
            if (_isDead == value) return;
            _isDead = value;
            if (value) Death?.Invoke();
        }
    }

    /// <summary>Raised once, when the character becomes dead.</summary>
    public event Action? Death;

    /// <summary>The attack results held back, as text lines (for inspection).</summary>
    public IReadOnlyList<string> EventsQueue => _eventsQueue.Select(e => e.AsString()).ToList();

    public int QueuedEventCount => _eventsQueue.Count;

    public override void SetModel(IBattleUnit? battleObject)
    {
        // Has to run before the base call, which overwrites BattleObject; it keeps a repeated call
        // from initializing the weapons again.
        if (ReferenceEquals(battleObject, BattleObject)) return;
        base.SetModel(battleObject);
        // Null for a unit that is not a fighter; such a unit is still followed by the base class
        // but gets no side or weapons.
        _battleCharacter = battleObject as IBattleFighter;
        if (_battleCharacter == null) return;
        UIBar?.SetSide(_battleCharacter.IsHostTeam);
        InitWeapon(AbilityType.Default, DefaultWeapon, "Default weapon not set!");
        InitWeapon(AbilityType.Ultra, UltraWeapon, "Ultra weapon not set!");
        InitWeapon(AbilityType.SoloBuff, SoloBuffWeapon, null);
    }

    /// <summary>
    /// A weapon is only looked for when the fighter has the ability. A null message marks the
    /// weapon as optional, as for the solo buff, and its absence is then not logged.
    /// </summary>
    private void InitWeapon(AbilityType type, BattleWeaponPresenter? weapon, string? missing)
    {
        if (!_battleCharacter!.TryGetAbility(type, out var ability)) return;
        if (weapon == null)
        {
            if (missing != null) Debugger.LogError(missing);
            return;
        }
        // The container is read at this moment, so SetEffectContainer must come before SetModel
        // for the weapon to receive it instead of the presenter's own transform.
        weapon.Initialize(ability, EffectContainer ?? Transform, PresenterProvider);
    }

    public void SetCharacterInstance(ICharacterInstance? instance)
    {
        // Unsubscribing from the previous instance first keeps its level and rank changes from
        // refreshing this bar after the swap.
        if (_characterInstance != null)
        {
            _characterInstance.OnLevelChanged -= OnCharacterInstanceChanged;
            _characterInstance.OnStarRankChanged -= OnCharacterInstanceChanged;
        }
        _characterInstance = instance;
        if (instance != null)
        {
            instance.OnLevelChanged += OnCharacterInstanceChanged;
            instance.OnStarRankChanged += OnCharacterInstanceChanged;
        }
        UpdateInstanceView();
    }

    public void OnCharacterInstanceChanged(ICharacterInstance instance)
    {
        // Reads the stored instance, not the argument. Without a bar nothing happens, so call
        // UpdateInstanceView after attaching one later.
        if (UIBar != null && CharacterInstance != null) UIBar.SetAdditionalInfo(CharacterInstance);
    }

    public void UpdateInstanceView()
    {
        if (_characterInstance != null) OnCharacterInstanceChanged(_characterInstance);
    }

    public override void PlayEvent(BattleEvent battleEvent)
    {
        if (battleEvent.IsAttackEffect()) _eventsQueue.Add(battleEvent);
        else battleEvent.Apply(this);
    }

    /// <summary>Applies and removes, in queue order, the held results of that attacker's hit.</summary>
    public void PlayQueuedHitEvents(long attackerId, int hitIndex)
    {
        // The index advances only past entries that stay, because RemoveAt shifts the next one
        // into the same slot. With three entries of which the first two match, both are removed at
        // index 0, then the third is kept and the loop ends.
        for (var i = 0; i < _eventsQueue.Count;)
        {
            var e = _eventsQueue[i];
            if (e.SourceId == attackerId && e.HitIndex == hitIndex)
            {
                // Removed before Apply, so a call that comes back to the queue cannot play the
                // same result twice.
                _eventsQueue.RemoveAt(i);
                e.Apply(this);
            }
            else
            {
                i++;
            }
        }
    }

    public void UseAbility(IBattleSkill ability) => Animator?.PlayAttack(ability.Type);

    public void ApplyBuff(IBattleBehavior? behaviour)
    {
        // Held results can be released after death; this keeps them from showing numbers or
        // effects on a dead character.
        if (_isDead || behaviour == null) return;
        switch (behaviour.Kind)
        {
            case BattleBehaviorKind.StatChange:
                if (behaviour.Stat == CharacterStatType.HP) ShowStatChange(behaviour);
                break;
            case BattleBehaviorKind.OnFire:
                // Passes half a second more than the behaviour lasts: 3 seconds of fire give 3.5.
                EffectReceiver?.TryApplyEffect(BattleEffectType.FireDamage, (float)behaviour.Duration.TotalSeconds + 0.5f);
                break;
            case BattleBehaviorKind.Speed:
                Animator?.SetSpeed(behaviour.Value);
                EffectReceiver?.TryApplyEffect(BattleEffectType.FastSpeedMark, (float)behaviour.Duration.TotalSeconds);
                break;
            case BattleBehaviorKind.Skull:
                EffectReceiver?.TryApplyEffect(BattleEffectType.SkullMark, (float)behaviour.Duration.TotalSeconds);
                break;
            case BattleBehaviorKind.Stun:
                Animator?.PlayHit();
                break;
        }
    }

    private void ShowStatChange(IBattleBehavior behaviour)
    {
        var unit = BattleObject;
        // Stays 0 without a unit, and then any non-zero damage exceeds the hit threshold below.
        var max = 0f;
        if (unit != null) unit.TryGetDefaultStat(CharacterStatType.HP, out max);
        if (UIBar != null && unit != null && unit.TryGetCurrentStat(CharacterStatType.HP, out var current)) UIBar.UpdateHp(current, max);
        var value = behaviour.Value;
        if (value > 0f)
        {
            ShowNumbers(NumberType.BattleHeal, "+" + FormatDamage(value));
            return;
        }
        // The comparison is strict: with a default HP of 1000 and the initial fraction 0.2, damage
        // of 200 plays no reaction but 201 does.
        if (MathF.Abs(value) > max * HitAnimTreshold) Animator?.PlayHit();
        if (behaviour.DamageType == AbilityDamageType.Physical) EffectReceiver?.TryApplyEffect(BattleEffectType.PhysicalDamage);
        EffectReceiver?.TryApplyEffect(BattleEffectType.AnyDamage);
        // Ultra is tested first, so a critical ultra hit shows as ultimate damage, not as
        // critical.
        var type = behaviour.AbilityType == AbilityType.Ultra ? NumberType.BattlerUltimateDamage
            : behaviour.IsCrit ? NumberType.BattlerCriticalDamage
            : NumberType.BattlerDamage;
        ShowNumbers(type, "-" + FormatDamage(value));
    }

    public void RemoveBuff(IBattleBehavior? behaviour)
    {
        // Only the animation speed is put back here; the fire, speed and skull effects were given
        // their durations when applied.
        if (behaviour is { Kind: BattleBehaviorKind.Speed }) Animator?.ResetSpeed();
    }

    public void ApplyState(BattleObjectState state)
    {
        Animator?.SetState(state);
        switch (state)
        {
            case BattleObjectState.Stun:
            case BattleObjectState.Win:
                StopMovementAndRotation();
                break;
            case BattleObjectState.Dead:
                // Lifts a freeze in force at the moment of death from animator, weapons and
                // effects; CheckFreeze keeps running on later frames and goes by the unit's
                // IsActive.
                Unfreeze();
                StopMovementAndRotation();
                // Raises Death on the spot, so its handlers run before the bar is hidden and the
                // effects stop.
                IsDead = true;
                UIBar?.Hide();
                EffectReceiver?.Stop();
                break;
        }
    }

    public void Freeze()
    {
        Animator?.Freeze();
        DefaultWeapon?.Freeze();
        UltraWeapon?.Freeze();
        EffectReceiver?.Freeze();
    }

    public void Unfreeze()
    {
        Animator?.Unfreeze();
        DefaultWeapon?.Unfreeze();
        UltraWeapon?.Unfreeze();
        EffectReceiver?.Unfreeze();
    }

    /// <summary>The text of a damage number's magnitude; the caller adds the sign.</summary>
    public static string FormatDamage(float value)
    {
        if (value == 0f) return "0";
        var magnitude = MathF.Abs(value);
        // Rounds to one significant digit, so 0.37 reads 0.4 instead of being cut to zero by the
        // whole-number branch.
        if (magnitude < 1f) return magnitude.ToString("G1", CultureInfo.CurrentCulture);
        // The cast drops the fraction: 1234.9 becomes 1234, then 1 and 234 with a half space
        // between. The invariant culture guarantees the comma that Replace looks for.
        if (magnitude <= 100000f)
            return ((long)magnitude).ToString("#,#", CultureInfo.InvariantCulture).Replace(",", HalfSpace, StringComparison.Ordinal);
        // Divides by 1000 until the quotient is below 1000, keeping at most two decimals: 150500
        // gives 150.5 K, and 2500000 passes 2500 and gives 2.5 M. B is the last unit, so larger
        // values just grow in front of it.
        var quotient = magnitude / 1000f;
        if (quotient < 1000f) return quotient.ToString("#.##", CultureInfo.InvariantCulture) + " K";
        quotient /= 1000f;
        if (quotient < 1000f) return quotient.ToString("#.##", CultureInfo.InvariantCulture) + " M";
        quotient /= 1000f;
        return quotient.ToString("#.##", CultureInfo.InvariantCulture) + " B";
    }

    /// <summary>How high over the bar's anchor a number appears: above the bar and its badge, so it rises clear of them.</summary>
    public const float NumbersAboveBar = 0.8f;

    public void ShowNumbers(NumberType type, string text)
    {
        var anchor = UIBarTransform ?? Transform;
        FloatTextManager?.ShowNumbers(anchor.Position + new Vector3(0f, NumbersAboveBar, 0f), type, text);
    }

    protected override void Tick(float deltaTime)
    {
        // Movement goes first, so numbers shown by results released in this frame appear at the
        // character's new position.
        base.Tick(deltaTime);
        CheckFreeze();
        ReleaseExpired();
    }

    private void CheckFreeze()
    {
        var unit = BattleObject;
        if (unit == null || Animator == null) return;
        // Acts only when the two flags disagree, so Freeze and Unfreeze run on a change and not
        // every frame. Without an animator there is no frozen flag to compare, and nothing is
        // frozen from here.
        if (unit.IsActive && Animator.Frozen) Unfreeze();
        else if (!unit.IsActive && !Animator.Frozen) Freeze();
    }

    private void ReleaseExpired()
    {
        var now = (float)World.Time.Time;
        while (_eventsQueue.Count > 0)
        {
            var head = _eventsQueue[0];
            // An event with time 10 and expiration 2 is still held at 12 and released just after.
            // The loop stops at the first unexpired head, so a later entry that has already
            // expired waits behind it.
            if (!(head.Time + head.ExpirationTime < now)) break;
            _eventsQueue.RemoveAt(0);
            head.Apply(this);
        }
    }

    protected override void OnDestroy()
    {
        // The instance's events hold references to this presenter, so without unsubscribing they
        // would keep calling it after it is destroyed.
        if (_characterInstance == null) return;
        _characterInstance.OnLevelChanged -= OnCharacterInstanceChanged;
        _characterInstance.OnStarRankChanged -= OnCharacterInstanceChanged;
    }
}
