/*
 * Presents the player's actions and condition through animation, sound, vibration and effects.
 * PlayerAnimationController writes named animator parameters when it is called and swaps the
 * controller for the gun in hand. AimBoneRotator and AnimLayerWeightSetter hold no reference to
 * it: they read bools from an animator in LateUpdate, so the names they are given must match the
 * ones being set. PlayerFxManager and LowHpSound react to events of the player and the health, and
 * they release their subscriptions when destroyed or disabled. Classes with an Inject method need
 * it called before their first sound, vibration or popup, because those fields have no fallback.
 */
using System.Numerics;
using Orv.AnimatorTools;
using Orv.AudioSystem.Abstractions;
using Orv.CityLife.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Extensions.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.FloatTextManager.Runtime;
using Orv.Ui.Platform;

namespace Orv.Core.Runtime.Player;

/// <summary>The player's animator parameter names and its animator set per gun family.</summary>
public sealed class PlayerAnimationSettings : MovementAnimationSettings
{
    public Animator? Animator { get; set; }
    /// <summary>
    /// A null or empty name here turns the matching action into a no-op, because the controller's
    /// Set and Reset skip such names.
    /// </summary>
    public string Aiming { get; set; } = "Attack";
    public string ShotParameter { get; set; } = "Impact";
    public string Reloading { get; set; } = "IsReloading";
    public string BreakReloading { get; set; } = "BreakReloading";
    public string KickAttack { get; set; } = "KickAttack";
    public string KickSpeed { get; set; } = "KickSpeedCoefficient";
    public string TransferJump { get; set; } = "TransferJump";
    public string Death { get; set; } = "Death";
    public string RespawnParameter { get; set; } = "Respawn";
    public string SpeedMove { get; set; } = "SpeedMove";

    public RuntimeAnimatorController? ShotgunController { get; set; }
    public RuntimeAnimatorController? RifleController { get; set; }
    public RuntimeAnimatorController? RocketLauncherController { get; set; }
    public RuntimeAnimatorController? FlamethrowerController { get; set; }
    public RuntimeAnimatorController? SmgController { get; set; }
    public RuntimeAnimatorController? DefaultController { get; set; }

    /// <summary>The animator set of a gun family; none for the revolver and for no gun.</summary>
    public RuntimeAnimatorController? GetAnimatorForWeapon(WeaponType type) => type switch
    {
        WeaponType.AK or WeaponType.SniperRifle => RifleController,
        WeaponType.Shotgun => ShotgunController,
        WeaponType.SMG => SmgController,
        WeaponType.RocketLauncher => RocketLauncherController,
        WeaponType.Flamethrower => FlamethrowerController,
        _ => null,
    };
}

/// <summary>
/// Turns the player's actions into animator parameters (aiming, shots, reloads, kick, jump, death, respawn) and gives
/// the animator the set of the gun in hand. It sits on the animator's object: the kick and jump clips call its
/// animation-event receivers by name.
/// </summary>
public sealed class PlayerAnimationController : Component, IKickAnimation, ITransferAnimation, IPlayerAnimation
{
    private IAudioManager _audio = null!;
    /// <summary>
    /// Unscaled time of the last reload that made a sound; a silent reload does not move it. Start
    /// also sets it, so a reload begun within the first three seconds after that is silent.
    /// </summary>
    private double _lastReloading;
    private RuntimeAnimatorController? _defaultController;
    /// <summary>
    /// Kept apart from the controller field because the animator's first controller can itself be
    /// null, so null there cannot mean "not read yet".
    /// </summary>
    private bool _defaultKnown;

    public void Inject(IAudioManager audio) => _audio = audio;

    public PlayerAnimationSettings? PlayerParameters { get; set; }
    public AnimatorParametersSetter? Setter { get; set; }
    public Animator? Animator { get; set; }

    /// <summary>The animated model (put back in place when the player is reset).</summary>
    public Transform? Model { get; set; }

    public event Action? OnKickAnimationKickMoment;
    public event Action? OnKickAnimationFinish;
    public event Action? OnTransferAnimationStart;
    public event Action? OnTransferAnimationFinish;

    /// <summary>
    /// Looked up on first use and then kept. While the lookup finds nothing it is repeated on the
    /// next access, and callers skip their work through the null checks.
    /// </summary>
    private PlayerAnimationSettings? Settings => PlayerParameters ??= GetComponent<PlayerAnimationSettings>();
    private AnimatorParametersSetter? Parameters => Setter ??= GetComponent<AnimatorParametersSetter>();
    /// <summary>
    /// An animator assigned directly wins, then the one named in the settings, then one on this
    /// object.
    /// </summary>
    private Animator? TheAnimator => Animator ??= Settings?.Animator ?? GetComponent<Animator>();

