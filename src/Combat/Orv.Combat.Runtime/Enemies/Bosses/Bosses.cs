/*
 * Runs three boss enemies, with their sounds and the animation controllers between them and their
 * clips. Control goes round a loop: a boss's state methods set animator triggers, and clip events
 * come back through its controller to fire the shot, land the blow or start the leap. Without a
 * controller the beholder and the jump boss call those steps directly or on timers. These two
 * share settings, music and the stored completion flag through BossEnemy and work by setting
 * CurrentState, while the charger derives from Enemy and replaces LifeCycle. The music player and
 * mission system have to be injected before InitializeData, which reads them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies.Bosses.Settings;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Resistances;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime.Enemies.Bosses;

/// <summary>The sound references of a boss: the middleware's events, with the sound table's ids where a bank lacks them.</summary>
public sealed record BossSounds(string Appear, string Hurt, string Death, string? Attack, string AppearFallback, string HurtFallback, string DeathFallback, string? AttackFallback)
{
    /// <summary>
    /// The attack path is filled in here because BeholderBoss.Shoot reads it as non-null.
    /// </summary>
    public static readonly BossSounds Beholder = new("event:/CharactersSFX/GunShopBossAppears", "event:/CharactersSFX/GunShopBossHurts",
        "event:/CharactersSFX/GunShopBossDies", "event:/WeaponSFX/EnemyBossGunshopShotgunShot",
        SoundIds.TwinsBossAppear, SoundIds.HitMelee, SoundIds.EnemyDied2, SoundIds.ShotgunShoot);

    /// <summary>
    /// No attack sound here: the jump boss plays its whoosh by sound id in SecondAttack.
    /// </summary>
    public static readonly BossSounds Jump = new("event:/CharactersSFX/GymBossAppears", "event:/CharactersSFX/GymBossHurts",
        "event:/CharactersSFX/GymBossDies", null, SoundIds.TwinsBossAppear, SoundIds.BossBatHit, SoundIds.EnemyDied3, null);
}

/// <summary>
/// What the beholder and jump bosses share on top of the classic enemy: the settings applied at start, the stored
/// completion flag (a first encounter brings the boss's appear sound and fight music, its first death its own death
/// sound), the hurt sound, and the fight music stopped when the boss goes.
/// </summary>
public abstract class BossEnemy : Enemy
{
    /// <summary>
    /// Seconds between the appear sound and the fight music, counted in unscaled time so that
    /// slowed or stopped game time does not stretch the gap.
    /// </summary>
    public const float MusicDelay = 2.2f;

    private IMusicPlayer _music = null!;
    /// <summary>
    /// Kept in a field because unsubscribing needs the very delegate that was subscribed; a lambda
    /// written out at both places would not match.
    /// </summary>
    private readonly Action<Orv.Core.Runtime.Player.Health, Damage> _onDamage;
    /// <summary>
    /// Null until InitializeData creates it, so code that may run earlier has to treat null as "not
    /// completed".
    /// </summary>
    protected SavableBool? BossCompleted { get; private set; }

    /// <summary>
    /// The abstract Sounds is read when the event fires, not while the constructor runs, so the
    /// derived class is fully built by then.
    /// </summary>
    protected BossEnemy() => _onDamage = (_, _) =>
    {
        PlaySound(Sounds.Hurt, Sounds.HurtFallback, null);
        OnHurt();
    };

    /// <summary>After the hurt sound, each time the boss's health reports damage done.</summary>
    protected virtual void OnHurt() { }

    public void Inject(IMusicPlayer music) => _music = music;

    /// <summary>
    /// InitializeData copies health, resistances, speed and agro distance out of these settings, so
    /// later edits to them wait for the next InitializeData. The attack code mostly reads the
    /// settings afresh at each use.
    /// </summary>
    public abstract BossData Settings { get; }
    /// <summary>
    /// The key of the completion flag in the world's key-value store. After a rename the flag
    /// stored under the old key is no longer read.
    /// </summary>
    protected abstract string CompletedKey { get; }
    protected abstract BossSounds Sounds { get; }
    /// <summary>"WalkSpeed" = run speed / this.</summary>
    protected abstract float WalkSpeedDivisor { get; }
    public bool OverrideSfxSettings { get; set; }
    public BossSounds? OverrideSounds { get; set; }
    public string BackgroundMusic { get; set; } = SoundIds.BossCombatBackground;
    public bool IsCompleted => BossCompleted?.Value ?? false;

    public override bool IsItBoss() => true;

    /// <summary>
    /// Asked by StartMusic at the end of InitializeData, when the completion flag already exists,
    /// so an override may read it.
    /// </summary>
    protected abstract bool IsFirstEncounter();

    /// <summary>
    /// Called once per first encounter, before the music delay; an override that picks at random
    /// therefore rolls once.
    /// </summary>
    protected virtual string FightMusic() => OverrideSfxSettings ? BackgroundMusic : SoundIds.BossCombatBackground;

    public override void Initialize()
    {
        base.Initialize();
        if (Health != null)
        {
            // Removing a handler that is not there does nothing, so this pair leaves one
            // subscription however often Initialize runs. Without it each repeat would add another
            // hurt sound per hit.
            Health.OnDamageDone -= _onDamage;
            Health.OnDamageDone += _onDamage;
        }
    }

    /// <summary>The settings step: health from the settings, resistances, speed, the completion flag and the music.</summary>
    public override void InitializeData()
    {
        var data = Settings;
        // Written before the base call, so that whatever the base step takes from the enemy data
        // is already the boss's value.
        CurrentEnemyData.maxHp = data.Hp;
        base.InitializeData();
        if (Resistance != null)
        {
            Resistance.SetResistance(DamageType.Damage, data.DamageResistance);
            Resistance.SetResistance(DamageType.Impact, data.ImpactResistance);
            Resistance.SetResistance(DamageType.Stun, data.StunResistance);
        }
        RunSpeed = data.MoveSpeed;
        SetSpeed(RunSpeed);
        // Run speed as a ratio: with a divisor of 3, a speed of 3 gives 1 and a speed of 4.5 gives
        // 1.5.
        Animator?.SetFloat(BossAnimator.WalkSpeed, RunSpeed / WalkSpeedDivisor);
        BossCompleted = new SavableBool(World.KeyValueStore, CompletedKey);
        // True only until the first win is stored; IsItBoss stays true afterwards, so the two
        // answer different questions.
        IsBoss = !BossCompleted.Value;
        // Has to follow the creation of the flag, which the jump boss reads to decide whether this
        // is a first encounter.
        StartMusic();
        // Zero means "not set": a distance already in the enemy data wins. With settings of 12,
        // enemy data of 8 stays 8 and enemy data of 0 becomes 12. Both copies are written because
        // the jump boss's Idle reads the one in the enemy data.
        if (CurrentEnemyData.agroDistance == 0f)
        {
            CurrentEnemyData.agroDistance = data.AgroDistance;
            AgroDistance = data.AgroDistance;
        }
    }

    /// <summary>
    /// A repeat encounter plays just the ordinary agro sound and leaves the current music alone. A
    /// first one silences the music, plays the appear sound and schedules the fight track, whose
    /// choice is made now and captured for the delayed call.
    /// </summary>
    private void StartMusic()
    {
        if (!IsFirstEncounter())
        {
            AudioManager.PlayEnemyAgro(Transform.Position);
            return;
        }
        _music.StopAllMusic();
        PlaySound(Sounds.Appear, Sounds.AppearFallback, Vector3.Zero);
        var music = FightMusic();
        SceneObject.DelayedCall(MusicDelay, () => AudioManager.Play(music), unscaled: true);
    }

    /// <summary>
    /// Tries the event path first; when PlayOneShot returns false the sound table's id is played,
    /// or nothing if there is no fallback. A null position becomes the world origin for the event
    /// but is handed on as null to the fallback.
    /// </summary>
    protected void PlaySound(string path, string? fallback, Vector3? at)
    {
        var sounds = OverrideSfxSettings && OverrideSounds != null ? OverrideSounds : Sounds;
        _ = sounds;
        if (!SoundSystem.Of(World).PlayOneShot(path, at ?? Vector3.Zero) && fallback != null) AudioManager.Play(fallback, at);
    }

    public override void Death()
    {
        if (IsDead) return;
        // Matches only a flag that exists and is still false, so a boss that was beaten before, or
        // was not initialised, skips the music stop and the special death sound.
        if (BossCompleted is { Value: false } flag)
        {
            _music.StopAllMusic();
            PlaySound(Sounds.Death, Sounds.DeathFallback, null);
            flag.Value = true;
        }
        base.Death();
    }

    /// <summary>
    /// The damage handler is put back by Initialize, so a boss that is reused has to pass through
    /// it again.
    /// </summary>
    protected override void OnDisableCallback()
    {
        AudioManager.Stop(SoundIds.BossCombatBackground);
        if (Health != null) Health.OnDamageDone -= _onDamage;
    }
}

/// <summary>The animator names the bosses share.</summary>
public static class BossAnimator
{
    /// <summary>
    /// The strings have to match the parameter names in the bosses' animators; each hash is
    /// computed once and used in place of the string.
    /// </summary>
    public static readonly int WalkSpeed = AnimatorHash.Of("WalkSpeed");
    public static readonly int IsMove = AnimatorHash.Of("IsMove");
    public static readonly int IsDied = AnimatorHash.Of("IsDied");
    public static readonly int Hit = AnimatorHash.Of("Hit");
    public static readonly int Attack = AnimatorHash.Of("Attack");
    public static readonly int AirStrike = AnimatorHash.Of("AirStrike");
    /// <summary>
    /// The beholder's stun flag. The jump boss sets IsStun instead, so the two names are not
    /// interchangeable.
    /// </summary>
    public static readonly int Stun = AnimatorHash.Of("Stun");
    public static readonly int StopAttack = AnimatorHash.Of("StopAttack");
    public static readonly int MeleeAttack = AnimatorHash.Of("MeleeAttack");
    public static readonly int Speed = AnimatorHash.Of("Speed");
    /// <summary>
    /// A trigger, fired by the jump boss; the beholder and the charger set the bool IsDied.
    /// </summary>
    public static readonly int Die = AnimatorHash.Of("Die");
    public static readonly int IsStun = AnimatorHash.Of("IsStun");
    public static readonly int PreloadSpeed = AnimatorHash.Of("PreloadSpeed");
    public static readonly int PositionNormalized = AnimatorHash.Of("PositionNormalized");
    public static readonly int MeleeAttackSpeed = AnimatorHash.Of("MeleeAttackSpeed");
    public static readonly int AttackSpeed = AnimatorHash.Of("AttackSpeed");
}

// ---- Beholder --------------------------------------------------------------------------------------------------

/// <summary>The beholder's animator: the shot clip fires <see cref="OnAttack"/>, the strike clip <see cref="HandleAirStrike"/>.</summary>
public sealed class BeholderBossAnimationController : Component
{
    /// <summary>
    /// The link between clip and routine: StartAttack clears it and waits, OnAttack sets it.
    /// </summary>
    private bool _isShooted;

    public Animator? Animator { get; set; }
    public BeholderBoss? Boss { get; set; }
    public event Action? AirStrikeFinished;

    /// <summary>
    /// References assigned beforehand are kept. The boss is looked up through the parents, so the
    /// animated object may sit below the boss's own.
    /// </summary>
    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Boss ??= SceneObject.GetComponentInParent<BeholderBoss>();
    }

    /// <summary>Fires the "Attack" trigger and waits until the clip's shot event came.</summary>
    public IEnumerator StartAttack()
    {
        // Cleared before the trigger, so that the event of an earlier shot cannot end this wait.
        // The "Attack" clip must carry the shot event, because only OnAttack ends the loop.
        _isShooted = false;
        Animator?.SetTrigger(BossAnimator.Attack);
        while (!_isShooted) yield return null;
    }

    public void OnAttack()
    {
        Boss?.Shoot();
        // Set even when Shoot returned early for a dead boss, so that the waiting burst resumes,
        // sees the death and ends.
        _isShooted = true;
    }

    public void OnFinishShoot() => Boss?.FinishSoot();
    public void StartHit() { }
    public void FinishHit() { }
    public void OnDied() => Boss?.SceneObject.SetActive(false);
    /// <summary>
    /// The handler in BeholderBoss begins the grenades at this event, so the strike clip decides
    /// when the first one drops.
    /// </summary>
    public void HandleAirStrike() => AirStrikeFinished?.Invoke();
    public void MakeHit() => Animator?.SetTrigger(BossAnimator.Hit);
    public void Die() => Animator?.SetBool(BossAnimator.IsDied, true);
    public void SetMove(bool value) => Animator?.SetBool(BossAnimator.IsMove, value);

    public void AirStrike()
    {
        Debugger.Log("Air strike");
        Animator?.SetTrigger(BossAnimator.AirStrike);
    }

    public void SetStun(bool value)
    {
        Animator?.SetBool(BossAnimator.Stun, value);
        // Play enters the stun state at once instead of waiting for a transition; the bool set
        // above is what SetStun(false) clears to let the animator leave it.
        if (value) Animator?.Play("Stun");
    }

    /// <summary>
    /// The same 3 as the beholder's WalkSpeedDivisor and its Run method; change them together, or
    /// the walk clip's pace will depend on which one ran last.
    /// </summary>
    public void SetSpeedMove(float value) => Animator?.SetFloat(BossAnimator.WalkSpeed, value / 3f);
}

/// <summary>
/// The gunner boss: keeps its distance, fires bursts of shotgun fans that alternate their shift left and right, and
/// now and then calls an air strike of grenades on a spiral around the player or itself.
/// </summary>
public sealed class BeholderBoss : BossEnemy
{
    /// <summary>
    /// The beholder's intro hangs on this mission and not on the completion flag: playing the
    /// mission again brings the appear sound and fight music back, while the special death sound
    /// stays tied to the flag.
    /// </summary>
    public const long FirstEncounterMissionId = 4;
    /// <summary>
    /// Seconds the boss stays in its attack state after the last fan before it returns to Idle.
    /// </summary>
    public const float AfterBurstPause = 0.5f;

    /// <summary>
    /// Its length caps a fan at 32 bullets. _lastFan must be at least as long, since Shoot indexes
    /// both with the same counter.
    /// </summary>
    private readonly float[] _angles = new float[32];
    /// <summary>
    /// Its length caps an air strike at 64 grenades.
    /// </summary>
    private readonly Vector3[] _grenadePositions = new Vector3[64];
    private IMissionSystem _missions = null!;
    private Routine? _burst;
    private Routine? _rain;
    private bool _isLeftShot;
    /// <summary>
    /// Both attack timers count up from zero, so the first burst and the first strike come only
    /// after a full cooldown.
    /// </summary>
    private float _firstAttackTimer;
    private float _secondAttackTimer;
    /// <summary>
    /// True from the start of a strike until its last grenade is thrown or a stun breaks it;
    /// meanwhile further SecondAttack calls do nothing.
    /// </summary>
    private bool _isSecondAttackInitialized;

    public void Inject(IMissionSystem missions) => _missions = missions;

    public BeholderBossData BossData { get; set; } = new();
    public override BossData Settings => BossData;
    protected override string CompletedKey => "BeholderBoss_Completed";
    protected override BossSounds Sounds => BossSounds.Beholder;
    protected override float WalkSpeedDivisor => 3f;
    public Template? BossBulletTemplate { get; set; }
    public Transform? ShotPoint { get; set; }
    public Orv.Engine.Rendering.ParticleSystem? Muzzle { get; set; }
    public BeholderBossAnimationController? AnimationController { get; set; }
    public bool IsLeftShot => _isLeftShot;
    public bool IsBursting => _burst is { IsRunning: true };
    public bool IsAirStriking => _isSecondAttackInitialized;
    public int BulletsFired { get; private set; }
    /// <summary>The bullets of the last fan (empty slots when the pool gave none).</summary>
    public IReadOnlyList<BossBullet?> LastFan => _lastFan;
    private readonly BossBullet?[] _lastFan = new BossBullet?[32];
    public int GrenadesThrown { get; private set; }

    protected override bool IsFirstEncounter()
    {
        // With no current mission the id is null, and null compared with the mission id gives
        // false, so that counts as no first encounter.
        var id = _missions.CurrentMission?.Id;
        Debugger.Log("Mission " + (id?.ToString(CultureInfo.InvariantCulture) ?? "none"));
        return id == FirstEncounterMissionId;
    }

    public override void Initialize()
    {
        base.Initialize();
        if (AnimationController != null)
        {
            AnimationController.AirStrikeFinished -= OnAirStrikeFinished;
            AnimationController.AirStrikeFinished += OnAirStrikeFinished;
        }
    }

    /// <summary>A hit plays the "Hit" clip; the blow that kills plays the death instead.</summary>
    protected override void OnHurt()
    {
        // The health test stands beside IsDead because the damage event of the killing blow can
        // arrive while IsDead is still false. A missing Health passes the test and plays the hit
        // clip.
        if (!IsDead && Health is not { CurrentHealth: <= 0f }) AnimationController?.MakeHit();
    }

    public override void InitializeData()
    {
        base.InitializeData();
        _isLeftShot = false;
        Debugger.Log("BOSS LOADED");
        Debugger.Log(CompletedKey + " " + IsCompleted.ToString(CultureInfo.InvariantCulture));
    }

    public override void LifeCycle()
    {
        base.LifeCycle();
        // The timers run in every state, so the length of a burst counts towards the next one:
        // with a cooldown of 2 seconds and a burst of 1.5, another is possible 0.5 seconds after
        // the burst ends.
        _firstAttackTimer += DeltaTime;
        _secondAttackTimer += DeltaTime;
    }

    private float Distance => TargetDistance;

    public override void Idle()
    {
        base.Idle();
        if (IsDead) return;
        // Dropping the handle lets AttackImpl start a fresh burst the next time the attack state
        // is chosen.
        _burst = null;
        AnimationController?.SetMove(false);
        LookToTarget(true);
        // This is only the first choice: the attack checks below run afterwards and overwrite the
        // state, so an attack that is due wins over walking.
        if (IsAgro && !BlockMoveStates && !BlockAttackStates && Distance > BossData.PlayerDistance)
        {
            CurrentState = EnemyState.MoveToTarget;
            SetSpeed(RunSpeed);
        }
        if (BlockAttackStates) return;
        // The strike is asked first. When it is chosen, CanFirstAttack is not called, so the
        // burst's timer keeps its value and the burst can follow soon after.
        if (CanSecondAttack())
        {
            CurrentState = EnemyState.SecondAttack;
            SetSpeed(0f);
        }
        else if (CanFirstAttack())
        {
            CurrentState = EnemyState.Attack;
            SetSpeed(0f);
        }
    }

    /// <summary>The air strike's cooldown has run; the check itself restarts it, so a failed check waits a whole cooldown again.</summary>
    public bool CanSecondAttack()
    {
        if (_secondAttackTimer < BossData.GrenadeAttackCooldown) return false;
        _secondAttackTimer = 0f;
        return !IsDead && TargetAlive && Distance <= BossData.DistanceGrenadesAttack;
    }

    public bool CanFirstAttack()
    {
        // Asking has a cost here too: the timer restarts before range is tested. With a cooldown
        // of 2 seconds and the target just out of ShotRange, the next chance comes 2 seconds
        // later. Call it once per decision.
        if (_firstAttackTimer < BossData.AbilityCooldown) return false;
        _firstAttackTimer = 0f;
        return CurrentState is not (EnemyState.Attack or EnemyState.Death or EnemyState.SecondAttack)
               && Distance <= BossData.ShotRange && Player is { IsDead: false };
    }

    public override void MoveToTarget()
    {
        LookToTarget(true);
        // The same strict test as in Idle, so at exactly PlayerDistance the boss stands still
        // rather than flipping between the two states. Attacks are chosen only in Idle, hence the
        // return to it below.
        if (Distance > BossData.PlayerDistance)
        {
            AnimationController?.SetMove(true);
            if (CurrentTarget?.TargetPoint is { } point) NavMeshAgent?.SetDestination(point.Position);
            return;
        }
        CurrentState = EnemyState.Idle;
    }

    public override void AttackImpl()
    {
        // The running burst owns the attack, so repeated calls in the attack state must not start
        // a second one.
        if (_burst is { IsRunning: true }) return;
        _burst = StartRoutine(Burst());
    }

    private IEnumerator Burst()
    {
        for (var i = 0; i < BossData.ShotsCount; i++)
        {
            // Aims again before every fan. The turn is a tween lasting ShootCooldown that runs
            // beside the shot, and Shoot uses whatever rotation has been reached when it fires.
            if (CurrentTarget?.TargetPoint is { } point)
            {
                var dir = point.Position - Transform.Position;
                dir.Y = 0f;
                // Normalising a zero vector gives NaN, so a target straight above or below leaves
                // the rotation as it is.
                if (dir.LengthSquared() > 1e-8f)
                    Transform.RotateTo(MathEx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY), BossData.ShootCooldown).SetLink(SceneObject);
            }
            // With a controller the burst waits here until the clip's event has called Shoot;
            // without one it fires at once.
            if (AnimationController != null) yield return AnimationController.StartAttack();
            else Shoot();
            if (IsDead) yield break;
            // No pause after the last fan: three fans with a cooldown of 0.4 wait 0.4 twice, then
            // the 0.5 of AfterBurstPause follows.
            if (i < BossData.ShotsCount - 1) yield return Wait.Seconds(BossData.ShootCooldown);
        }
        yield return Wait.Seconds(AfterBurstPause);
        if (IsDead) yield break;
        SetSpeed(0f);
        CurrentState = EnemyState.Idle;
    }

    /// <summary>One fan: the bullets leave at the fan's angles from the shot point and fly at the bullet speed.</summary>
    public void Shoot()
    {
        if (IsDead) return;
        Debugger.Message("Boss try shot");
        PlaySound(Sounds.Attack!, Sounds.AttackFallback, Transform.Position);
        // Clamped to the buffer: a setting of 40 fires 32 bullets, spread over the whole shot
        // angle.
        var count = Math.Min(BossData.MissilesPerShot, _angles.Length);
        Array.Clear(_lastFan);
        // Five bullets over 50 degrees with an offset of 5: the step is 10, so a left fan flies at
        // -20, -10, 0, 10 and 20 degrees and a right fan at -10, 0, 10, 20 and 30. Alternating the
        // two closes the gaps a player could stand in.
        BossPatterns.FanAngles(count, BossData.ShotAngle, BossData.ShotAngleOffset, _isLeftShot, _angles);
        var from = ShotPoint?.Position ?? Transform.Position + new Vector3(0f, 1.2f, 0f);
        var pool = PrefabsPool.GetDefault(World);
        for (var i = 0; i < count; i++)
        {
            // Kept at unit length, because Construct multiplies the direction by the speed;
            // scaling it here as well would apply the speed twice.
            var direction = Vector3.Transform(BossPatterns.FanDirection(_angles[i]), Transform.Rotation);
            _lastFan[i] = null;
            if (BossBulletTemplate != null && pool.Get(BossBulletTemplate, from, Quaternion.Identity, null) is { } o && o.GetComponent<BossBullet>() is { } bullet)
            {
                // Damage and velocity are set before the activation below, and the bullet's
                // OnEnable restarts its lifetime.
                bullet.Construct(direction, BossData.MissileSpeed, BossData.MissileDamage);
                o.SetActive(true);
                _lastFan[i] = bullet;
            }
            Muzzle?.Play();
            // Counts the bullets of the fan, including those for which the pool gave no object and
            // the slot in _lastFan stayed null.
            BulletsFired++;
        }
        // Flipped once per fan and not reset between bursts: a burst of three leaves the next one
        // starting on the other side.
        _isLeftShot = !_isLeftShot;
    }

    public void FinishSoot() { }

    public override void SecondAttack()
    {
        if (_isSecondAttackInitialized) return;
        _isSecondAttackInitialized = true;
        // With a controller the grenades wait for the strike clip's event; without one they start
        // at once.
        if (AnimationController != null) AnimationController.AirStrike();
        else OnAirStrikeFinished();
    }

    private void OnAirStrikeFinished()
    {
        // Idle already restarted this timer when it chose the strike; restarting it here makes the
        // cooldown count from the first grenade instead of from the wind-up.
        _secondAttackTimer = 0f;
        // Ends the rain of an earlier strike, so that two do not drop grenades and clear the
        // strike flag side by side.
        StopRoutine(_rain);
        _rain = StartRoutine(GrenadeRain());
    }

    private IEnumerator GrenadeRain()
    {
        var count = Math.Min(BossData.GrenadesCount, _grenadePositions.Length);
        // Only the offsets are fixed in advance; ThrowGrenade adds the centre, so the spiral
        // follows a moving target. For ten grenades the second has t = 1/9: a third of the radius
        // out, after 16/9 turns, which points to 280 degrees.
        BossPatterns.GrenadePositions(count, BossData.ThrowGrenadesRadius, _grenadePositions);
        for (var i = 0; i < count; i++)
        {
            ThrowGrenade(_grenadePositions[i]);
            // The pause also follows the last grenade, so the boss returns to Idle one
            // ThrowGrenadesCooldown after the final throw.
            yield return Wait.Seconds(BossData.ThrowGrenadesCooldown);
            if (IsDead) yield break;
        }
        _isSecondAttackInitialized = false;
        CurrentState = EnemyState.Idle;
        SetSpeed(0f);
    }

    /// <summary>A grenade dropped at the spiral's offset around the target (or the boss), read at each throw.</summary>
    public void ThrowGrenade(Vector3 offset)
    {
        if (IsDead || BossData.GrenadePrefab == null) return;
        var centre = BossData.SpawnAroundPlayer && CurrentTarget?.TargetPoint is { } t ? t.Position : Transform.Position;
        var at = new Vector3(centre.X + offset.X, 2f * centre.Y, centre.Z + offset.Z);
        BossGrenade? grenade = null;
        // Looks for a kept grenade that still exists; those being destroyed are dropped from the
        // stack on the way.
        while (grenade == null && _spareGrenades.Count > 0)
        {
            var spare = _spareGrenades.Pop();
            if (spare.IsDestroying) continue;
            grenade = spare;
            spare.Transform.Position = at;
            spare.SceneObject.SetActive(true);
        }
        if (grenade == null)
        {
            var o = World.Container.Instantiate(BossData.GrenadePrefab, at, Quaternion.Identity, null);
            if (o.GetComponent<BossGrenade>() is not { } made) return;
            // Only a new grenade needs its Finished callback; a reused one still carries it. The
            // setter passes it on to the inner grenade's Recycle, which replaces the destruction
            // after the blast.
            grenade = made;
            // Kept for the next strikes once it has blown up: a strike drops a dozen.
            grenade.Finished = _keepGrenade ??= KeepGrenade;
        }
        // The damage goes in before Construct, which starts the drop: marker for
        // TargetingCooldown, then the fall. With 1 second and 0.8 seconds the blast comes about
        // 1.8 seconds after the throw.
        grenade.SetDamage(BossData.GrenadeDamage);
        grenade.Construct(BossData.TargetingCooldown, BossData.GrenadeFallDuration, BossData.GrenadeExplosionRadius);
        GrenadesThrown++;
    }

    /// <summary>
    /// Inactive grenades owned by this boss. KeepGrenade pushes them after their blast and
    /// ThrowGrenade takes them back.
    /// </summary>
    private readonly Stack<BossGrenade> _spareGrenades = new();
    private Action<BossGrenade>? _keepGrenade;

    /// <summary>
    /// Reached through Finished about a second after the blast. Once the boss itself is being
    /// destroyed nobody would take the grenade back, so it is destroyed instead of stored.
    /// </summary>
    private void KeepGrenade(BossGrenade grenade)
    {
        if (grenade.IsDestroying) return;
        grenade.SceneObject.SetActive(false);
        if (IsDestroying) grenade.SceneObject.Destroy();
        else _spareGrenades.Push(grenade);
    }

    /// <summary>The spiral's offsets of an air strike (a single grenade falls on the centre).</summary>
    public Vector3[] GetGrenadePositions(int count, float radius)
    {
        // A negative count gives an empty array instead of an exception.
        var positions = new Vector3[Math.Max(0, count)];
        BossPatterns.GrenadePositions(count, radius, positions);
        return positions;
    }

    public override void Run()
    {
        AnimationController?.SetMove(true);
        Animator?.SetFloat(BossAnimator.WalkSpeed, RunSpeed / 3f);
        SetSpeed(RunSpeed);
    }

    public override void SetStunState(bool isStunned)
    {
        if (isStunned)
        {
            // A stun can cut the strike clip off before its event; with the flag left set,
            // SecondAttack would refuse every later strike.
            _isSecondAttackInitialized = false;
            SetSpeed(0f);
            // Left running, the burst would go on shooting and then put the boss back into Idle in
            // the middle of the stun.
            StopRoutine(_burst);
            _burst = null;
            AnimationController?.SetMove(false);
            AnimationController?.SetStun(true);
            return;
        }
        AnimationController?.SetStun(false);
        SetSpeed(RunSpeed);
    }

    public override void Death()
    {
        base.Death();
        // Runs on a repeated call too, which changes nothing because IsDied is a bool.
        AnimationController?.Die();
    }

    protected override void OnDisableCallback()
    {
        base.OnDisableCallback();
        if (AnimationController != null) AnimationController.AirStrikeFinished -= OnAirStrikeFinished;
    }
}

// ---- Charger ---------------------------------------------------------------------------------------------------

/// <summary>The charger's animator; the melee clip's <see cref="OnMeleeAttack"/> lands the blow.</summary>
public sealed class ChargerBossAnimationController : Component
{
    public Animator? Animator { get; set; }
    public ChargerBoss? Boss { get; set; }

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Boss ??= SceneObject.GetComponentInParent<ChargerBoss>();
    }

    public void Attack() => Animator?.SetTrigger(BossAnimator.Attack);
    public void StopAttack() => Animator?.SetTrigger(BossAnimator.StopAttack);
    public void StartMeleeAttack() => Animator?.SetTrigger(BossAnimator.MeleeAttack);
    /// <summary>
    /// LifeCycle passes 0 or 1 here, standing or walking, not a speed in world units.
    /// </summary>
    public void SetSpeed(float value) => Animator?.SetFloat(BossAnimator.Speed, value);
    public void MakeHit() => Animator?.SetTrigger(BossAnimator.Hit);
    public void Die() => Animator?.SetBool(BossAnimator.IsDied, true);
    /// <summary>
    /// The only way a blow lands outside a charge: LifeCycle keeps setting the melee trigger, and
    /// the clip's event then makes the hit test.
    /// </summary>
    public void OnMeleeAttack() => Boss?.TryAttack();
    public void OnDied() => Boss?.SceneObject.SetActive(false);
    public float SpeedValue => Animator?.GetFloat(BossAnimator.Speed) ?? 0f;
}

/// <summary>
/// The brawler boss: walks straight at its target and strikes when its melee clip lands; every ability cooldown, when
/// the target is far enough, it charges along its facing after an arrow on the ground shows the way, stopping short of
/// walls. (The debug key P starts a charge at once, only with the developers' tools.)
/// </summary>
public sealed class ChargerBoss : Enemy
{
    /// <summary>
    /// Height of the wall ray above the boss's position; obstacles that do not reach it do not
    /// shorten a charge.
    /// </summary>
    public const float RayHeight = 1.5f;
    public const float WallFactor = 0.7f;

    /// <summary>
    /// Shared by every hit test, which therefore sees at most 16 colliders; entries are cleared
    /// after use so that the buffer holds on to none.
    /// </summary>
    private readonly Collider[] _hits = new Collider[16];
    private Routine? _chargeLoop;
    /// <summary>
    /// Only a charge started through StartCharge; one that comes from the loop runs inside
    /// _chargeLoop.
    /// </summary>
    private Routine? _charge;
    /// <summary>
    /// Cleared by a blow that lands; set again after AttackCooldown or at the start of a charge.
    /// </summary>
    private bool _canAttack = true;
    // Not measured until his first step: no nearness is assumed before it.
    private float _distanceToPlayer = float.PositiveInfinity;

    public ChargerBossData BossData { get; set; } = new();
    public ChargerBossAnimationController? AnimationController { get; set; }
    public EaseCurve ChargeCurve { get; set; } = EaseCurve.EaseInOut();
    public DirectionArrow? DirectionArrow { get; set; }
    public Orv.Engine.Rendering.ParticleSystem? DashFx { get; set; }
    public Orv.Engine.Rendering.ParticleSystem? ChargeFx { get; set; }
    public Orv.Engine.Rendering.ParticleSystem? TrailFx { get; set; }
    public int LayerMask { get; set; } = Layers.Mask(Layers.Player);
    public int BorderLayerMask { get; set; } = Layers.Mask(Layers.Walls, Layers.Borders);
    /// <summary>
    /// OnFinishAbility clears this lock and the move lock, so a lock set from outside does not
    /// outlast a charge.
    /// </summary>
    public bool IsRotationLocked { get; set; }
    public bool IsMoveLocked { get; set; }
    /// <summary>The developers' tools are on: the P key starts a charge at once.</summary>
    public bool DebugCharge { get; set; }
    /// <summary>The boss runs its own charge loop (every ability cooldown) while alive.</summary>
    public bool AutoCharge { get; set; } = true;
    public bool IsChargeAttack { get; private set; }
    public bool CanAttack => _canAttack;
    public float DistanceToPlayer => _distanceToPlayer;
    public float LastChargeLength { get; private set; }

    /// <summary>The P key's charge is a developers' cheat: only with the developers' tools on.</summary>
    public void Inject(Orv.Core.Runtime.UI.TestAndDebug.DebugOptions debug) => DebugCharge = debug.Enabled;

    public override bool IsItBoss() => true;

    public override void Initialize()
    {
        base.Initialize();
        IsBoss = true;
        if (Health != null)
        {
            Health.OnDamageDone -= _onDamage;
            Health.OnDamageDone += _onDamage;
        }
        // AutoCharge is read only here, so changing it afterwards neither starts nor stops the
        // loop.
        if (AutoCharge) _chargeLoop = StartRoutine(ChargeLoop());
    }

    private readonly Action<Orv.Core.Runtime.Player.Health, Damage> _onDamage;

    public ChargerBoss() => _onDamage = (_, _) => OnHurt();

    /// <summary>A blow that leaves the boss standing plays its hit clip, unless it is charging: nothing stops a charge.</summary>
    private void OnHurt()
    {
        if (!IsDead && !IsChargeAttack && Health is not { CurrentHealth: <= 0f }) AnimationController?.MakeHit();
    }

    protected override void OnDisableCallback()
    {
        base.OnDisableCallback();
        if (Health != null) Health.OnDamageDone -= _onDamage;
    }

    private IEnumerator ChargeLoop()
    {
        while (!IsDead)
        {
            // Held, the cool-down waits: the first charge comes a whole cool-down after the boss is let go.
            while (IsHeld) yield return null;
            yield return Wait.Seconds(BossData.AbilityCooldown);
            if (IsDead) yield break;
            // The loop waits for the whole charge, so the cooldown counts from its end. A charge
            // refused because the target is too near ends at once and costs one cooldown.
            yield return Charge();
        }
    }

    /// <summary>The boss's own step; the classic enemy's machine does not run for it.</summary>
    public override void LifeCycle()
    {
        if (DebugCharge && World.Input.GetKeyDown(Key.P) && !IsChargeAttack) StartCharge();
        if (IsDead)
        {
            AnimationController?.SetSpeed(0f);
            return;
        }
        // Turn, measure, then step: the step goes along the facing, so it has to come after the
        // turn to lead to the target.
        if (!IsRotationLocked) LookToTarget(true);
        // Without a target the distance is infinite, which counts as far for the step below and
        // for the "too near" test of a charge.
        _distanceToPlayer = CurrentTarget?.TargetPoint is { } point ? Vector3.Distance(Transform.Position, point.Position) : float.PositiveInfinity;
        if (_distanceToPlayer > BossData.PlayerDistance && !IsMoveLocked)
        {
            // Moves the transform directly, with no path finding. IsMoveLocked keeps this step off
            // while Charge writes the position itself.
            Transform.Position += Transform.Forward * (DeltaTime * RunSpeed);
            AnimationController?.SetSpeed(1f);
        }
        else AnimationController?.SetSpeed(0f);
        // During a charge the hit test runs every step; otherwise only the trigger is set here and
        // the clip's event makes the test.
        if (IsChargeAttack) TryAttack();
        else AnimationController?.StartMeleeAttack();
    }

    public void StartCharge()
    {
        // Two charges at once would both write the position, so the one started earlier by this
        // method is ended first.
        StopRoutine(_charge);
        _charge = StartRoutine(Charge());
    }

    /// <summary>Every player collider within the hit radius takes the current damage, at most once per attack cooldown.</summary>
    public void TryAttack()
    {
        if (IsDead || !_canAttack) return;
        var n = PhysicsWorld.Of(World).OverlapSphere(Transform.Position, BossData.DefaultDamageRadius, _hits, LayerMask, QueryTriggerInteraction.Collide);
        for (var i = 0; i < n; i++)
        {
            var player = _hits[i].SceneObject.GetComponentInParent<ICombatPlayer>();
            _hits[i] = null!;
            if (player == null) continue;
            Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Damage to player: {0}", Damage.HitPoints));
            // Damage is whichever value was set last: OnStartChargeRun puts in the charge's,
            // OnFinishAbility restores the default.
            player.ApplyDamage(Damage);
            _canAttack = false;
            SceneObject.PooledDelayedCall(BossData.AttackCooldown, _enableAttack ??= EnableAttack);
        }
    }

    public void EnableAttack() => _canAttack = true;

    /// <summary>
    /// Created once and reused, so that a blow does not allocate a new delegate.
    /// </summary>
    private Action? _enableAttack;

    /// <summary>The charge: not when the target is within twice the kept distance; stops short of a wall ahead.</summary>
    public IEnumerator Charge()
    {
        // With a PlayerDistance of 5 the charge is refused at 10 or less. The distance is the one
        // LifeCycle measured last.
        var tooNear = _distanceToPlayer <= 2f * BossData.PlayerDistance;
        Debugger.Log(tooNear.ToString(CultureInfo.InvariantCulture));
        if (tooNear || IsDead) yield break;
        // The rotation is locked before the length is measured, so the arrow, the wall test and
        // the run all use the same facing.
        OnStartAbility();
        var length = ChargeLength();
        LastChargeLength = length;
        if (ChargeFx != null)
        {
            ChargeFx.SceneObject.SetActive(true);
            ChargeFx.Play();
        }
        // Waits for the arrow, which covers half the run in half of ShowDirectionTime: for a run
        // of 2 and a time of 1 it slides 1 unit in 0.5 seconds. Without an arrow the run follows
        // at once.
        if (DirectionArrow != null) yield return DirectionArrow.ShowDirection(length * 0.5f, BossData.ShowDirectionTime * 0.5f);
        ChargeFx?.SceneObject.SetActive(false);
        // A run of 2 at a speed of 5 takes 0.4 seconds. A run shortened by a wall takes less time
        // at the same average speed.
        var duration = length / BossData.ChargeSpeed;
        var start = Transform.Position;
        var end = start + Transform.Forward * length;
        OnStartChargeRun();
        var t = 0f;
        while (t < duration && !IsDead)
        {
            Transform.Position = Vector3.Lerp(start, end, Math.Clamp(ChargeCurve.Evaluate(t / duration), 0f, 1f));
            t += DeltaTime;
            yield return null;
        }
        OnFinishAbility();
    }

    /// <summary>The run's length: the charge distance, or 0.7 × the distance to a wall it meets (from the boss's own position).</summary>
    public float ChargeLength()
    {
        var length = BossData.ChargeDistance;
        var from = Transform.Position + new Vector3(0f, RayHeight, 0f);
        if (PhysicsWorld.Of(World).Raycast(from, Transform.Forward, out var hit, BossData.ChargeDistance, BorderLayerMask, QueryTriggerInteraction.Ignore))
        {
            // The hit point lies at the ray's height, so this is a slanted distance: a wall 4
            // ahead measures about 4.27 and gives a run of about 2.99. Walls beyond ChargeDistance
            // are not met by the ray and change nothing.
            var wall = Vector3.Distance(Transform.Position, hit.Point);
            var shorter = WallFactor * wall;
            Debugger.Log("Border found! Distance changed to " + shorter.ToString(CultureInfo.InvariantCulture) + " from " + length.ToString(CultureInfo.InvariantCulture));
            return shorter;
        }
        Debugger.Log("There is no border in " + length.ToString(CultureInfo.InvariantCulture));
        return length;
    }

    public void OnStartAbility()
    {
        Debugger.Log("OnStartAbility");
        IsRotationLocked = true;
        IsMoveLocked = true;
        // From here LifeCycle tests for hits every step, already while the arrow shows; the
        // charge's damage comes in only with OnStartChargeRun.
        IsChargeAttack = true;
        // Arms the blow even if a melee hit has just started the attack cooldown, so the charge
        // does not run through the player harmlessly.
        _canAttack = true;
    }

    public void OnStartChargeRun()
    {
        Damage = BossData.ChargeDamage;
        foreach (var fx in new[] { DashFx, TrailFx })
        {
            if (fx == null) continue;
            fx.SceneObject.SetActive(true);
            fx.Play();
        }
        AnimationController?.Attack();
    }

    public void OnFinishAbility()
    {
        IsChargeAttack = false;
        IsRotationLocked = false;
        IsMoveLocked = false;
        Damage = BossData.DefaultDamage;
        DashFx?.SceneObject.SetActive(false);
        ChargeFx?.SceneObject.SetActive(false);
        TrailFx?.SceneObject.SetActive(false);
        AnimationController?.StopAttack();
    }

    public override void Death()
    {
        base.Death();
        // Both routines move or lock the boss, so they are stopped before they can slide the body
        // along.
        StopRoutine(_chargeLoop);
        StopRoutine(_charge);
        AnimationController?.Die();
    }
}

// ---- Jump boss --------------------------------------------------------------------------------------------------

/// <summary>The jump boss's animator: its clips' events become the boss's jump, landing and swing events.</summary>
public sealed class JumpBossAnimationController : Component
{
    public Animator? Animator { get; set; }
    public JumpBoss? Boss { get; set; }
    public event Action? AttackFinished;
    public event Action? MeleeAttackFinished;
    public event Action? OnEndMeleeAttackAnimation;

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Boss ??= SceneObject.GetComponentInParent<JumpBoss>();
    }

    public void Attack() => Animator?.SetTrigger(BossAnimator.Attack);
    public void MeleeAttack() => Animator?.SetTrigger(BossAnimator.MeleeAttack);
    public void Die() => Animator?.SetTrigger(BossAnimator.Die);
    public void SetMove(bool value) => Animator?.SetBool(BossAnimator.IsMove, value);

    public void SetStun(bool value)
    {
        Animator?.SetBool(BossAnimator.IsStun, value);
        if (value) Animator?.Play("Enemy_Stun");
    }

    public void SetSpeedMove(float value) => Animator?.SetFloat(BossAnimator.WalkSpeed, value / 3.1f);
    public void SetSpeedAttack(float value) => Animator?.SetFloat(BossAnimator.MeleeAttackSpeed, value);
    /// <summary>
    /// Turns a duration into a playback rate: a jump of 2.5 seconds gives 0.4. The time must not be
    /// zero.
    /// </summary>
    public void SetTimeJump(float value) => Animator?.SetFloat(BossAnimator.AttackSpeed, 1f / value);
    /// <summary>
    /// Takes the finished rate; unlike SetTimeJump it does not invert, so AttackImpl passes 1 /
    /// PreloadTime.
    /// </summary>
    public void SetPreloadSpeed(float value) => Animator?.SetFloat(BossAnimator.PreloadSpeed, value);
    public float GetNormalizedPosition() => Animator?.GetFloat(BossAnimator.PositionNormalized) ?? 0f;

    public void OnStartJump() => Boss?.Jump();
    /// <summary>
    /// Despite the name, this is the moment of landing: it leads to JumpBoss.OnLanding, which deals
    /// the jump's damage.
    /// </summary>
    public void HandleAnimatorAttack() => AttackFinished?.Invoke();
    public void HandleMeleeAttack() => MeleeAttackFinished?.Invoke();
    public void EndMeleeAttackAnimation() => OnEndMeleeAttackAnimation?.Invoke();
}

/// <summary>
/// The bat boss: chases, leaps from middle range onto the spot where its target stood (marked by a growing ring on
/// the ground, hurting the target if still near when it lands), and at close range swings in a sector shown as a
/// filling zone.
/// </summary>
public sealed class JumpBoss : BossEnemy
{
    /// <summary>
    /// Starts true, so the first leap needs no wait, unlike the beholder's attacks.
    /// </summary>
    private bool _jumpIsReady = true;
    /// <summary>
    /// Fixed when the wind-up begins; mark, leap and damage all use it, which gives the player time
    /// to step away.
    /// </summary>
    private Vector3 _target;
    /// <summary>
    /// A copy of AttackDuration taken in InitializeData; a later change of the setting does not
    /// reach it until then.
    /// </summary>
    private float _timeJump;
    private float _timerJump;
    private float _meleeTimer;
    /// <summary>
    /// True from the wind-up until ClearFX, a second after the landing, or until a stun; meanwhile
    /// AttackImpl does nothing.
    /// </summary>
    private bool _isAttackInitialized;
    private bool _meleeAttacking;
    // Every swing and landing comes back to these: their tweens are pooled, their callbacks made once.
    private TweenHandle _zoneFill;
    private Action? _clearFx;
    private Action? _onSwingHit;
    private Action? _onSwingEnd;
    private Action? _hideZone;
    private Action<float>? _fillZone;
    private SceneObject? _currentAreaEffect;
    private Orv.Engine.Rendering.ParticleSystem? _particles;
    private SceneObject? _ring;

    public JumpBossData BossData { get; set; } = new();
    public override BossData Settings => BossData;
    protected override string CompletedKey => "JumpBoss_Completed";
    protected override BossSounds Sounds => BossSounds.Jump;
    protected override float WalkSpeedDivisor => 3.1f;
    public JumpBossAnimationController? AnimationController { get; set; }
    public Template? AreaEffectTemplate { get; set; }
    /// <summary>The radial fill of the swing zone (its parent object is the zone).</summary>
    public Image? ZoneMeleeAttack { get; set; }
    public SceneObject? ZoneMeleeAttackObject { get; set; }
    public EaseCurve JumpCurve { get; set; } = EaseCurve.EaseInOut();
    public bool JumpIsReady { get => _jumpIsReady; set => _jumpIsReady = value; }
    public Vector3 AimedSpot => _target;
    public bool IsJumping => _isAttackInitialized;
    public bool IsSwinging => _meleeAttacking;
    public SceneObject? CurrentAreaEffect => _currentAreaEffect;
    /// <summary>
    /// An object set explicitly comes first, otherwise the fill image's parent; null when there is
    /// neither, which callers must allow for.
    /// </summary>
    private SceneObject? Zone => ZoneMeleeAttackObject ?? ZoneMeleeAttack?.SceneObject.Parent;

    /// <summary>
    /// Goes by the stored flag, so the intro returns until this boss has been beaten once; the
    /// beholder goes by the mission instead.
    /// </summary>
    protected override bool IsFirstEncounter() => !(BossCompleted?.Value ?? false);

    protected override string FightMusic() =>
        OverrideSfxSettings ? BackgroundMusic : Random.NextSingle() > 0.5f ? SoundIds.BossCombatBackground : SoundIds.CombatBackground;

    protected override void OnEnableCallback()
    {
        // The clip events are subscribed on enable, so the controller has to be assigned before
        // that; the handlers are taken off again on disable.
        if (AnimationController == null) return;
        AnimationController.AttackFinished += OnLanding;
        AnimationController.MeleeAttackFinished += OnSwingHit;
        AnimationController.OnEndMeleeAttackAnimation += OnSwingEnd;
    }

    protected override void OnDisableCallback()
    {
        base.OnDisableCallback();
        if (AnimationController == null) return;
        AnimationController.AttackFinished -= OnLanding;
        AnimationController.MeleeAttackFinished -= OnSwingHit;
        AnimationController.OnEndMeleeAttackAnimation -= OnSwingEnd;
    }

    public override void InitializeData()
    {
        base.InitializeData();
        CurrentState = EnemyState.Idle;
        _timeJump = BossData.AttackDuration;
        if (Zone is { } zone)
        {
            // Laid flat and turned by half the swing's angle, 45 degrees for a swing of 90. Angle
            // and scale come from the same settings that OnSwingHit tests, so the zone shown and
            // the area hit must be changed together.
            zone.Transform.LocalRotation = MathEx.FromEulerDegrees(90f, 0f, BossData.AngleMeleeAttack / 2f);
            zone.Transform.LocalScale = new Vector3(BossData.MeleeAttackRange);
            zone.SetActive(false);
        }
    }

    public override void LifeCycle()
    {
        // Counted down before the base step, so a cooldown that ends now can be used in the same
        // step.
        CooldownJump();
        CooldownDefaultAttack();
        base.LifeCycle();
    }

    public void CooldownJump()
    {
        if (_jumpIsReady) return;
        _timerJump -= DeltaTime;
        if (_timerJump > 0f) return;
        _jumpIsReady = true;
        _timerJump = BossData.Cooldown;
    }

    public void CooldownDefaultAttack()
    {
        // Stops once below zero, so the timer does not run on while nobody asks for a swing.
        if (_meleeTimer >= 0f) _meleeTimer -= DeltaTime;
    }

    private float Distance => TargetDistance;

    /// <summary>
    /// Changes nothing, so Idle and MoveToTarget may both ask freely; CanMeleeAttack restarts its
    /// timer and must be asked once per decision.
    /// </summary>
    public bool CanAttack() => TargetAlive && Distance < BossData.AttackRange && _jumpIsReady;

    /// <summary>The swing check runs once per cooldown; one that finds the target out of reach waits a whole cooldown again.</summary>
    public bool CanMeleeAttack()
    {
        if (_meleeTimer > 0f) return false;
        _meleeTimer = BossData.MeleeAttackCooldown;
        return !_meleeAttacking && Distance < BossData.MeleeAgroAttackRange;
    }

    public override void Idle()
    {
        base.Idle();
        if (IsDead) return;
        AnimationController?.SetMove(false);
        if (BlockAttackStates) return;
        var d = Distance;
        // Later checks overwrite earlier ones. With a melee reach of 3 and a jump range of 7, an
        // alerted boss with its target at 5 leaps if the jump is ready and chases if not; at 2 it
        // swings once the swing's cooldown has run.
        if (!BlockMoveStates && ((!IsAgro && d < CurrentEnemyData.agroDistance) || (IsAgro && d > BossData.MeleeAgroAttackRange)))
            CurrentState = EnemyState.MoveToTarget;
        if (BossData.MeleeAgroAttackRange < d && d < BossData.AttackRange && CanAttack()) CurrentState = EnemyState.Attack;
        if (CanMeleeAttack()) CurrentState = EnemyState.SecondAttack;
    }

    public override void MoveToTarget()
    {
        var d = Distance;
        // Hands back to Idle, which picks the attack. At a distance of exactly AttackRange the
        // chase goes on, because CanAttack needs it to be smaller.
        if (d <= BossData.MeleeAgroAttackRange || (d <= BossData.AttackRange && CanAttack()))
        {
            CurrentState = EnemyState.Idle;
            return;
        }
        AnimationController?.SetMove(true);
        if (CurrentTarget?.TargetPoint is { } point) NavMeshAgent?.SetDestination(point.Position);
    }

    /// <summary>The jump's wind-up: the spot is aimed and marked, the "Attack" clip brings the leap.</summary>
    public override void AttackImpl()
    {
        if (_isAttackInitialized || CurrentTarget?.TargetPoint is not { } point) return;
        _isAttackInitialized = true;
        // An active agent would pull against the leap, which moves the transform; OnLanding
        // switches it on again.
        if (NavMeshAgent != null) NavMeshAgent.Enabled = false;
        _target = point.Position;
        var dir = _target - Transform.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        AnimationController?.SetPreloadSpeed(1f / BossData.PreloadTime);
        AnimationController?.Attack();
        PrepareAreaEffect();
        // Without a controller there is no clip event to call Jump, so a timer of the same wind-up
        // length does.
        if (AnimationController == null) SceneObject.DelayedCall(BossData.PreloadTime, Jump);
    }

    public void PrepareAreaEffect()
    {
        if (_particles != null) _particles.SceneObject.Destroy();
        _particles = null;
        if (AreaEffectTemplate == null) return;
        // Kept at a height of at least 0.1, so that the mark does not lie level with ground at
        // zero.
        var at = new Vector3(_target.X, MathF.Max(_target.Y, 0.1f), _target.Z);
        var o = World.Container.Instantiate(AreaEffectTemplate, at, Quaternion.Identity, null);
        // AreaEffectSize is the size at which the mark keeps scale 1; the defaults give 5 / 9,
        // about 0.56.
        o.Transform.LocalScale = new Vector3(BossData.DamageRadius / BossData.AreaEffectSize);
        _currentAreaEffect = o;
        var effect = o.GetComponent<AreaEffect>();
        _particles = effect?.ParticleSystem;
        _ring = effect?.Ring;
        _ring?.SetActive(true);
        // An upper limit for marks that ClearFX does not remove: with particles of 1 second and a
        // jump of 2.5 it is 6 seconds. The mark may be gone by then, hence the check in the
        // callback.
        var life = (_particles?.Duration ?? 0f) + 2f * _timeJump;
        o.DelayedCall(life, () => { if (!o.IsDestroyed) o.Destroy(); });
    }

    /// <summary>The leap (the clip's <c>OnStartJump</c>): onto the aimed spot in the jump's time.</summary>
    public void Jump()
    {
        AnimationController?.SetTimeJump(_timeJump);
        AudioManager.Play(SoundIds.BossJump);
        // The landing has one source: the clip's event when there is a controller, the end of this
        // tween when there is none. Taking both would deal the damage twice.
        Transform.JumpTo(_target, 1f, 1, _timeJump).SetEase(JumpCurve).SetLink(SceneObject)
            .OnComplete(() => { if (AnimationController == null) OnLanding(); });
    }

    /// <summary>The landing: the jump's cooldown starts, a target still near the spot is hurt, the ground shakes.</summary>
    private void OnLanding()
    {
        _jumpIsReady = false;
        _timerJump = BossData.Cooldown;
        // A boss killed in mid-leap only hides the ring: no damage, no shake, and the agent stays
        // off.
        if (IsDead)
        {
            _ring?.SetActive(false);
            return;
        }
        // Measured from the aimed spot, not from the boss, so it matches the mark on the ground.
        if (CurrentTarget?.TargetPoint is { } point && Vector3.Distance(point.Position, _target) < BossData.DamageRadius)
        {
            CurrentTarget.ApplyDamage(BossData.Damage);
            AudioManager.Play(SoundIds.BossBatHit);
        }
        PlayAreaEffect();
        if (NavMeshAgent != null)
        {
            // Enabled first, then warped, so that the agent takes up the place to which the tween
            // moved the boss.
            NavMeshAgent.Enabled = true;
            NavMeshAgent.Warp(Transform.Position);
        }
    }

    public void PlayAreaEffect()
    {
        Shakes?.Shake(SceneObject, ShakeType.BossJump, 1, 0f);
        _particles?.Play();
        // The boss stays in its attack state for this second; ClearFX is what returns it to Idle.
        SceneObject.PooledDelayedCall(1f, _clearFx ??= ClearFX);
    }

    private CameraShakingManager? Shakes { get; set; }

    public void Inject(CameraShakingManager shakes) => Shakes = shakes;

    public void ClearFX()
    {
        if (_particles != null) _particles.SceneObject.Destroy();
        _particles = null;
        _isAttackInitialized = false;
        // The call comes a second late, so a death or stun that happened meanwhile must not be
        // overwritten.
        if (CurrentState is not (EnemyState.Death or EnemyState.Stun)) CurrentState = EnemyState.Idle;
    }

    /// <summary>The swing: the zone fills over the swing's time, the "MeleeAttack" clip lands the blow.</summary>
    public override void SecondAttack()
    {
        if (_meleeAttacking) return;
        SetSpeed(0f);
        _meleeAttacking = true;
        ShowZoneMeleeAttack();
        if (CurrentTarget?.TargetPoint is { } point)
        {
            var dir = point.Position - Transform.Position;
            dir.Y = 0f;
            if (dir.LengthSquared() > 1e-8f) Transform.RotateTo(MathEx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY), 0.3f).SetLink(SceneObject);
        }
        AnimationController?.SetSpeedAttack(BossData.MeleeAttackSpeed);
        AnimationController?.MeleeAttack();
        AudioManager.Play(SoundIds.BossBatWhoosh);
        if (AnimationController == null)
        {
            // Stands in for the clip's events: a speed of 2 gives a swing of 0.5 seconds, with the
            // hit at 0.3. The floor of 0.01 avoids a division by zero.
            var swing = 1f / MathF.Max(BossData.MeleeAttackSpeed, 0.01f);
            SceneObject.PooledDelayedCall(swing * 0.6f, _onSwingHit ??= OnSwingHit);
            SceneObject.PooledDelayedCall(swing, _onSwingEnd ??= OnSwingEnd);
        }
    }

    public void ShowZoneMeleeAttack()
    {
        if (ZoneMeleeAttack != null) ZoneMeleeAttack.FillAmount = 0f;
        Zone?.SetActive(true);
        // The fill of an earlier swing would hide the zone when it completes, in the middle of
        // this one.
        _zoneFill.Kill();
        var time = 1f / MathF.Max(BossData.MeleeAttackSpeed, 0.01f);
        if (ZoneMeleeAttack == null)
        {
            // A zone without a fill image shows for the swing's time.
            _zoneFill = SceneObject.PooledDelayedCall(time, _hideZone ??= HideZoneMeleeAttack);
            return;
        }
        // The fill ends at the swing's share of a full circle: 90 degrees gives 0.25.
        _zoneFill = World.Tweens().PooledValue(0f, BossData.AngleMeleeAttack / 360f, time, _fillZone ??= v =>
            {
                if (ZoneMeleeAttack is { } image) image.FillAmount = v;
            })
            .SetLink(SceneObject).OnComplete(_hideZone ??= HideZoneMeleeAttack);
    }

    public void HideZoneMeleeAttack()
    {
        // Stun and death come here too, so a fill still running is ended before the zone is
        // hidden.
        _zoneFill.Kill();
        _zoneFill = default;
        Zone?.SetActive(false);
    }

    private void OnSwingHit()
    {
        if (IsDead || CurrentTarget?.TargetPoint is not { } point) return;
        // Tested when the blow lands, not when the swing starts, so a target that leaves the
        // sector in time is not hurt.
        if (!Balance.IsAvailablePointSector(Transform, point.Position, BossData.AngleMeleeAttack, BossData.MeleeAttackRange)) return;
        CurrentTarget.ApplyDamage(BossData.MeleeDamage);
        // Only a player is pushed as well, with twice the setting: the default of 30 gives 60.
        if (CurrentTarget is IPlayer player) player.ApplyImpact(2f * BossData.MeleeImpact, Transform);
    }

    private void OnSwingEnd()
    {
        if (IsDead) return;
        CurrentState = EnemyState.Idle;
        // The swing clip has to raise its end event, as only this method and a stun clear the flag
        // that blocks the next swing.
        _meleeAttacking = false;
        SetSpeed(RunSpeed);
    }

    public override void Run()
    {
        AnimationController?.SetMove(true);
        Animator?.SetFloat(BossAnimator.WalkSpeed, RunSpeed / 3.1f);
        SetSpeed(RunSpeed);
    }

    public override void SetStunState(bool isStunned)
    {
        if (isStunned)
        {
            SetSpeed(0f);
            // A swing or leap cut short may not send its closing event, so both flags are cleared
            // here and the boss can attack again afterwards.
            _meleeAttacking = false;
            HideZoneMeleeAttack();
            _isAttackInitialized = false;
            if (_currentAreaEffect != null && !_currentAreaEffect.IsDestroyed) _currentAreaEffect.Destroy();
            AnimationController?.SetMove(false);
            AnimationController?.SetStun(true);
            return;
        }
        AnimationController?.SetStun(false);
        SetSpeed(RunSpeed);
    }

    public override void Death()
    {
        // The base call has its own check, but that would not stop the lines after it: Die is a
        // trigger here, and a second call would fire it again.
        if (IsDead) return;
        Debugger.Log("Jump boss died");
        base.Death();
        HideZoneMeleeAttack();
        _ring?.SetActive(false);
        AnimationController?.Die();
    }
}
