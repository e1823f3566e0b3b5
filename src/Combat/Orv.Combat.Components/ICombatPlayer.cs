using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;

namespace Orv.Core.Abstractions
{
    /// <summary>The street-mission player character as combat, loot and the scene's services see it.</summary>
    public interface ICombatPlayer : IDamageable, ITeamMember, IAttackable, IDamageModifier, IHealthReadonly
    {
    }
}

namespace Orv.Core.Runtime.Player
{
    /// <summary>Whatever walks on the navigation mesh and can be steered by the scenario: the player, the mobs, the classic enemies.</summary>
    public interface IMovable
    {
        /// <summary>True gives the walker its own steering back; false stops it and takes it away.</summary>
        void SetMoveState(bool isActive);

        /// <summary>A scripted walk to a point; <paramref name="onComplete"/> runs when it ends there (or cannot get there).</summary>
        void MoveTo(Vector3 position, Action? onComplete);

        void MoveTo(IDamageable target);

        void TeleportTo(Transform point);

        void SetSpeed(float speed);

        void ResetSpeed();
    }

    /// <summary>The player's walking as the scenario and the mobs steer it; see the movement controller for the rules.</summary>
    public interface IPlayerMoveController
    {
        /// <summary>Reads the joystick (no deactivation request is held).</summary>
        bool IsActive { get; }

        int DeactivationCount { get; }

        float DefaultMaxSpeed { get; }

        float CurrentSpeed { get; }

        Vector3 MoveDirection { get; }

        bool IsMoving { get; }

        void RequestDeactivation();

        /// <summary>Gives one deactivation request back; without one held it does nothing.</summary>
        void RequestActivation();

        /// <summary>One more deactivation request, the scripted walk stopped, the path cleared, the idle state.</summary>
        void DeactivateControllerAndStop();

        void MoveTo(Vector3 position, Action? onComplete);

        void SetSpeed(float value);

        void TP_Player(Vector3 position, Quaternion rotation);
    }

    /// <summary>The player's animations as the scenario and the tutorial play them.</summary>
    public interface IPlayerAnimation
    {
        void PlayAnimation(string state);

        void SetReload(bool value);

        void StartAiming();

        void StopAiming();
    }

    /// <summary>The spinning ring under the damageable the player aims at.</summary>
    public interface IPlayerWeaponTarget
    {
        bool IsActive { get; }

        void SetTarget(IDamageable damageable);

        void Hide();
    }

    /// <summary>The player's screen panel over its head: health, and the ammunition of a picked-up gun in place of the name.</summary>
    public interface IPlayerUiPanel : IHealthBar
    {
        void SetupFollowTransform(Transform followTransform);

        void ShowPanel();

        void HidePanel();

        void UpdateAmmo(int currentValue, int maxValue);

        void EnableAmmoBar(bool isOn);

        void StartReloadAmmo(float time);

        void StopReloadAmmo();
    }

    /// <summary>
    /// The street-mission player character: a gun that aims and fires by itself at the nearest enemy in its cone, a kick,
    /// automatic reloads, a health with its panel, a movement controller on the joystick and two state machines
    /// (movement: idle, move, transfer, death; attack: idle, find target, attack, kick). The scene binds one as
    /// <see cref="IPlayer"/> and <see cref="ICombatPlayer"/>.
    /// </summary>
    public interface IPlayer : ICombatPlayer, ITransferable, IMovable
    {
        IWeaponView? WeaponView { get; }

        /// <summary>The point the gameplay camera follows.</summary>
        Transform? CameraPoint { get; }

        IHealth? Health { get; }

        IPlayerMoveController? MoveController { get; }

        IPlayerAnimation? AnimationController { get; }

        /// <summary>Pushes the player away from <paramref name="point"/> with an impulse of <paramref name="power"/>.</summary>
        void ApplyImpact(float power, Transform point);

        event Action<WeaponType>? WeaponChanged;

        event Action? AggroStarted;

        event Action? AggroStopped;

        event Action<Damage>? OnPlayerHit;

        event Action? OnDodge;

        /// <summary>While set, the movement controller turns the player towards its current target.</summary>
        bool AimingEnabled { get; }

        void EnableAiming();

        void DisableAiming();

        void InvokeAttack();

        void StartAgro();

        void StopAgro();

        /// <summary>One shooting step at the current target (the attack state runs it every frame).</summary>
        void Shooting();