    protected override void Start() => _lastReloading = World.Time.UnscaledTime;

    public Vector3 KickerPosition => Transform.Position;

    public void StartAiming() => Set(Settings?.Aiming);

    public void StopAiming() => Reset(Settings?.Aiming);

    public void SetReload(bool value)
    {
        var since = (int)(World.Time.UnscaledTime - _lastReloading);
        // Formatted only when debug messages are on: every reload passes here.
        if (Debugger.DebuggerConfig is { EnableDebugMessage: true, ShowMessagesInBuild: true })
            Debugger.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Time since last reloading {0}", since));
        // The cast drops the fraction, so the sound needs three full seconds: 2.9 s gives 2 and
        // stays silent, 3.0 s gives 3 and plays. Only the sound is limited; the reloading
        // parameter below is still set or reset on every call.
        if (since > 2 && value)
        {
            _audio.Play(SoundIds.GunReload);
            _lastReloading = World.Time.UnscaledTime;
        }
        if (value) Set(Settings?.Reloading);
        else Reset(Settings?.Reloading);
    }

    public void BreakReload() => Set(Settings?.BreakReloading);

    public void PlayKickAnimation() => Set(Settings?.KickAttack);

    public void SetKickAnimationSpeedCoefficient(float value)
    {
        var name = Settings?.KickSpeed;
        if (!string.IsNullOrEmpty(name)) Parameters?.Set(name, value);
    }

    public void PlayTransferAnimation(TransferType transferType)
    {
        // Other transfer types leave the animator untouched; TransferState still moves the player
        // for them.
        if (transferType == TransferType.Jump) Set(Settings?.TransferJump);
    }

    public void Shot() => Set(Settings?.ShotParameter);

    public void PlayDeathAnimation()
    {
        Set(Settings?.Death);
        StopAiming();
    }

    public void Respawn()
    {
        StopAiming();
        Set(Settings?.RespawnParameter);
    }

    public void PlayAnimation(string state) => Parameters?.Play(state);

    /// <summary>The animator set of the gun family; the set the animator first had for a gun without one.</summary>
    public void ChangeWeapon(WeaponType type)
    {
        var animator = TheAnimator;
        if (animator == null) return;
        var set = Settings?.GetAnimatorForWeapon(type);
        if (set != null)
        {
            // The first controller must be read before the assignment below overwrites it, and
            // only once, or a gun's set would be remembered as the default. Until a gun with its
            // own set arrives nothing has been replaced, so a gun without one needs no restoring.
            if (!_defaultKnown)
            {
                _defaultController = animator.Controller;
                _defaultKnown = true;
            }
            // Guns can share a set: going from AK to SniperRifle finds RifleController already in
            // place and assigns nothing, so AnimLayerWeightSetter sees no change and does not
            // restart its fade.
            if (!ReferenceEquals(animator.Controller, set)) animator.Controller = set;
        }
        else if (_defaultKnown && _defaultController != null && !ReferenceEquals(animator.Controller, _defaultController))
        {
            animator.Controller = _defaultController;
        }
    }

    public RuntimeAnimatorController? RememberedDefault => _defaultController;

    public void AnimationEvent_KickAnimationKickMoment() => OnKickAnimationKickMoment?.Invoke();

    public void AnimationEvent_KickAnimationFinish()
    {
        Debugger.Message("FINISH KICK");
        OnKickAnimationFinish?.Invoke();
    }

    public void AnimationEvent_TransferAnimationStart() => OnTransferAnimationStart?.Invoke();

    public void AnimationEvent_TransferAnimationFinish() => OnTransferAnimationFinish?.Invoke();

    public void OnReloaded() { }
    public void OnShoot() { }
    public void StepLeftSound() { }
    public void ChangeSpeed(float value) { }

    private void Set(string? name)
    {
        if (!string.IsNullOrEmpty(name)) Parameters?.Set(name);
    }

    private void Reset(string? name)
    {
        if (!string.IsNullOrEmpty(name)) Parameters?.Reset(name);
    }
}

public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// While the animator's aiming bool is set, turns a bone (the spine) after all animation so that its chosen axis points
/// along the root's forward on the ground, at most <see cref="RotationSpeed"/> degrees per second (0: at once).
/// </summary>
public sealed class AimBoneRotator : Component
{
    /// <summary>
    /// Hash of AimTriggerName, taken once in Start; changing the name later has no effect on which
    /// bool is read.
    /// </summary>
    private int _aimTriggerIndex;

