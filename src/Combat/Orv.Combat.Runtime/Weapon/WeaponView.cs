using System.Numerics;
using Orv.Analytics.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;
using Orv.WeaponSystem.Abstractions;

namespace Orv.Core.Runtime.Utils
{
    public static class LayerUtils
    {
        /// <summary>The render and physics layer of the object and of all its descendants.</summary>
        public static void SetLayerRecursively(SceneObject obj, int layer) => Layers.SetLayerRecursively(obj, layer);
    }
}

namespace Orv.Core.Runtime.Weapon
{
    /// <summary>The effect of a shot on a gun model (a muzzle flash, a recoil pose).</summary>
    public interface IShotEffect
    {
        void Play();
    }

    /// <summary>The muzzle of a gun model: shots leave from its position.</summary>
    public sealed class ShotPoint : Component
    {
    }

    /// <summary>Sets a bool of an animator for a moment after each shot; a shot during the effect prolongs it.</summary>
    public sealed class ShotEffectAnimatorState : Component, IShotEffect
    {
        private float _autoDisableTimer;
        private int _stateParameterHash;
        private bool _isActive;

        public Animator? Animator { get; set; }
        public string StateParameterName { get; set; } = "Shot";
        public float AutoDisableDelay { get; set; } = 0.5f;
        public List<Action> OnPlayEvent { get; } = new();
        public List<Action> OnStopEvent { get; } = new();

        public bool IsActive => _isActive;

        protected override void Start()
        {
            _stateParameterHash = Animator.StringToHash(StateParameterName);
            _isActive = false;
            Animator?.SetBool(_stateParameterHash, false);
            foreach (var a in OnStopEvent) a();
        }

        public void Play()
        {
            _autoDisableTimer = AutoDisableDelay;
            if (_isActive) return;
            _isActive = true;
            Animator?.SetBool(_stateParameterHash, true);
            foreach (var a in OnPlayEvent) a();
        }

        protected override void Update()
        {
            if (!_isActive) return;
            _autoDisableTimer -= World.Time.DeltaTime;
            if (_autoDisableTimer > 0f) return;
            _isActive = false;
            Animator?.SetBool(_stateParameterHash, false);
            foreach (var a in OnStopEvent) a();
        }
    }

    /// <summary>Plays a particle system (the muzzle flash) at every shot.</summary>
    public sealed class ShotEffectParticleSystem : Component, IShotEffect
    {
        private bool _found;

        public ParticleSystem? ParticleSystem { get; set; }

        public bool HasParticleSystem => Find() != null;

        private ParticleSystem? Find()
        {
            if (!_found)
            {
                _found = true;
                ParticleSystem ??= SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            }
            return ParticleSystem;
        }

        protected override void Start() => Find();

        public void Play() => Find()?.Play();
    }

    /// <summary>The list of guns the player's weapon view turns a gun id into (the combat tables' guns, models resolved).</summary>
    public sealed class WeaponSystemConnector : Component
    {
        public List<WeaponData> WeaponDatas { get; } = new();

        public void Inject(ICombatDataProvider data, ICombatTemplates templates)
        {
            if (WeaponDatas.Count > 0) return;
            foreach (var weapon in data.Weapons.Values) WeaponDatas.Add(weapon.WithTemplates(templates.Find));
        }

        /// <summary>The first gun of the list with that id, or none.</summary>
        public WeaponData? GetDataById(long id)
        {
            foreach (var data in WeaponDatas)
            {
                if (data.WeaponId == id) return data;
            }
            return null;
        }
    }

    /// <summary>
    /// Gives a character its gun: the gun's rules (<see cref="WeaponLogic"/>), its model in the hand and the shot from the
    /// model's muzzle at a damageable's hit point with the model's shot effect. The player's view holds a permanent gun
    /// (the equipped one, with its upgrades) and a temporary one (picked up, or given by the scenario); an enemy's view
    /// holds one. Only the gun in hand is ticked: a permanent gun waiting behind a temporary one neither reloads nor cools.
    /// </summary>
    public sealed class WeaponView : Component, IWeaponReloadDispatcher, IWeaponView
    {
        private IWeaponSystem _weaponSystem = null!;
        private WeaponSystemConnector? _weaponSystemConnector;
        private WeaponLogic? _currentWeapon;
        private WeaponLogic? _permanentWeapon;
        private WeaponLogic? _temporaryWeapon;
        private SceneObject? _currentWeaponView;
        private Transform? _shotPoint;
        private IShotEffect? _shotEffect;
        private IDamageModifier[] _damageModifiers = [];
        private bool _isPlayerWeapon;
        private bool _isReloadProhibited;
        private bool _isInitialized;

