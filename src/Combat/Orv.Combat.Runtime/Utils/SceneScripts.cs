using System.Numerics;
using Orv.Analytics.Abstractions;
using Orv.Cameras.Abstractions;
using Orv.AnimatorEvents.Runtime;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime
{
    /// <summary>
    /// The body a fatal hit knocks over: the character's parts with their rigid bodies and colliders. Active, the bodies
    /// fall freely and the colliders are solid; inactive, the bodies are kinematic and the colliders triggers.
    /// </summary>
    public sealed class RagdollCharacter : Component
    {
        private bool _isActiveRagdoll;

        public List<RigidBody> Rigidbodies { get; } = new();
        public List<Collider> Colliders { get; } = new();
        public bool IsActiveRagdoll => _isActiveRagdoll;

        public void ActivateRagdoll()
        {
            if (_isActiveRagdoll) return;
            _isActiveRagdoll = true;
            foreach (var body in Rigidbodies) body.IsKinematic = false;
            foreach (var collider in Colliders)
            {
                collider.Enabled = true;
                collider.IsTrigger = false;
            }
        }

        public void DeactivateRagdoll()
        {
            if (!_isActiveRagdoll) return;
            _isActiveRagdoll = false;
            foreach (var body in Rigidbodies) body.IsKinematic = true;
            foreach (var collider in Colliders)
            {
                collider.Enabled = true;
                collider.IsTrigger = true;
            }
        }

        /// <summary>The body nearest to <paramref name="hitPosition"/> (the first listed on a tie) takes the impulse there.</summary>
        public void Hit(Vector3 force, Vector3 hitPosition)
        {
            try
            {
                RigidBody? nearest = null;
                var best = float.MaxValue;
                foreach (var body in Rigidbodies)
                {
                    var d = Vector3.DistanceSquared(body.Transform.Position, hitPosition);
                    if (d >= best) continue;
                    best = d;
                    nearest = body;
                }
                nearest?.AddForceAtPosition(force, hitPosition, ForceMode.Impulse);
            }
            catch (Exception e)
            {
                Debugger.LogError(e, SceneObject);
            }
        }

        /// <summary>Refills the lists from the object and its active descendants (a builder's aid).</summary>
        public void ConstructRagdoll()
        {
            Rigidbodies.Clear();
            Colliders.Clear();
            Collect(SceneObject);
        }

        private void Collect(SceneObject o)
        {
            Rigidbodies.AddRange(o.GetComponents<RigidBody>());
            Colliders.AddRange(o.GetComponents<Collider>());
            for (var i = 0; i < o.ChildCount; i++)
            {
                var child = o.GetChild(i);
                if (child.ActiveSelf) Collect(child);
            }
        }
    }

    /// <summary>A place the player's entry pins: its borders and its camera are on while the player is inside.</summary>
    public sealed class CameraCommitTrigger : Component, ITriggerHandler
    {
        public List<SceneObject> Borders { get; } = new();
        public SceneObject? VirtualCamera { get; set; }

        public void OnTriggerEnter(Collider other) => Switch(other, true);

        public void OnTriggerExit(Collider other) => Switch(other, false);

        private void Switch(Collider other, bool on)
        {
            if (other.SceneObject.GetComponentInParent<IPlayer>() == null) return;
            foreach (var border in Borders) border.SetActive(on);
            VirtualCamera?.SetActive(on);
        }
    }

    /// <summary>The bouncing arrow over an enemy or a mob that the tutorial points at; it faces the camera about the vertical.</summary>
    public sealed class ArrowPointer : Component
    {
        private Camera? _mainCamera;
        private Sequence? _tweenSequence;

        public void Inject(IGameplayCamera gameplayCamera) => _mainCamera = gameplayCamera.Camera;

        public Transform? AnimatedTransform { get; set; }
        public float JumpHeight { get; set; } = 0.4f;
        public float Duration { get; set; } = 0.8f;
        public bool LookAtCamera { get; set; } = true;

        protected override void Start()
        {
            if (AnimatedTransform is not { } t) return;
            var start = t.LocalPosition;
            _tweenSequence = World.Tweens().Sequence()
                .Append(t.LocalMoveTo(start + new Vector3(0f, JumpHeight, 0f), Duration / 2f).SetEase(Ease.Linear))
                .Append(t.LocalMoveTo(start, Duration / 2f).SetEase(Ease.Linear));
            _tweenSequence.SetAutoKill(false).SetLoops(-1).SetLink(SceneObject);
        }

        protected override void Update()
        {
            if (!LookAtCamera || AnimatedTransform is not { } t || _mainCamera is not { } camera) return;
            var to = camera.Transform.Position - t.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) t.Rotation = MathEx.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }

        public void SetActive(bool isActive) => AnimatedTransform?.SceneObject.SetActive(isActive);

        protected override void OnDestroy() => _tweenSequence?.Kill();
    }

    /// <summary>The game's balance constants and the small rules read from them.</summary>
    public static class Balance
    {
        public const float PERCENT_SLOW_SPEED_ENEMY_BULLET = 0.1f;
        public const float DEAD_BODY_TIME = 7f;
        public const int CHAIN_AGRO = 0;
        public const int PLAYER_BULLET_AOE = 0;
        public const float RADIUS_AOE_BULLET = 5.0f;
        public const float DAMAGE_AOE_BULLET = 10.0f;

        /// <summary>True when <paramref name="point"/> is within <paramref name="distance"/> of <paramref name="from"/> and at most <paramref name="angle"/> degrees off its forward axis.</summary>
        public static bool IsAvailablePointSector(Transform? from, Vector3 point, float angle, float distance)
        {
            if (from == null || Vector3.Distance(from.Position, point) > distance) return false;
            var to = point - from.Position;
            if (to.LengthSquared() < 1e-12f) return true;
            var cos = Vector3.Dot(Vector3.Normalize(from.Forward), Vector3.Normalize(to));
            if (cos >= 1f) return true;
            return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI <= angle;
        }

        public static float DistanceEnemyForRaid(EnemyType type) => type switch
        {
            EnemyType.GunEnemy => 7f,
            EnemyType.AkEnemy => 6f,
            _ => 2f,
        };

        public static float DamageEnemyForRaid(EnemyType type) => 10f;

        public static float SpeedAttackEnemyForRaid(EnemyType type) => type switch
        {
            EnemyType.GunEnemy => 0.7f,
            EnemyType.AkEnemy => 2f,
            _ => 1f,
        };

        public static float GetStatUpgradeTime(int level) => level;
    }

    /// <summary>Shows a help bubble's object only when something asks for it.</summary>
    public sealed class HelpHint : Component
    {
        public SceneObject? Bubble { get; set; }

        protected override void Start() => Bubble?.SetActive(false);
    }

    /// <summary>Watches the frame rate: every check period it reports a mean below the border to analytics.</summary>
    public sealed class LowFpsWatcher : Component
    {
        public const int Frames = 50;

        private readonly float[] _deltaTimeArray = new float[Frames];
        private int _lastFrameIndex;
        private float _lowFpsTimer;
        private IAnalytics? _analytics;

        public void Inject(Optional<IAnalytics> analytics) => _analytics = analytics.Value;

        public float LowFpsCheckTime { get; set; } = 10f;
        public int LowFpsBorder { get; set; } = 25;

        protected override void Update() => Step(World.Time.UnscaledDeltaTime);

        public void Step(float unscaledDelta)
        {
            _deltaTimeArray[_lastFrameIndex] = unscaledDelta;
            _lastFrameIndex = (_lastFrameIndex + 1) % Frames;
            _lowFpsTimer += unscaledDelta;
            if (_lowFpsTimer < LowFpsCheckTime) return;
            _lowFpsTimer = 0f;
            if (_analytics == null) return;
            var sum = 0f;
            foreach (var d in _deltaTimeArray) sum += d;
            if (sum <= 0f) return;
            var fps = (int)Math.Round(Frames / sum, MidpointRounding.ToEven);
            if (fps < LowFpsBorder) _analytics.SendLowFpsEvent(fps);
        }
    }
}