    public Transform? Root { get; set; }
    public Animator? Animator { get; set; }
    public Transform? Bone { get; set; }
    /// <summary>
    /// The default equals the default of PlayerAnimationSettings.Aiming, the parameter StartAiming
    /// sets. Rename both together, or the bone stops following the aim.
    /// </summary>
    public string AimTriggerName { get; set; } = "Attack";
    public float RotationSpeed { get; set; }
    public Axis RotationAxis { get; set; } = Axis.Y;

    protected override void Start()
    {
        // Root has to be settled first, because the animator search on the next line starts from
        // its object.
        Root ??= Transform;
        Animator ??= Root.SceneObject.GetComponentInChildren<Animator>();
        _aimTriggerIndex = Animator.StringToHash(AimTriggerName);
    }

    protected override void LateUpdate()
    {
        if (Animator == null || Bone == null || Root == null || !Animator.GetBool(_aimTriggerIndex)) return;
        var forward = Root.Forward.Flat();
        var parent = Bone.Parent;
        // The result is written to LocalRotation, so the direction must be expressed in the
        // parent's space; without a parent, world space serves as local space.
        var local = parent != null ? parent.InverseTransformDirection(forward) : forward;
        // A direction of almost no length, as when the root faces straight up or down and
        // flattening leaves nothing, cannot be normalized, so the bone keeps its pose for this
        // frame.
        if (local.Length() < 0.00001f) return;
        local = Vector3.Normalize(local);
        var axis = RotationAxis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        var goal = MathEx.FromToRotation(axis, local);
        // The goal replaces the bone's whole local rotation and is not added to the animated pose.
        // With a speed of 180 and a frame of 0.02 s the bone turns at most 3.6 degrees in that
        // frame; zero or a negative speed snaps to the goal.
        Bone.LocalRotation = RotationSpeed > 0f ? MathEx.RotateTowards(Bone.LocalRotation, goal, RotationSpeed * World.Time.DeltaTime) : goal;
    }
}

/// <summary>Fades an animator layer in while at least one of its flags (bools) is set and out when none is.</summary>
public sealed class AnimLayerWeightSetter : Component
{
    private int[] _hashes = [];
    /// <summary>
    /// Stays at -1 when the animator or the layer is missing, and LateUpdate then does nothing. It
    /// is looked up only in Start, so the controllers swapped in later need the layer at the same
    /// index.
    /// </summary>
    private int _layerIndex = -1;
    /// <summary>
    /// The state last faded to; null means none yet, which matches neither true nor false and so
    /// forces a fade on the next LateUpdate.
    /// </summary>
    private bool? _active;
    private RuntimeAnimatorController? _seenSet;
    private TweenHandle _weightTween;
    private Animator? _fading;
    private Action<float>? _setWeight;

    public Animator? Animator { get; set; }
    public string LayerName { get; set; } = "Upper";
    public float ActiveWeight { get; set; } = 1f;
    public float InactiveWeight { get; set; }
    public float ActivationTime { get; set; } = 0.1f;
    public float DeactivationTime { get; set; } = 1f;
    public List<string> Flags { get; } = new();
    public bool ResetOnDeactivation { get; set; }

    protected override void Start()
    {
        Animator ??= GetComponent<Animator>();
        // The flags are hashed once, so names added to the list after Start are not watched. With
        // an empty list the layer counts as inactive.
        _hashes = Flags.Select(Animator.StringToHash).ToArray();
        _seenSet = Animator?.Controller;
        _layerIndex = Animator?.GetLayerIndex(LayerName) ?? -1;
        if (_layerIndex < 0) Debugger.LogError("Can't find layer " + LayerName);
    }

    protected override void LateUpdate()
    {
        var animator = Animator;
        if (animator == null || _layerIndex < 0) return;
        var active = false;
        foreach (var hash in _hashes) active |= animator.GetBool(hash);
        // A swapped controller starts the fade again even when the flags have not changed, so that
        // the layer is brought to its proper weight under the new set.
        if (_active == active && ReferenceEquals(_seenSet, animator.Controller)) return;
        FadeLayer(animator, active);
    }

    private void FadeLayer(Animator animator, bool active)
    {
        // The running fade must end before the target fields change, because its callback reads
        // them and would write its old weights to the new target.
        _weightTween.Kill();
        // Starting from the present weight avoids a jump when a fade is interrupted: a fade-out
        // caught at 0.4 rises from 0.4 to ActiveWeight, still over the full ActivationTime.
        var from = animator.GetLayerWeight(_layerIndex);
        _fading = animator;
        _fadingLayer = _layerIndex;
        // One delegate is created and reused for later fades; it captures no animator or layer,
        // which is why those are passed through fields.
        _weightTween = World.Tweens().PooledValue(from, active ? ActiveWeight : InactiveWeight, active ? ActivationTime : DeactivationTime, _setWeight ??= SetWeight)
            .SetLink(SceneObject);
        _active = active;
        _seenSet = animator.Controller;
    }

