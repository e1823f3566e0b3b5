using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime.Enemies
{
    public enum ClassEnemyType
    {
        Default = 0,
        Biker = 1,
    }

    /// <summary>The catalogue of enemy templates: the ghetto gangs, the bikers and the bosses, by enemy type.</summary>
    public sealed class EnemyData
    {
        public Dictionary<EnemyType, Template> GettoEnemies { get; } = new();
        public Dictionary<EnemyType, Template> BikerEnemies { get; } = new();
        public Dictionary<EnemyType, Template> Bosses { get; } = new();

        public Template? TemplateOf(ClassEnemyType group, EnemyType type) =>
            (group == ClassEnemyType.Biker ? BikerEnemies : GettoEnemies).TryGetValue(type, out var t) ? t : null;
    }

    /// <summary>A zone where enemies appear: its point, or a random navigable point of its disc.</summary>
    public sealed class AdditiveSpawnPoint : Component
    {
        public Transform? SpawnPosition { get; set; }
        public float RadiusZone { get; set; }
        public Random Random { get; set; } = Random.Shared;

        public Vector3 GetPointZone()
        {
            var centre = (SpawnPosition ?? Transform).Position;
            if (RadiusZone == 0f) return centre;
            var raw = EnemySpawner.RandomInDisc(centre, RadiusZone, Random);
            return NavMeshSystem.Of(World).SamplePosition(raw, out var hit, RadiusZone) ? hit.Position : raw;
        }
    }

    /// <summary>
    /// One group of classic enemies: it creates them from the catalogue's templates around its zone, alerts them all
    /// at once, and reports (and remembers) when every one of them is dead.
    /// </summary>
    public class EnemySpawner : Component
    {
        private readonly List<Enemy> _enemies = new();
        private readonly Action _checkComplete;
        private bool _completedInScene;
        private SavableBool? _isSpawnerCompleted;
        private IInstantiator _instantiator = null!;
        private AdditiveSpawnPoint? _additiveSpawnPoint;

        public EnemySpawner() => _checkComplete = CheckCompleteSpawner;

        public void Inject(EnemyData enemyData, IInstantiator instantiator)
        {
            EnemyCatalogue ??= enemyData;
            _instantiator = instantiator;
        }

        public string SpawnerName { get; set; } = string.Empty;
        /// <summary>One entry per enemy to create, in order.</summary>
        public List<EnemyDataItem> EnemiesData { get; } = new();
        public ClassEnemyType ClassEnemyType { get; set; }
        public float RadiusZone { get; set; } = 3f;
        /// <summary>
        /// The device key the completion is kept under; empty keeps it for the scene only (a mission played again
        /// meets its groups again).
        /// </summary>
        public string CompletionKey { get; set; } = string.Empty;
        public EnemyData? EnemyCatalogue { get; set; }
        public Random Random { get; set; } = Random.Shared;

        public IReadOnlyList<Enemy> Enemies => _enemies;
        public bool IsAgroActive { get; private set; }
        public bool IsSpawnerCompleted => _isSpawnerCompleted?.Value ?? _completedInScene;
        public int LiveEnemiesCount => _enemies.Count(e => !e.IsDead);

        public event Action? SpawnerCompleted;

        protected override void Start() => Initialize();

        public virtual void Initialize()
        {
            _additiveSpawnPoint ??= GetComponent<AdditiveSpawnPoint>();
            if (!string.IsNullOrEmpty(CompletionKey) && _isSpawnerCompleted == null)
                _isSpawnerCompleted = new SavableBool(World.KeyValueStore, CompletionKey);
            foreach (var enemy in _enemies)
            {
                enemy.Died -= _checkComplete;
                enemy.Died += _checkComplete;
            }
        }

        /// <summary>Adds an enemy placed in the scene to the group.</summary>
        public void AddEnemy(Enemy enemy)
        {
            if (_enemies.Contains(enemy)) return;
            _enemies.Add(enemy);
            enemy.Died += _checkComplete;
        }

        /// <summary>Creates the group: one enemy per entry, from the template of its type, at the spawn zone.</summary>
        public virtual void DefaultSpawnEnemies()
        {
            foreach (var entry in EnemiesData)
            {
                var enemy = SpawnOne(entry, ownSpawner: true);
                if (enemy == null) continue;
                AddEnemy(enemy);
            }
        }

        protected Enemy? SpawnOne(EnemyDataItem entry, bool ownSpawner)
        {
            var template = EnemyCatalogue?.TemplateOf(ClassEnemyType, entry.enemyType);
            if (template == null) return null;
            var o = _instantiator.Instantiate(template, GetSpawnPos(), Quaternion.Identity, Transform, active: false);
            var enemy = o.GetComponent<Enemy>();
            if (enemy == null)
            {
                o.Destroy();
                return null;
            }
            enemy.SetData(entry.Copy(), ownSpawner ? this : null);
            o.SetActive(true);
            if (ownSpawner && _additiveSpawnPoint != null) enemy.StartRunToPatrolZone();
            return enemy;
        }

        /// <summary>The zone's point, or a random point of the spawner's disc snapped to the navigation mesh within 3.</summary>
        public Vector3 GetSpawnPos()
        {
            if (_additiveSpawnPoint != null) return _additiveSpawnPoint.GetPointZone();
            var raw = RandomInDisc(Transform.Position, RadiusZone, Random);
            return NavMeshSystem.Of(World).SamplePosition(raw, out var hit, 3f) ? hit.Position : raw;
        }

        internal static Vector3 RandomInDisc(Vector3 centre, float radius, Random random)
        {
            var angle = random.NextSingle() * MathF.PI * 2f;
            var r = MathF.Sqrt(random.NextSingle()) * radius;
            return new Vector3(centre.X + MathF.Cos(angle) * r, centre.Y, centre.Z + MathF.Sin(angle) * r);
        }

        /// <summary>Alerts the whole group once (again only after the group was completed).</summary>
        public void AgroAllSpawner()
        {
            if (IsAgroActive) return;
            IsAgroActive = true;
            foreach (var enemy in _enemies) enemy.ActivateAgro();
        }

        public virtual void CheckCompleteSpawner()
        {
            if (!_enemies.TrueForAll(e => e.IsDead)) return;
            CompleteSpawner();
        }

        protected void CompleteSpawner()
        {
            SetCompleted(true);
            IsAgroActive = false;
            InvokeSpawnerCompleted();
        }

        protected void SetCompleted(bool value)
        {
            if (_isSpawnerCompleted != null) _isSpawnerCompleted.Value = value;
            _completedInScene = value;
        }

        protected void ClearAgro() => IsAgroActive = false;

        public void InvokeSpawnerCompleted() => SpawnerCompleted?.Invoke();

        protected void BindStoredFlag(SavableBool flag) => _isSpawnerCompleted = flag;

        protected override void OnDestroy()
        {
            foreach (var enemy in _enemies) enemy.Died -= _checkComplete;
        }
    }

    /// <summary>
    /// The raid spawner: switched on, it keeps its group coming back — the dead stand up again at a new spawn point with
    /// the raid stats, reusing their objects — and remembers that it works.
    /// </summary>
    public sealed class FreeSpawner : EnemySpawner
    {
        private SavableBool? _isWork;

        public float TimeReset { get; set; }
        public bool IsWorking => _isWork?.Value ?? false;

        public override void Initialize()
        {
            base.Initialize();
            BindStoredFlag(new SavableBool(World.KeyValueStore, SpawnerName + "State"));
            _isWork = new SavableBool(World.KeyValueStore, SpawnerName + "WorkState");
            if (_isWork.Value) Respawn();
        }

        public void Activate()
        {
            if (_isWork != null) _isWork.Value = true;
            Respawn();
        }

        public void Respawn()
        {
            SetCompleted(false);
            if (Enemies.Count == 0)
            {
                DefaultSpawnEnemies();
                return;
            }
            var enemies = Enemies;
            for (var i = 0; i < enemies.Count; i++)
            {
                var enemy = enemies[i];
                enemy.ResetEnemy();
                var at = GetSpawnPos();
                if (enemy.NavMeshAgent != null) enemy.NavMeshAgent.Warp(at);
                else enemy.Transform.Position = at;
                ApplyRaidStats(enemy);
            }
        }

        public override void DefaultSpawnEnemies()
        {
            foreach (var entry in EnemiesData)
            {
                var enemy = SpawnOne(entry, ownSpawner: false);
                if (enemy == null) continue;
                ApplyRaidStats(enemy);
                AddEnemy(enemy);
            }
        }

        private static void ApplyRaidStats(Enemy enemy)
        {
            var type = enemy.EnemyType;
            enemy.SetStats(100f, new Damage { HitPoints = Balance.DamageEnemyForRaid(type) }, Balance.DistanceEnemyForRaid(type), Balance.SpeedAttackEnemyForRaid(type));
        }

        public override void CheckCompleteSpawner()
        {
            var enemies = Enemies;
            for (var i = 0; i < enemies.Count; i++)
                if (!enemies[i].IsDead) return;
            SetCompleted(true);
            ClearAgro();
        }
    }

    /// <summary>
    /// An arena the player enters once: the camera is pinned, the borders close and the boss camera shows for a moment;
    /// the borders open and the camera is released when every spawner of the arena is completed — also when they were
    /// completed before the player came in.
    /// </summary>
    public sealed class FixCameraArea : Component, ITriggerHandler
    {
        private bool _spawnersAreDone;
        private bool _areaTriggerDone;
        private readonly Action _onSpawnerCompleted;
        private IPlayer _player = null!;

        public FixCameraArea() => _onSpawnerCompleted = OnSpawnerCompleted;

        /// <summary>The player whose camera point the pinned camera frames.</summary>
        public void Inject(IPlayer player) => _player = player;

        public SceneObject? FirstSpawner { get; set; }
        public SceneObject? SecondSpawner { get; set; }
        public SceneObject? FixedCamera { get; set; }
        public List<SceneObject> Borders { get; } = new();
        public SceneObject? BossCamera { get; set; }
        public float BossCameraDuration { get; set; } = 4f;
        public List<EnemySpawner> Spawners { get; } = new();

        public bool IsEntered => _areaTriggerDone;
        public bool SpawnersAreDone => _spawnersAreDone;

        public void OnTriggerEnter(Collider other)
        {
            if (_areaTriggerDone || other.SceneObject.GetComponentInParent<IPlayer>() == null) return;
            Enter();
        }

        public void Enter()
        {
            if (_areaTriggerDone) return;
            _areaTriggerDone = true;
            FirstSpawner?.SetActive(false);
            SecondSpawner?.SetActive(true);
            if (FixedCamera != null)
            {
                FixedCamera.SetActive(true);
                if (FixedCamera.GetComponent<VirtualCamera>() is { } cam && _player.CameraPoint is { } point)
                {
                    cam.Follow = point;
                    cam.LookAt = point;
                }
            }
            foreach (var border in Borders) border.SetActive(true);
            StartArea();
        }

        private void StartArea()
        {
            if (BossCamera != null)
            {
                BossCamera.SetActive(true);
                var camera = BossCamera;
                SceneObject.DelayedCall(BossCameraDuration, () => camera.SetActive(false));
            }
            foreach (var spawner in Spawners) spawner.SpawnerCompleted += _onSpawnerCompleted;
            // Groups that were finished before the player came in would never report again.
            OnSpawnerCompleted();
        }

        private void OnSpawnerCompleted()
        {
            if (_spawnersAreDone || !Spawners.TrueForAll(s => s.IsSpawnerCompleted)) return;
            _spawnersAreDone = true;
            foreach (var spawner in Spawners) spawner.SpawnerCompleted -= _onSpawnerCompleted;
            foreach (var border in Borders) border.SetActive(false);
            FixedCamera?.SetActive(false);
        }

        protected override void OnDestroy()
        {
            foreach (var spawner in Spawners) spawner.SpawnerCompleted -= _onSpawnerCompleted;
        }
    }

    /// <summary>Switches objects on and off once all its spawners are completed (every frame it holds, unless enabled already).</summary>
    public sealed class SpawnerCondition : Component
    {
        public List<EnemySpawner> EnemySpawners { get; } = new();
        public List<SceneObject> Enable { get; } = new();
        public List<SceneObject> Disable { get; } = new();
        public bool IsEnabled { get; set; }

        protected override void Update()
        {
            if (IsEnabled || !EnemySpawners.TrueForAll(s => s.IsSpawnerCompleted)) return;
            foreach (var o in Enable) o.SetActive(true);
            foreach (var o in Disable) o.SetActive(false);
        }
    }

    /// <summary>The spinning pointer above a tutorial enemy.</summary>
    public sealed class EnemyPointer : Component
    {
        public Transform? PointerTransform { get; set; }
        public float RotationSpeed { get; set; } = 2f;
        public Enemy? Enemy { get; set; }

        protected override void Awake() => Enemy ??= SceneObject.GetComponentInParent<Enemy>();

        protected override void Update() =>
            PointerTransform?.Rotate(new Vector3(0f, RotationSpeed * World.Time.DeltaTime, 0f));

        public void CheckPointer() => PointerTransform?.SceneObject.SetActive(Enemy?.ShowTutorArrow == true);
    }
}