        public void Inject(IWeaponSystem weaponSystem) => _weaponSystem = weaponSystem;

        /// <summary>The gun a player's view starts with instead of the equipped one; an enemy's only gun.</summary>
        public WeaponData? DefaultWeapon { get; set; }

        /// <summary>Where gun models are attached (the hand).</summary>
        public Transform? WeaponParent { get; set; }

        /// <summary>The random source of the critical rolls and the spread (shared randomness when none).</summary>
        public Random? Random { get; set; }

        public event Action<WeaponType>? WeaponChanged;
        public event Action? Shoot;
        public event Action? OnReloadStateChanged;

        public WeaponLogic? CurrentWeapon => _currentWeapon;
        public WeaponLogic? PermanentWeapon => _permanentWeapon;
        public WeaponLogic? TemporaryWeapon => _temporaryWeapon;
        public Transform? ShotPoint => _shotPoint;
        public bool IsPlayerWeapon => _isPlayerWeapon;

        public SceneObject? CurrentWeaponView => _currentWeaponView;
        public bool HasWeapon => _currentWeapon != null;
        public WeaponType WeaponType => _currentWeapon?.Type ?? WeaponType.None;
        public float Range => _currentWeapon?.Range ?? 0f;
        public bool IsMagazineEmpty => _currentWeapon?.IsMagazineEmpty ?? true;
        public bool IsReloading => _currentWeapon?.IsReloading ?? false;
        public int CurrentBulletsInMagazine => _currentWeapon?.CurrentBulletsInMagazine ?? 0;
        public int MagazineCapacity => _currentWeapon?.MagazineCapacity ?? 0;
        public float ReloadTime => _currentWeapon?.ReloadTime ?? 0f;
        public bool NeedStopToReload => false;
        public bool IsTemporaryInUse => _temporaryWeapon != null && ReferenceEquals(_currentWeapon, _temporaryWeapon);
        public int WeaponAnimationId => _currentWeapon?.WeaponAnimationId ?? 0;
        public float FiringSlowdown => _currentWeapon?.FiringSlowdown ?? 1f;
        public bool IsReloadProhibited => _isReloadProhibited;

        /// <summary>Once per component: the damage modifiers of the object by priority (ties in component order) and the connector.</summary>
        public void Initialize()
        {
            if (_isInitialized) return;
            _isInitialized = true;
            _damageModifiers = GetComponents<IDamageModifier>()
                .Select((m, i) => (m, i))
                .OrderBy(p => p.m.ModifierPriority).ThenBy(p => p.i)
                .Select(p => p.m).ToArray();
            _weaponSystemConnector = GetComponent<WeaponSystemConnector>();
        }

        /// <summary>The player's two guns, both new: the permanent one the default gun or else the equipped one.</summary>
        public void InitializeForPlayer()
        {
            Initialize();
            _isPlayerWeapon = true;
            var pool = PrefabsPool.GetDefault(World);
            _permanentWeapon = new WeaponLogic(_damageModifiers, this, pool, Random);
            _temporaryWeapon = new WeaponLogic(_damageModifiers, null, pool, Random);
            var start = DefaultWeapon ?? _weaponSystemConnector?.GetDataById(_weaponSystem.EquipedWeaponID);
            SetPermanentWeapon(start);
            _permanentWeapon.EnableFireRateControl(true);
            _temporaryWeapon.EnableFireRateControl(true);
        }

        /// <summary>An enemy's one gun, with the enemy's own attack and magazine records.</summary>
        public void InitializeForNpc(Orv.Combat.Config.Weapon.WeaponAttackConfig attack, Orv.Combat.Config.Weapon.WeaponMagazineConfig magazine)
        {
            Initialize();
            _isPlayerWeapon = false;
            _permanentWeapon = new WeaponLogic(_damageModifiers, null, PrefabsPool.GetDefault(World), Random);
            _temporaryWeapon = null;
            SetPermanentWeapon(DefaultWeapon);
            _permanentWeapon.Reset(attack);
            _permanentWeapon.Reset(magazine);
            _permanentWeapon.EnableFireRateControl(true);
        }

        public void SetPermanentWeapon(WeaponData? data)
        {
            if (data == null)
            {
                SetAsCurrent(null);
                return;
            }
            if (_permanentWeapon == null) return;
            _permanentWeapon.SetData(data);
            if (_isPlayerWeapon && TryGetWeaponAccountStats(data.WeaponId, out var hitPoints, out var speed, out var crit))
                _permanentWeapon.ApplyAccountStats(hitPoints, speed, crit);
            if (!IsTemporaryInUse) SetAsCurrent(_permanentWeapon);
        }