namespace Orv.Core.Runtime.Utils
{
    /// <summary>An animator event that shakes the camera from its object.</summary>
    public sealed class CameraShakeHandler : EngineAnimatorEventHandler
    {
        private CameraShakingManager? _cameraShakeService;

        public void Inject(CameraShakingManager shakes) => _cameraShakeService = shakes;

        public ShakeType ShakeType { get; set; } = ShakeType.Grenade;
        public int Count { get; set; } = 1;
        public float Gap { get; set; }

        public override void Invoke() => _cameraShakeService?.Shake(SceneObject, ShakeType, Count, Gap);
    }

    /// <summary>A named, stored number that tells its listeners when it changes.</summary>
    public sealed class GameVariableDouble
    {
        private readonly SavableDouble _stored;

        public GameVariableDouble(IKeyValueStore store, string key) : this(store, key, 0d) { }

        public GameVariableDouble(IKeyValueStore store, string key, double defaultValue, string uiName = "")
        {
            _stored = new SavableDouble(store, key, defaultValue);
            UiName = uiName;
            Value = _stored.Value;
        }

        public string UiName { get; set; }

        public event Action<double>? OnValueChanged;

        public double Value
        {
            get => _stored.Value;
            set
            {
                _stored.Value = value;
                OnValueChanged?.Invoke(value);
            }
        }

        public static GameVariableDouble operator +(GameVariableDouble a, GameVariableDouble b) { a.Value += b.Value; return a; }
        public static GameVariableDouble operator +(GameVariableDouble a, double b) { a.Value += b; return a; }
        public static GameVariableDouble operator -(GameVariableDouble a, GameVariableDouble b) { a.Value -= b.Value; return a; }
        public static GameVariableDouble operator -(GameVariableDouble a, double b) { a.Value -= b; return a; }
        public static GameVariableDouble operator *(GameVariableDouble a, GameVariableDouble b) { a.Value *= b.Value; return a; }
        public static GameVariableDouble operator *(GameVariableDouble a, double b) { a.Value *= b; return a; }
    }

    /// <summary>A sound that loops at its object while the object is enabled.</summary>
    public sealed class LoopSfx : Component
    {
        private EventInstance? _loopInstance;

        public string EventReference { get; set; } = string.Empty;
        public EventInstance? Instance => _loopInstance;

        protected override void OnEnable()
        {
            if (string.IsNullOrEmpty(EventReference) || !SoundSystem.Of(World).TryCreateInstance(EventReference, out var instance)) return;
            _loopInstance = instance;
            instance.AttachedTo = Transform;
            Debugger.Log("enable loop " + SceneObject.Name);
            instance.Start();
        }

        protected override void OnDisable()
        {
            if (_loopInstance is not { IsValid: true } instance) return;
            instance.Stop(AudioStopMode.AllowFadeout);
            instance.Release();
            _loopInstance = null;
        }
    }
}