    private int _fadingLayer;

    private void SetWeight(float weight)
    {
        // The tween is linked to this component's object, while the animator may sit on another
        // one that is destroyed earlier.
        if (_fading is { IsDestroying: false } animator) animator.SetLayerWeight(_fadingLayer, weight);
    }

    protected override void OnDisable()
    {
        if (ResetOnDeactivation) _active = null;
    }
}

/// <summary>
/// The player's feedback: a hit sounds, vibrates, shows its number, bursts the hit particles and blinks the body; a dodge
/// says so; death vibrates and sounds. While a fight lasts 2 s the police siren sounds, and distant noises play now and then.
/// </summary>
public sealed class PlayerFxManager : Component
{
    public const float POLICE_ALARM_TIME = 2f;
    public const float RANDOM_DISTANT_SFX_PERIOD = 1.3f;
    public const string WoundHit = "sound_player_wound_hit";
    public const string PoliceSiren = "sound_police_siren";
    public static readonly IReadOnlyList<string> EventNames = ["sound_distant_shot", "sound_distant_explosion", "sound_distant_dogs_barking"];

    private IGameDataCenter _dataCenter = null!;
    private IFloatTextManager _floatText = null!;
    private IAudioManager _audio = null!;
    private IVibrationService _vibration = null!;
    private IPlayer? _player;
    private Tween? _colorTween;
    private float _agroTimer;
    /// <summary>
    /// True from the start of aggro until it stops or the siren sounds, whichever comes first, so
    /// it does not cover the rest of a longer fight.
    /// </summary>
    private bool _isAgroTimerActive;
    private float _distantFxTimer;
    private readonly MaterialPropertyBlock _blink = new();

    public void Inject(IGameDataCenter dataCenter, IFloatTextManager floatText, IAudioManager audio, IVibrationService vibration)
    {
        _dataCenter = dataCenter;
        _floatText = floatText;
        _audio = audio;
        _vibration = vibration;
    }

    /// <summary>The body's renderers (the blink colours them).</summary>
    public List<MeshRenderer> BodyRenderers { get; } = new();
    public ParticleSystem? FxImpact { get; set; }
    public Random Random { get; set; } = Random.Shared;

    public bool IsAgroTimerActive => _isAgroTimerActive;
    public int SirensPlayed { get; private set; }
    public int DistantPlayed { get; private set; }
    public float BlinkValue { get; private set; }

    protected override void Start()
    {
        _player = GetComponent<IPlayer>();
        // Without a player no event arrives, so the aggro timer never starts and Update plays
        // nothing.
        if (_player == null) return;
        _player.OnPlayerHit += OnHit;
        _player.OnDodge += OnDodge;
        _player.Died += OnDied;
        _player.AggroStarted += OnAggroStarted;
        _player.AggroStopped += OnAggroStopped;
    }

    protected override void OnDestroy()
    {
        if (_player == null) return;
        _player.OnPlayerHit -= OnHit;
        _player.OnDodge -= OnDodge;
        _player.Died -= OnDied;
        _player.AggroStarted -= OnAggroStarted;
        _player.AggroStopped -= OnAggroStopped;
    }

    public void PlayHit() => FxImpact?.Play();

    public void ShowTextPopup(string value, NumberType type) => _floatText.ShowNumbers(Transform, type, value);

    private void OnHit(Damage hit)
    {
        _audio.Play(WoundHit);
        _vibration.PlayVibration(VibrationType.PlayerDamage);
        PlayHit();
        // Damage that truncates to zero shows no number: 0.6 is hidden, 1.2 is shown. The sound,
        // vibration, particles and blink happen either way.
        if (float.IsPositiveInfinity(hit.HitPoints) || MathF.Truncate(hit.HitPoints) != 0f) ShowTextPopup(hit.HitPoints.FormatForHP(), NumberType.Damage);
        Blink();
    }

    private void Blink()
    {
        // A second hit during a blink restarts it from zero; two live tweens would overwrite each
        // other's value.
        _colorTween?.Kill();
        var color = _dataCenter.uIConfig.hitColorPlayer;
        var target = new Vector4(color.RFloat, color.GFloat, color.BFloat, 1f);
        Apply(0f, target);
        // Two yoyo loops of 0.1 s take the value from 0 to 1 and back, so a blink lasts 0.2 s and
        // ends on 0, which clears the override.
        _colorTween = World.Tweens().Value(0f, 1f, 0.1f, t => Apply(t, target)).SetLoops(2, LoopType.Yoyo).SetLink(SceneObject);
    }