        public void SetTemporaryWeapon(WeaponData data)
        {
            if (_temporaryWeapon == null)
            {
                Debugger.LogError("Temporary weapon was not initialized");
                return;
            }
            _temporaryWeapon.SetData(data);
            SetAsCurrent(_temporaryWeapon);
        }

        public void RestoreWeapon() => SetAsCurrent(_permanentWeapon);

        public bool TryGetWeaponAccountStats(long weaponId, out float hitPoints, out float shootPerSecond, out long critPercentage)
        {
            if (_weaponSystem.WeaponsMap.TryGetValue(weaponId, out var weapon))
            {
                hitPoints = weapon.CurrentDamage;
                shootPerSecond = weapon.CurrentSpeed;
                critPercentage = weapon.CurrentCritPercentage;
                return true;
            }
            hitPoints = 0f;
            shootPerSecond = 0f;
            critPercentage = 0;
            return false;
        }

        private void SetAsCurrent(WeaponLogic? logic)
        {
            _currentWeapon = null;
            if (_currentWeaponView != null)
            {
                _currentWeaponView.Destroy();
                _currentWeaponView = null;
            }
            _shotPoint = null;
            _shotEffect = null;
            if (logic != null)
            {
                _currentWeapon = logic;
                ShowModel(logic);
            }
            Debugger.Message(SceneObject.Name + " - WEAPON CHANGED");
            WeaponChanged?.Invoke(_currentWeapon?.Type ?? WeaponType.None);
        }

        private void ShowModel(WeaponLogic logic)
        {
            if (logic.WeaponPrefab is not { } prefab) return;
            var model = World.Instantiate(prefab, WeaponParent ?? Transform);
            Layers.SetLayerRecursively(model, SceneObject.Layer);
            _currentWeaponView = model;
            _shotPoint = model.GetComponentInChildren<ShotPoint>(includeInactive: true)?.Transform;
            _shotEffect = model.GetComponentInChildren<IShotEffect>(includeInactive: true) ?? model.AddComponent<ShotEffectParticleSystem>();
        }

        /// <summary>The root of the gun model only.</summary>
        public void SetLayerWeaponObj(int layer)
        {
            if (_currentWeaponView != null) _currentWeaponView.Layer = layer;
        }

        /// <summary>A shot at the target's hit point from the muzzle, when the gun may fire now; the shot sound and effect play.</summary>
        public bool TryShoot(IDamageable? target, IAttackable owner, bool slowBullet = false)
        {
            if (target?.HitPoint is not { } hitPoint || _shotPoint == null || _currentWeapon == null) return false;
            if (!_currentWeapon.TryShoot(_shotPoint.Position, hitPoint.Position, owner)) return false;
            _currentWeapon.PlayShootSfx(SceneObject, _isPlayerWeapon);
            _shotEffect?.Play();
            Shoot?.Invoke();
            return true;
        }

        public bool TryStartReload() => !_isReloadProhibited && _currentWeapon != null && _currentWeapon.TryStartReload();

        public void CancelReloading() => _currentWeapon?.CancelReloading();

        public void SetReloadProhibitedState(bool isProhibited) => _isReloadProhibited = isProhibited;

        public void ForceInstantReload() => _permanentWeapon?.ForceInstantReload();

        public void SetUnstoppableShooting(bool isOn) => _permanentWeapon?.SetUnstoppableShooting(isOn);

        public void ResetNextShootCooldown(float newTime) => _currentWeapon?.ResetNextShootCooldown(newTime);

        public void StartFirstShootCooldown() => _currentWeapon?.StartFirstShootCooldown();

        public void InvokeReloadStateChanged() => OnReloadStateChanged?.Invoke();

        protected override void Update()
        {
            var current = _currentWeapon;
            if (current == null) return;
            if (current.IsReloading && _isReloadProhibited) current.CancelReloading();
            current.Tick(World.Time.DeltaTime);
        }
    }

    /// <summary>
    /// The spinning ring under the damageable the player aims at: it pops up under the target's marker point and shrinks
    /// away when hidden, coming back under the player.
    /// </summary>
    public sealed class PlayerWeaponTarget : Component, IPlayerWeaponTarget
    {
        private bool _isActive;
        private TweenHandle _scaleTween;
        private Action? _goHome;

        /// <summary>The part that spins.</summary>
        public Transform? RotateObj { get; set; }

