using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Combat.Fader
{
    /// <summary>
    /// The full-screen black of a combat scene: its canvas group's opacity fades in and out (ease-in cubic) after a delay;
    /// each call replaces the running fade. Stepped on game time.
    /// </summary>
    public sealed class CombatFader : Component, ICombatFader
    {
        private CanvasGroup? _canvasGroup;
        private readonly List<Segment> _sequence = new(3);
        private int _segment;
        private float _elapsed;

        private readonly record struct Segment(float Duration, float From, float To, bool Tween);

        public CanvasGroup? CanvasGroup
        {
            get => _canvasGroup ??= IsAttached ? GetComponent<CanvasGroup>() : null;
            set => _canvasGroup = value;
        }

        public float Alpha => CanvasGroup?.Alpha ?? 0f;

        public bool IsRunning => _segment < _sequence.Count;

        public void Show(float delayTime, float animationTime) => Fade(0f, 1f, delayTime, animationTime);

        public void Hide(float delayTime, float animationTime) => Fade(1f, 0f, delayTime, animationTime);

        public void ShowAndHide(float animationTime, float pauseTime)
        {
            Stop();
            SetAlpha(0f);
            _sequence.Add(new Segment(animationTime, 0f, 1f, true));
            _sequence.Add(new Segment(pauseTime, 1f, 1f, false));
            _sequence.Add(new Segment(animationTime, 1f, 0f, true));
        }

        public void ShowImmediately()
        {
            Stop();
            SetAlpha(1f);
        }

        public void HideImmediately()
        {
            Stop();
            SetAlpha(0f);
        }

        private void Fade(float from, float to, float delay, float time)
        {
            Stop();
            SetAlpha(from);
            _sequence.Add(new Segment(delay, from, from, false));
            _sequence.Add(new Segment(time, from, to, true));
        }

        private void Stop()
        {
            _sequence.Clear();
            _segment = 0;
            _elapsed = 0f;
        }

        private void SetAlpha(float alpha)
        {
            if (CanvasGroup != null) CanvasGroup.Alpha = alpha;
        }

        protected override void Update() => Tick(World.Time.DeltaTime);

        public void Tick(float dt)
        {
            var left = dt;
            while (_segment < _sequence.Count)
            {
                var s = _sequence[_segment];
                var room = s.Duration - _elapsed;
                if (left < room)
                {
                    _elapsed += left;
                    if (s.Tween) SetAlpha(s.From + (s.To - s.From) * EaseInCubic(_elapsed / s.Duration));
                    return;
                }
                left -= MathF.Max(0f, room);
                if (s.Tween || s.Duration <= 0f) SetAlpha(s.To);
                _segment++;
                _elapsed = 0f;
            }
        }

        public static float EaseInCubic(float t) => t * t * t;
    }
}

namespace Orv.Combat.LowHpWidget
{
    /// <summary>A red pulse over the screen when the player, low on health, has just been hurt: a few blinks, stopped at death.</summary>
    public sealed class LowHpWidget : Component
    {
        private ICombatPlayer? _player;
        private CanvasGroup? _canvasGroup;
        private float? _lastHealth;
        private bool _running;
        private float _t;

        public float LowHpThreshold { get; set; } = 0.2f;

        public float BlinksPerSecond { get; set; } = 1f;

        public int BlinksCount { get; set; } = 2;

        public bool IsBlinking => _running;

        public CanvasGroup? CanvasGroup
        {
            get => _canvasGroup ??= IsAttached ? GetComponent<CanvasGroup>() : null;
            set => _canvasGroup = value;
        }

        public void Inject(ICombatPlayer player) => _player = player;

        protected override void Update() => Tick(World.Time.DeltaTime);

        public void Tick(float dt)
        {
            if (_player == null) return;
            var h = _player.CurrentHealth;
            var previous = _lastHealth ?? h;
            _lastHealth = h;
            if (!_running)
            {
                var max = _player.MaxHealth;
                if (h < previous && max > 0f && h / max <= LowHpThreshold)
                {
                    _running = true;
                    _t = 0f;
                }
                else return;
            }
            if (_player.IsDead)
            {
                Stop();
                return;
            }
            var duration = 1f / BlinksPerSecond * BlinksCount;
            if (_t >= duration)
            {
                Stop();
                return;
            }
            _t += dt;
            if (CanvasGroup != null) CanvasGroup.Alpha = MathF.Abs(MathF.Sin(_t * MathF.PI * BlinksPerSecond));
            if (_t >= duration) Stop();
        }

        private void Stop()
        {
            _running = false;
            if (CanvasGroup != null) CanvasGroup.Alpha = 0f;
        }
    }
}

namespace Orv.Combat.Components
{
    /// <summary>Switches its children on one after another each time it is enabled, starting with the first at once.</summary>
    public sealed class EnableChildrenOneByOne : Component
    {
        private readonly List<SceneObject> _children = new();
        private int _next = -1;
        private float _wait;

        public float Interval { get; set; } = 0.2f;

        protected override void Awake()
        {
            for (var i = 0; i < SceneObject.ChildCount; i++) _children.Add(SceneObject.GetChild(i));
            foreach (var c in _children) c.SetActive(false);
        }

        protected override void OnEnable()
        {
            _next = 0;
            _wait = 0f;
            Step(0f);
        }

        protected override void Update() => Step(World.Time.DeltaTime);

        private void Step(float dt)
        {
            if (_next < 0) return;
            _wait -= dt;
            while (_next < _children.Count && _wait <= 0f)
            {
                var child = _children[_next++];
                if (child.IsDestroyed) continue;
                child.SetActive(true);
                _wait = Interval;
            }
            if (_next >= _children.Count) _next = -1;
        }
    }

    /// <summary>The first time it is enabled, moves its object one level up the hierarchy and removes itself.</summary>
    public sealed class ReparentToGrandparentOnEnabledOnce : Component
    {
        protected override void OnEnable()
        {
            var parent = Transform.Parent;
            Transform.SetParent(parent?.Parent, keepWorldPose: true);
            Destroy();
        }
    }
}