        /// <summary>The damageable the player aims at, or none.</summary>
        IDamageable? CurrentTarget { get; set; }

        /// <summary>A target the scenario imposed (<see cref="IAttackable.AttackTo"/>), or none.</summary>
        IDamageable? PriorityTarget { get; }

        bool IsTransferring { get; }

        bool IsMoving { get; }

        bool IsIdling { get; }

        /// <summary>The attack machine is in its attack or kick state.</summary>
        bool IsAttacking { get; }

        bool CanReachPriorityTarget();

        IPlayerWeaponTarget? PlayerWeaponTarget { get; }

        /// <summary>The nearest target within the gun's range becomes the current target; whether there is one.</summary>
        bool TryToFindTarget();

        /// <summary>The nearest enemy within <paramref name="maxDistance"/> becomes the current target when there is one.</summary>
        bool TryToFindTarget(float maxDistance, bool checkWalls);

        /// <summary>Turns the player to face its current target over <paramref name="time"/> seconds.</summary>
        void LookToCurrentTarget(float time);

        void ResetPlayer();

        void Respawn();

        /// <summary>Seconds the player must stand on a dropped gun to take it.</summary>
        float PickupTime { get; }

        /// <summary>Hides the player (its object off, out of the targeting cache), for instance while it works a turret.</summary>
        void Shelf();

        void Unshelf();
    }
}

namespace Orv.Core.Runtime.Weapon
{
    /// <summary>
    /// A character's gun in hand, as the rest of the game reaches it: the player's permanent gun (the equipped one, with
    /// its upgrades) and temporary gun (picked up or handed over by the scenario), or an enemy's one gun.
    /// </summary>
    public interface IWeaponView
    {
        event Action<WeaponType>? WeaponChanged;

        event Action? Shoot;

        event Action? OnReloadStateChanged;

        bool HasWeapon { get; }

        WeaponType WeaponType { get; }

        float Range { get; }

        bool IsMagazineEmpty { get; }

        bool IsReloading { get; }

        int CurrentBulletsInMagazine { get; }

        int MagazineCapacity { get; }

        float ReloadTime { get; }

        bool NeedStopToReload { get; }

        /// <summary>The temporary gun is the one in hand.</summary>
        bool IsTemporaryInUse { get; }

        bool IsReloadProhibited { get; }

        float FiringSlowdown { get; }

        SceneObject? CurrentWeaponView { get; }

        /// <summary>The permanent gun (none: no gun in hand); while a temporary gun is in hand it waits behind it.</summary>
        void SetPermanentWeapon(WeaponData? data);

        void SetTemporaryWeapon(WeaponData data);

        /// <summary>The permanent gun comes back into the hand.</summary>
        void RestoreWeapon();

        void SetUnstoppableShooting(bool isOn);

        void SetReloadProhibitedState(bool isProhibited);

        void ForceInstantReload();

        bool TryStartReload();

        void CancelReloading();
    }

    /// <summary>Templates of the gun models and projectiles by catalogue key, for the weapon data that names them.</summary>
    public interface ICombatTemplates
    {
        Template? Find(string key);
    }
}

namespace Orv.Core.Runtime.UI.Pointers
{
    /// <summary>The kinds of off-screen pointer arrows.</summary>
    public enum PointerArrowType
    {
        FINGER = 0,
        RAID = 1,
    }
}

namespace Orv.Core.Runtime.Managers
{
    using Orv.Engine.Rendering;

    /// <summary>
    /// The HUD configuration of the street scenes: the templates of the off-screen pointer arrows by kind, and the
    /// colours characters blink in when hit.
    /// </summary>
    public sealed record UIConfig
    {
        public IReadOnlyDictionary<Orv.Core.Runtime.UI.Pointers.PointerArrowType, Template> pointers { get; init; } =
            new Dictionary<Orv.Core.Runtime.UI.Pointers.PointerArrowType, Template>();

        public Rgba hitColorPlayer { get; init; } = new(255, 60, 40);

        public Rgba hitColorEnemy { get; init; } = new(255, 255, 255);
    }

    /// <summary>The shared data of the street scenes: the HUD configuration and the gun of every weapon type.</summary>
    public interface IGameDataCenter
    {
        UIConfig uIConfig { get; }

        WeaponsKeeper WeaponsKeeper { get; }
    }
}