        /// <summary>Degrees per second.</summary>
        public float SpeedRotation { get; set; } = 90f;

        /// <summary>Where the marker goes back to when hidden (the player).</summary>
        public Transform? Home { get; set; }

        public bool IsActive => _isActive;

        public void SetTarget(IDamageable damageable)
        {
            _scaleTween.Kill();
            var point = damageable.TargetPoint;
            if (point != null) Transform.SetParent(point, keepWorldPose: false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalScale = Vector3.Zero;
            _scaleTween = Transform.PooledScaleTo(new Vector3(damageable.TargetIndicatorScale), 0.3f).SetEase(Ease.OutBack).SetLink(SceneObject);
            _isActive = true;
        }

        public void Hide()
        {
            if (!_isActive) return;
            _isActive = false;
            Transform.LocalScale = Vector3.One;
            _scaleTween.Kill();
            _scaleTween = Transform.PooledScaleTo(Vector3.Zero, 0.2f).SetEase(Ease.InBack).SetLink(SceneObject).OnComplete(_goHome ??= GoHome);
        }

        private void GoHome()
        {
            if (Home == null || Home.SceneObject.IsDestroying) return;
            Transform.SetParent(Home, keepWorldPose: false);
            Transform.LocalPosition = Vector3.Zero;
        }

        protected override void Update()
        {
            if (!_isActive || RotateObj == null) return;
            var heading = MathEx.ToEulerDegrees(RotateObj.Rotation).Y + SpeedRotation * World.Time.DeltaTime;
            RotateObj.Rotation = MathEx.FromEulerDegrees(0f, heading, 0f);
        }

        protected override void OnDestroy() => Debugger.Message("PLAYER TARGET DESTROYED");
    }

    /// <summary>
    /// A gun lying in the street: the player who stands on it for the pickup time takes it as its temporary gun (the first
    /// approach takes this drop's own time, later ones the player's). It is gone after its life time.
    /// </summary>
    public sealed class WeaponDrop : Component, ITriggerHandler
    {
        private IGameDataCenter _dataCenter = null!;
        private IAudioManager _audio = null!;
        private IAnalytics _analytics = null!;
        private float _pickupTimer;
        private float _timer;
        private IPlayer? _player;
        private bool _isPickupInProgress;

        public void Inject(IGameDataCenter dataCenter, IAudioManager audio, IAnalytics analytics)
        {
            _dataCenter = dataCenter;
            _audio = audio;
            _analytics = analytics;
        }

        public ImageProgressBar? ProgressBar { get; set; }
        public WeaponType WeaponType { get; set; } = WeaponType.None;
        public WeaponData? WeaponData { get; set; }
        public float LifeTime { get; set; } = 10f;
        public float PickupTime { get; set; } = 3f;

        public bool IsPickupInProgress => _isPickupInProgress;

        public bool PickedUp { get; private set; }

        /// <summary>Starts its life again (a drop taken from the pool).</summary>
        protected override void OnEnable()
        {
            _timer = 0f;
            _player = null;
            _isPickupInProgress = false;
            PickedUp = false;
            ProgressBar?.SceneObject.SetActive(false);
        }

        public void OnTriggerEnter(Collider other)
        {
            if (other.GetComponentInParent<IPlayer>() is not { } player) return;
            _player = player;
            _pickupTimer = PickupTime;
            _isPickupInProgress = true;
            ProgressBar?.SceneObject.SetActive(true);
        }

        public void OnTriggerExit(Collider other)
        {
            if (other.GetComponentInParent<IPlayer>() is not { } player || !ReferenceEquals(player, _player)) return;
            _player = null;
            PickupTime = player.PickupTime;
            _isPickupInProgress = false;
            ProgressBar?.SceneObject.SetActive(false);
        }

        protected override void Update()
        {
            var dt = World.Time.DeltaTime;
            _timer += dt;
            if (_isPickupInProgress)
            {
                _pickupTimer -= dt;
                if (_pickupTimer <= 0f)
                {
                    _isPickupInProgress = false;
                    Pickup();
                }
                else
                {
                    ProgressBar?.SetValueInstant(PickupTime - _pickupTimer, PickupTime);
                }
            }
            if (_timer >= LifeTime && !SceneObject.IsDestroying) SceneObject.Destroy();
        }

