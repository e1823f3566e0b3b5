/*
 * Moves dropped loot through the air to its landing place and on to the player, and recycles the
 * objects that show it. The pool hands out a queued view or asks the factory for a new one, which
 * Init ties to its loot id and applier. Drop then starts the flight and Tick advances it phase by
 * phase. A timer or a touch reported by the collector starts the collection, and on arrival the
 * view runs its applier and raises Collected. A view does not go back to the pool by itself; that
 * takes a call to Release.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.DirectControlMissionLoot.Runtime.LootCollectAppliers;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.DirectControlMissionLoot.Runtime
{
    /// <summary>
    /// One dropped batch of loot: it jumps from near the source to its landing point in an arc (tumbling unless told
    /// otherwise), lies for a moment, then flies to the player; on reaching the player its applier acts once and
    /// <see cref="Collected"/> is raised once. Stepped every frame; a view given back to its pool stops at once.
    /// </summary>
    public sealed class LootView : Component, ILootView
    {
        /// <summary>
        /// Dropping leads to WaitingToCollect when AutoCollect is on and to Lying otherwise. Both
        /// can go on to CollectDelay, then Collecting, then Idle, and Stop returns to Idle from
        /// wherever the view is.
        /// </summary>
        private enum Phase
        {
            Idle,
            Dropping,
            WaitingToCollect,
            Lying,
            CollectDelay,
            Collecting,
        }

        private LootViewConfig? _config;
        private ILootCollectApplier? _applier;
        private IPlayer? _player;
        private Phase _phase;
        private Vector3 _startPos;
        private Vector3 _dstPos;
        private Quaternion _startRotation = Quaternion.Identity;
        private Quaternion _tumbleRotation = Quaternion.Identity;
        private Quaternion _dstRotation = Quaternion.Identity;
        private float _duration;
        private float _elapsed;
        /// <summary>
        /// Time left in WaitingToCollect or CollectDelay; the two phases can share it because each
        /// sets it anew on entry.
        /// </summary>
        private float _wait;

        public TrailRenderer? Trail { get; set; }

        public SoundEmitter? CollectSfx { get; set; }

        public bool DropWithRotation { get; set; } = true;

        /// <summary>Degrees per axis of the random final rotation (with tumbling).</summary>
        public Vector3 RandomDstRotation { get; set; } = new(0f, 180f, 0f);

        public bool AutoCollect { get; set; } = true;

        public Random Random { get; set; } = Random.Shared;

        public string ItemId { get; private set; } = string.Empty;

        public long Count { get; private set; }

        public bool DropInProgress => _phase == Phase.Dropping;

        public bool CollectInProgress => _phase is Phase.CollectDelay or Phase.Collecting;

        public Vector3 DropPos => _dstPos;

        public event Action<ILootView>? Collected;

        public void Inject(IPlayer player) => _player = player;

        /// <summary>Stores the loot id and finds the applier on the object.</summary>
        public void Init(string itemId)
        {
            ItemId = itemId;
            // A view without an applier still flies and raises Collected; it just has no effect of
            // its own.
            _applier = GetComponent<ILootCollectApplier>();
        }

        /// <summary>
        /// Overwrites the state of an earlier flight, so a reused view can be dropped again from
        /// whatever phase it is in. The config is kept because Fly and TowardsPlayer read it on
        /// later frames.
        /// </summary>
        public void Drop(Vector3 srcPos, Vector3 dstPos, long count, LootViewConfig config)
        {
            _config = config;
            SetTrail(false);
            Count = count;
            var r = config.StartPosRange;
            // Each axis is shifted separately, so the start lies in a cube with sides of 2r
            // centred on the source, not in a sphere.
            _startPos = srcPos + new Vector3(Uniform(-r, r), Uniform(-r, r), Uniform(-r, r));
            _dstPos = dstPos;
            _duration = config.AnimDropDt;
            Transform.Position = _startPos;
            // Fly leaves the rotation alone in this mode, so it has to be set here.
            if (!DropWithRotation) Transform.Rotation = Quaternion.Identity;
            else
            {
                _startRotation = Euler(Uniform(0f, 360f), Uniform(0f, 360f), Uniform(0f, 360f));
                var d = RandomDstRotation;
                // Builds on the rotation the view has now, which for a reused view is the one its
                // last flight left. With the default range of (0, 180, 0) it is turned about y
                // alone, by -180 to 180 degrees.
                _dstRotation = Transform.Rotation * Euler(Uniform(-d.X, d.X), Uniform(-d.Y, d.Y), Uniform(-d.Z, d.Z));
            }
            _tumbleRotation = Euler(720f * Random.NextSingle(), 360f * Random.NextSingle() + 360f, 720f * Random.NextSingle());
            _elapsed = 0f;
            _startPos = Transform.Position;
            _phase = Phase.Dropping;
        }

        /// <summary>Collects the view now, unless it is still in the air or already on its way.</summary>
        public void Collect()
        {
            // Ignoring the two collecting phases keeps repeated touches from restarting the delay.
            if (_phase is Phase.Idle or Phase.Dropping or Phase.CollectDelay or Phase.Collecting) return;
            StartCollect();
            // The timer in Tick calls StartCollect directly, so this sound belongs to touches and
            // explicit calls.
            CollectSfx?.Play();
        }

        /// <summary>Ends the view's running flight or collection; it stays where it is.</summary>
        public void Stop()
        {
            _phase = Phase.Idle;
            SetTrail(false);
        }

        private void StartCollect()
        {
            _phase = Phase.CollectDelay;
            // The random delay spreads out views whose collection starts in the same frame, so
            // they do not all set off together.
            _wait = Uniform(0.1f, 0.3f);
        }

        /// <summary>
        /// Switching the object off ends its flight too, so a view that is switched on again stays
        /// idle until the next Drop.
        /// </summary>
        protected override void OnDisable() => Stop();

        protected override void Update() => Tick(World.Time.DeltaTime);

        /// <summary>
        /// Handles one phase per call and does not carry leftover time over: when a delay runs out,
        /// movement begins on the next call. Idle and Lying have no case, so time does not change
        /// them.
        /// </summary>
        public void Tick(float dt)
        {
            switch (_phase)
            {
                case Phase.Dropping:
                    Fly(dt);
                    break;
                case Phase.WaitingToCollect:
                    _wait -= dt;
                    if (_wait <= 0f) StartCollect();
                    break;
                case Phase.CollectDelay:
                    _wait -= dt;
                    if (_wait > 0f) break;
                    // Emission was turned off in Drop and starts here, so the trail marks the
                    // flight to the player and not the arc.
                    SetTrail(true);
                    _phase = Phase.Collecting;
                    break;
                case Phase.Collecting:
                    TowardsPlayer(dt);
                    break;
            }
        }

        private void Fly(float dt)
        {
            var config = _config!;
            // Testing before dividing sends a duration of 0 straight to the landing step. Since
            // progress is taken before dt is added, duration 1 with dt 0.25 draws 0, 0.25, 0.5 and
            // 0.75, and the fifth call lands.
            if (_elapsed < _duration)
            {
                var progress = _elapsed / _duration;
                var curve = config.JumpCurve;
                // The curve's X value scales JumpHeight: 0.5 with a height of 2 lifts the view 1
                // above the straight line. A missing or empty curve gives a flat path.
                var height = curve != null && curve.KeyCount > 0 ? curve.Evaluate(progress).X * config.JumpHeight : 0f;
                if (DropWithRotation)
                {
                    var key = config.JumpCurveStopRotationKeyIndex;
                    // Once progress reaches the chosen key's time, the rotation heads for the
                    // resting pose instead of the tumble. An index outside the curve's keys turns
                    // this switch off, and the view tumbles for the whole flight.
                    var bounced = curve != null && key >= 0 && key < curve.KeyCount && progress >= curve.KeyTime(key);
                    Transform.Rotation = Quaternion.Slerp(_startRotation, bounced ? _dstRotation : _tumbleRotation, progress);
                }
                _elapsed += dt;
                var position = Vector3.Lerp(_startPos, _dstPos, Math.Clamp(progress, 0f, 1f));
                Transform.Position = position + new Vector3(0f, height, 0f);
                return;
            }
            var p = Transform.Position;
            // Takes the height from the landing point, removing whatever arc height the last step
            // left; x and z are not touched.
            Transform.Position = new Vector3(p.X, _dstPos.Y, p.Z);
            if (AutoCollect)
            {
                _phase = Phase.WaitingToCollect;
                _wait = config.DelayBeforeCollect;
            }
            else _phase = Phase.Lying;
        }

        private void TowardsPlayer(float dt)
        {
            // The target is looked up again on every call, so the view follows a moving player.
            // While neither point exists it hangs in place, still Collecting, and tries again on
            // the next call.
            var player = _player?.TargetPoint ?? _player?.HitPoint;
            if (player == null) return;
            var target = player.Position + Vector3.UnitY;
            var step = (_config?.CollectDropSpeed ?? 40f) * dt;
            var toTarget = target - Transform.Position;
            // Arrival means that this step would overshoot, which keeps the view from swinging
            // around the target. At speed 40 and dt 0.05 the step is 2, so it arrives once less
            // than 2 units remain. Comparing squares avoids a square root.
            if (step * step > toTarget.LengthSquared())
            {
                Reached();
                return;
            }
            var length = toTarget.Length();
            // With dt 0 the view can sit exactly on the target without counting as arrived; the
            // guard avoids dividing by that zero length.
            if (length > 1e-5f) Transform.Position += toTarget / length * step;
        }

        private void Reached()
        {
            SetTrail(false);
            Trail?.Clear();
            // Set before the calls below, so a Collected handler may release or drop this view
            // again without its new phase being overwritten.
            _phase = Phase.Idle;
            // Runs before the event, so handlers already see what the applier changed, such as a
            // new storage total.
            _applier?.Apply();
            Collected?.Invoke(this);
        }

        /// <summary>The player touched the view: collected unless still dropping or already collecting.</summary>
        public void OnPlayerTouch()
        {
            if (_phase is Phase.WaitingToCollect or Phase.Lying) Collect();
        }

        private void SetTrail(bool on)
        {
            if (Trail != null) Trail.Emitting = on;
        }

        private float Uniform(float min, float max) => min + (max - min) * Random.NextSingle();

        private static Quaternion Euler(float x, float y, float z) => Orv.Engine.MathEx.FromEulerDegrees(x, y, z);
    }

    /// <summary>The view's pick-up trigger: the player's collider (layer 6) touching it collects it.</summary>
    public sealed class LootViewCollector : Component, ITriggerHandler
    {
        private LootView? _view;

        protected override void Awake() => _view = GetComponent<LootView>();

        public void OnTriggerEnter(Collider other) => Touch(other);

        /// <summary>
        /// Touches during the drop are ignored, so a player already inside the trigger when the
        /// view lands is picked up by the stay call, not the enter call.
        /// </summary>
        public void OnTriggerStay(Collider other) => Touch(other);

        private void Touch(Collider other)
        {
            if (other.SceneObject.Layer == Layers.Player) _view?.OnPlayerTouch();
        }
    }

    /// <summary>Makes the views of each loot id from its template, under the factory's object.</summary>
    public sealed class LootViewFactory : Component, IService
    {
        public List<ViewEntry> Views { get; } = new();

        public sealed record ViewEntry(string LootId, Template Template);

        /// <summary>
        /// Returns null when the id is unknown, the template has no LootView or creation throws;
        /// the first and last are logged. If an id is listed twice, its first entry is used.
        /// </summary>
        public LootView? CreateView(string lootId)
        {
            try
            {
                var entry = Views.Find(v => v.LootId == lootId);
                if (entry == null)
                {
                    Debugger.LogError("Unknown loot id: " + lootId);
                    return null;
                }
                var view = World.Instantiate(entry.Template, Transform).GetComponent<LootView>();
                view?.Init(lootId);
                return view;
            }
            catch (Exception e)
            {
                Debugger.LogError(e, this);
                return null;
            }
        }
    }

    /// <summary>Views pooled per loot id: a released view is switched off and queued under its id.</summary>
    public sealed class LootViewPool : Component, ILootViewPool, IService
    {
        private readonly Dictionary<string, Queue<LootView>> _free = new(StringComparer.Ordinal);
        private LootViewFactory? _factory;

        public void Inject(LootViewFactory factory) => _factory = factory;

        public int FreeCount(string lootId) => _free.TryGetValue(lootId, out var q) ? q.Count : 0;

        /// <summary>
        /// A queued view is reused before a new one is made, and it comes back active but idle, so
        /// the caller still has to call Drop. The result is null when the queue is empty and the
        /// factory is missing or fails.
        /// </summary>
        public ILootView? Get(string lootId)
        {
            if (!_free.TryGetValue(lootId, out var queue)) _free[lootId] = queue = new Queue<LootView>();
            var view = queue.Count > 0 ? queue.Dequeue() : _factory?.CreateView(lootId);
            view?.SceneObject.SetActive(true);
            return view;
        }

        public void Release(ILootView view)
        {
            if (view is not LootView lootView) return;
            lootView.Stop();
            lootView.SceneObject.SetActive(false);
            if (!_free.TryGetValue(view.ItemId, out var queue)) _free[view.ItemId] = queue = new Queue<LootView>();
            // Releasing a view twice must not queue it twice, or two later Get calls would hand
            // the same object to two users. The check scans the whole queue.
            if (!queue.Contains(lootView)) queue.Enqueue(lootView);
        }
    }
}

namespace Orv.DirectControlMissionLoot.Runtime.LootCollectAppliers
{
    /// <summary>What a collected view does.</summary>
    public interface ILootCollectApplier
    {
        void Apply();
    }

    /// <summary>Counts the view's loot into the mission's storage (within its budget).</summary>
    public sealed class CashLootApplier : Component, ILootCollectApplier
    {
        private ILootStorage? _storage;
        private LootView? _view;

        public void Inject(ILootStorage storage) => _storage = storage;

        protected override void Awake() => _view = GetComponent<LootView>();

        public void Apply()
        {
            // Covers a call that comes before Awake has found the view.
            _view ??= GetComponent<LootView>();
            // The storage clamps to the budget and the returned amount is ignored: a view of 5
            // with room for 2 adds 2 and is still used up.
            if (_view != null) _storage?.IncrementValue(_view.ItemId, _view.Count);
        }
    }

    /// <summary>Heals the player by a share of the maximum health.</summary>
    public sealed class MedKitLootApplier : Component, ILootCollectApplier
    {
        private IPlayer? _player;

        public float HealPercent { get; set; } = 20f;

        public void Inject(IPlayer player) => _player = player;

        public void Apply()
        {
            // Health that is not IHealable is left alone, but the view still counts as collected.
            if (_player?.Health is IHealable health) health.RestoreHealthPercent(HealPercent);
        }
    }
}