    private void Apply(float t, Vector4 color)
    {
        BlinkValue = t;
        _blink.SetColor(MaterialProperty.EmissionColor, color * t);
        _blink.SetFloat(MaterialProperty.Intencity, 1f);
        foreach (var r in BodyRenderers)
        {
            // At zero the property block is removed rather than set to black, so the material's
            // own emission returns. Renderers already being destroyed are skipped.
            if (!r.IsDestroying) r.SetPropertyBlock(t > 0f ? _blink : null);
        }
    }

    private void OnDodge() => ShowTextPopup("Dodge", NumberType.Damage);

    private void OnDied()
    {
        _vibration.PlayVibration(VibrationType.PlayerDeath);
        _audio.Play(SoundIds.PlayerDeath);
    }

    private void OnAggroStarted()
    {
        // A repeated start must not reset the count, or frequent starts would keep the siren from
        // ever reaching its two seconds.
        if (_isAgroTimerActive) return;
        _isAgroTimerActive = true;
        _agroTimer = 0f;
    }

    private void OnAggroStopped()
    {
        _isAgroTimerActive = false;
        _agroTimer = 0f;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_isAgroTimerActive)
        {
            _agroTimer += dt;
            if (_agroTimer >= POLICE_ALARM_TIME)
            {
                // Clearing the flag makes the siren play once per aggro start; another needs a new
                // AggroStarted event.
                _isAgroTimerActive = false;
                _agroTimer = 0f;
                _audio.Play(PoliceSiren);
                SirensPlayed++;
                Debugger.Log("Play police alarm");
            }
        }
        _distantFxTimer += dt;
        // This timer runs outside fights too, so the wait for the first noise depends on where it
        // stands. If aggro starts at 0 s on it, the one check inside the two seconds comes after
        // 1.3 s; if it starts at 1.0 s, checks come after about 0.3 s and 1.6 s and two noises
        // play.
        if (_distantFxTimer < RANDOM_DISTANT_SFX_PERIOD) return;
        _distantFxTimer = 0f;
        if (!_isAgroTimerActive) return;
        _audio.Play(EventNames[Random.Next(EventNames.Count)]);
        DistantPlayed++;
        Debugger.Log("DISTANT FX");
    }
}

/// <summary>The low-health loop: it sounds while the health is below its threshold of the maximum.</summary>
public sealed class LowHpSound : Component
{
    private IAudioManager _audio = null!;
    private Health? _health;
    private bool _isLowHpPlaying;

    public void Inject(IAudioManager audio) => _audio = audio;

    public float LowHpThreshold { get; set; } = 0.2f;

    public bool IsLowHpPlaying => _isLowHpPlaying;

    protected override void OnEnable()
    {
        _health ??= GetComponent<Health>();
        if (_health == null) return;
        // Subscribing here and unsubscribing in OnDisable keeps the handlers single however often
        // the component is switched off and on.
        _health.HealthChanged += OnHealthChanged;
        _health.Died += Stop;
    }

    protected override void OnDisable()
    {
        if (_health != null)
        {
            _health.HealthChanged -= OnHealthChanged;
            _health.Died -= Stop;
        }
        Stop();
    }

    private void OnHealthChanged(Health health)
    {
        // The maximum is tested first to avoid dividing by zero. The comparison is strict: with a
        // threshold of 0.2, health of 19 out of 100 starts the loop and 20 out of 100 stops it.
        if (health.MaxHealth > 0f && health.CurrentHealth / health.MaxHealth < LowHpThreshold)
        {
            if (_isLowHpPlaying) return;
            _isLowHpPlaying = true;
            _audio.Play(SoundIds.PlayerLowHpLoop);
            return;
        }
        Stop();
    }

    private void Stop()
    {
        // Only a loop started here is stopped, so the calls from healing, death and disabling can
        // overlap without sending a second stop.
        if (!_isLowHpPlaying) return;
        _audio.Stop(SoundIds.PlayerLowHpLoop);
        _isLowHpPlaying = false;
    }
}

/// <summary>A spinning shield decoration.</summary>
public sealed class ShieldView : Component
{
    public float RotationSpeed { get; set; } = 90f;

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: at 90 degrees per
    /// second a full turn takes 4 s.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * MathEx.AngleAxis(RotationSpeed * World.Time.DeltaTime, Vector3.UnitY);
}