        private void Pickup()
        {
            if (PickedUp || _player == null) return;
            Debugger.Log("PICKUP GUN");
            var data = WeaponData ?? (_dataCenter.WeaponsKeeper.TryGet(WeaponType, out var kept) ? kept : null);
            if (data == null)
            {
                Debugger.LogError("Can't find weapon for Type: " + WeaponType);
                return;
            }
            PickedUp = true;
            _audio.Play(SoundIds.GunPickup);
            _player.WeaponView?.SetTemporaryWeapon(data);
            var name = WeaponType != WeaponType.None ? WeaponType.ToString() : WeaponData?.WeaponType.ToString() ?? "None";
            _analytics.SendPickupWeapon(name);
            SceneObject.Destroy();
        }
    }

    /// <summary>Makes a dying character drop a gun (once), with the given chance.</summary>
    public sealed class WeaponDropper : Component
    {
        private IDamageable? _damageable;
        private bool _isDropped;

        public Template? WeaponDropTemplate { get; set; }
        public float DropWeaponProbability { get; set; }
        public Random Random { get; set; } = Random.Shared;

        public bool IsDropped => _isDropped;

        protected override void Awake() => _damageable = GetComponent<IDamageable>();

        protected override void OnEnable()
        {
            _damageable ??= GetComponent<IDamageable>();
            if (_damageable != null) _damageable.Died += OnDied;
        }

        protected override void OnDisable()
        {
            if (_damageable != null) _damageable.Died -= OnDied;
        }

        private void OnDied()
        {
            if (Random.NextSingle() < DropWeaponProbability) Drop();
        }

        public void Drop()
        {
            if (_isDropped) return;
            _isDropped = true;
            SoundSystem.Of(World).PlayOneShot("event:/ItemDrop", Vector3.Zero);
            if (WeaponDropTemplate == null) return;
            var p = Transform.Position;
            var drop = PrefabsPool.GetDefault(World).Get(WeaponDropTemplate, new Vector3(p.X, 1f, p.Z), Quaternion.Identity, null);
            if (drop == null) return;
            var f = Transform.Forward;
            var reach = ThrowReach(p, new Vector3(f.X, 0f, f.Z));
            drop.Transform.JumpTo(new Vector3(p.X + reach * f.X, 0f, p.Z + reach * f.Z), 2f, 1, 0.5f).SetLink(drop);
        }

        /// <summary>How far ahead the gun is thrown.</summary>
        public const float ThrowDistance = 2f;

        /// <summary>How far short of a wall or fence in the way the gun lands, so that it stays on the player's side.</summary>
        public const float WallClearance = 0.6f;

        /// <summary>Height above the feet at which the way ahead is looked along (under the lowest cover wall).</summary>
        public const float WallRayHeight = 0.5f;

        /// <summary>
        /// The throw's length along <paramref name="flat"/> (the forward direction, unit length in the ground plane):
        /// <see cref="ThrowDistance"/>, or short of the first wall within it (trigger volumes are not walls).
        /// </summary>
        private float ThrowReach(Vector3 from, Vector3 flat)
        {
            var length = flat.Length();
            if (length <= 1e-4f) return ThrowDistance;
            var direction = flat / length;
            var origin = new Vector3(from.X, from.Y + WallRayHeight, from.Z);
            if (!PhysicsWorld.Of(World).Raycast(origin, direction, out var hit, ThrowDistance + WallClearance, Orv.Combat.Mob.Logic.MobUtils.LayerWalls, QueryTriggerInteraction.Ignore))
                return ThrowDistance;
            return Math.Clamp(hit.Distance - WallClearance, 0f, ThrowDistance);
        }

        public void SetProbability(float probability) => DropWeaponProbability = probability;
    }

    /// <summary>A developer's switch: the top-row digits 1 to 6 give the view the revolver, AK, shotgun, sniper rifle, SMG or rocket launcher.</summary>
    public sealed class WeaponTester : Component
    {
        private static readonly (Key Key, WeaponType Type)[] Keys =
        [
            (Key.Digit1, WeaponType.Revolver), (Key.Digit2, WeaponType.AK), (Key.Digit3, WeaponType.Shotgun),
            (Key.Digit4, WeaponType.SniperRifle), (Key.Digit5, WeaponType.SMG), (Key.Digit6, WeaponType.RocketLauncher),
        ];

        private IGameDataCenter _dataCenter = null!;

        public void Inject(IGameDataCenter dataCenter) => _dataCenter = dataCenter;

        public WeaponView? WeaponView { get; set; }

        protected override void Update()
        {
            if (WeaponView == null) return;
            foreach (var (key, type) in Keys)
            {
                if (World.Input.GetKeyDown(key) && _dataCenter.WeaponsKeeper.TryGet(type, out var data)) WeaponView.SetPermanentWeapon(data);
            }
        }
    }
}
