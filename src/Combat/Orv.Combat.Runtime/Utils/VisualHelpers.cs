using System.Collections;
using System.Numerics;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Tools;

/// <summary>A rank-up's punch of scale with its particle bursts (<see cref="Play"/>, also "Play (Manual)" in the editor).</summary>
public sealed class RankUpAnimator : Component
{
    private Sequence? _seq;
    private float _scaleDuration = 0.3f;

#pragma warning disable IDE1006 // the artists' field names
    /// <summary>Target to animate (the component's own transform when unset).</summary>
    public Transform? target { get; set; }
    public Vector3 scalePunch { get; set; } = new(1.15f, 1.15f, 1f);
    public float scaleDuration { get => _scaleDuration; set => _scaleDuration = MathF.Max(0f, value); }
    public List<Orv.Engine.Rendering.ParticleSystem?> particlesToPlay { get; } = new();
    public bool stopEffectsOnDisable { get; set; } = true;
#pragma warning restore IDE1006

    public Sequence? Running => _seq;

    protected override void Awake() => target ??= Transform;

    public void Play()
    {
        _seq?.Kill();
        var t = target ?? Transform;
        _seq = World.Tweens().Sequence();
        _seq.AppendCallback(PlayEffects);
        _seq.Join(t.PunchScale(scalePunch - Vector3.One, scaleDuration, 10, 1f));
        _seq.SetLink(SceneObject);
    }

    private void PlayEffects()
    {
        foreach (var particles in particlesToPlay)
        {
            if (particles == null) continue;
            particles.Stop(withChildren: true, clear: true);
            particles.Play(withChildren: true);
        }
    }

    protected override void OnDisable()
    {
        _seq?.Kill();
        _seq = null;
        if (!stopEffectsOnDisable) return;
        foreach (var particles in particlesToPlay) particles?.Stop(withChildren: true, clear: true);
    }
}

/// <summary>A light sweep over a UI element every 4 s of real time while its canvas is shown (once it has been switched on).</summary>
public sealed class Shining : Component
{
    public const float Period = 4f;
    public const float SweepTime = 1f;

    private UiShineEffect? _image;
    private Tween? _tweenDelay;
    private Tween? _tweenShine;
    private bool _hasRootCanvas;
    private bool _currentState;

    public Canvas? RootCanvas { get; set; }
    public UiShineEffect? Image => _image;
    public bool IsShining => _tweenDelay is { IsActive: true };

    protected override void Start()
    {
        _image = SceneObject.GetComponent<UiShineEffect>();
        RootCanvas ??= SceneObject.GetComponentInParent<Canvas>();
        _hasRootCanvas = RootCanvas != null;
        _currentState = _hasRootCanvas && CanvasShown();
    }

    private bool CanvasShown() => RootCanvas is { } c && c.SceneObject.ActiveInHierarchy && c.Enabled;

    protected override void Update()
    {
        if (!_hasRootCanvas) return;
        var shown = CanvasShown();
        if (shown == _currentState) return;
        KillTweens();
        _currentState = shown;
        if (shown) StartShining();
    }

    private void StartShining()
    {
        if (_image is not { } image) return;
        _tweenDelay = World.Tweens().Sequence().AppendCallback(() =>
        {
            image.Location = 1f;
            _tweenShine?.Kill();
            _tweenShine = World.Tweens().Value(1f, 0f, SweepTime, v => image.Location = v).SetEase(Ease.Linear).SetUpdate(true)
                .OnComplete(() => image.Location = 1f).OnKill(() => image.Location = 1f);
        }).AppendInterval(Period).SetLoops(-1).SetUpdate(true).SetLink(SceneObject);
    }

    private void KillTweens()
    {
        _tweenDelay?.Kill();
        _tweenShine?.Kill();
        _tweenDelay = null;
        _tweenShine = null;
    }

    protected override void OnDestroy()
    {
        KillTweens();
        _currentState = false;
    }
}

/// <summary>Keeps its object upright (world rotation none) whatever its parent does.</summary>
public sealed class ConstantRotate : Component
{
    protected override void Update() => Transform.Rotation = Quaternion.Identity;
}

/// <summary>Swings its object along world x: start + distance × sin(game time × speed).</summary>
public sealed class MoveArrow : Component
{
#pragma warning disable IDE1006
    public float speed { get; set; } = 20f;
    public float distance { get; set; } = 5f;
    public Vector3 startPosition { get; private set; }
#pragma warning restore IDE1006

    protected override void Start() => startPosition = Transform.Position;

    protected override void Update() =>
        Transform.Position = startPosition + new Vector3(distance * MathF.Sin((float)World.Time.Time * speed), 0f, 0f);
}

namespace Orv.Core.Runtime.Utils
{
    /// <summary>Turns about its own up axis at <see cref="speedRotation"/> degrees a second.</summary>
    public sealed class RotationObj : Component
    {
#pragma warning disable IDE1006
        public float speedRotation { get; set; }
#pragma warning restore IDE1006

        protected override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speedRotation * World.Time.DeltaTime * MathF.PI / 180f);
    }

    /// <summary>Moves out along <see cref="Influence"/> and back once per duration, by a curve (linear: out to half and back).</summary>
    public sealed class ArrowAnimator : Component
    {
        private Vector3 _originalPosition;
        private float _elapsedTime;

        public Vector3 Influence { get; set; } = new(1f, 0f, 0f);
        public EaseCurve MoveCurve { get; set; } = EaseCurve.Linear();
        public float MoveDuration { get; set; } = 1f;
        public bool Loop { get; set; } = true;

        protected override void Start() => _originalPosition = Transform.LocalPosition;

        protected override void Update() => Step(World.Time.DeltaTime);

        /// <summary>Advances the swing by <paramref name="dt"/> seconds.</summary>
        public void Step(float dt)
        {
            _elapsedTime += dt;
            if (Loop && _elapsedTime > MoveDuration) _elapsedTime -= MoveDuration;
            else if (!Loop) _elapsedTime = MathF.Min(_elapsedTime, MoveDuration);
            var c = MoveCurve.Evaluate(MoveDuration > 0f ? _elapsedTime / MoveDuration : 1f);
            var factor = _elapsedTime <= MoveDuration / 2f ? c : 1f - c;
            Transform.LocalPosition = _originalPosition + Influence * factor;
        }
    }
}

namespace Orv.Core.Runtime.Utils.AnimationBehaviour
{
    /// <summary>One relative move of a <see cref="MoveAnimationBehaviour"/>.</summary>
    public sealed record MoveStep(Vector3 RelativeMovement, float Duration, Ease Ease = Ease.Linear);

    /// <summary>One relative scale change of a <see cref="ScaleAnimationBehaviour"/>.</summary>
    public sealed record ScaleStep(float RelativeScale, float Duration, Ease Ease = Ease.Linear);

    /// <summary>After a delay, runs its moves one after another (relative to where it is), looping when asked.</summary>
    public sealed class MoveAnimationBehaviour : Component
    {
        private Sequence? _tweenSequence;

        public bool IsLoop { get; set; }
        public float Delay { get; set; }
        public List<MoveStep> Steps { get; } = new();
        public Vector3 StartPosition { get; private set; }
        public Sequence? Sequence => _tweenSequence;

        protected override void Start()
        {
            StartPosition = Transform.LocalPosition;
            StartRoutine(Run());
        }

        private IEnumerator Run()
        {
            if (Delay > 0f) yield return Wait.Seconds(Delay);
            var sequence = World.Tweens().Sequence();
            var at = StartPosition;
            foreach (var step in Steps)
            {
                at += step.RelativeMovement;
                sequence.Append(Transform.LocalMoveTo(at, step.Duration).SetEase(step.Ease));
            }
            if (IsLoop) sequence.SetLoops(-1, LoopType.Restart);
            _tweenSequence = sequence.SetLink(SceneObject);
        }

        protected override void OnDestroy() => _tweenSequence?.Kill();
    }

    /// <summary>After a delay, runs its scale changes one after another (each adds to every axis), looping when asked.</summary>
    public sealed class ScaleAnimationBehaviour : Component
    {
        private Sequence? _tweenSequence;

        public bool IsLoop { get; set; }
        public float Delay { get; set; }
        public List<ScaleStep> Steps { get; } = new();
        public Sequence? Sequence => _tweenSequence;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            if (Delay > 0f) yield return Wait.Seconds(Delay);
            var sequence = World.Tweens().Sequence();
            var at = Transform.LocalScale;
            foreach (var step in Steps)
            {
                at += new Vector3(step.RelativeScale);
                sequence.Append(Transform.ScaleTo(at, step.Duration).SetEase(step.Ease));
            }
            if (IsLoop) sequence.SetLoops(-1, LoopType.Restart);
            _tweenSequence = sequence.SetLink(SceneObject);
        }

        protected override void OnDestroy() => _tweenSequence?.Kill();
    }
}

namespace Orv.Core.Runtime.Tutor
{
    /// <summary>The tutorial's sliding hint arrow: fades in, slides along its local x back and forth ten times, fades out.</summary>
    public sealed class Arrow : Component
    {
        private Tween? _tweenMove;
        private Tween? _tweenFade;
        private Vector3 _startPos;

        public WorldSprite? SpriteRenderer { get; set; }
        public Tween? MoveTween => _tweenMove;

        protected override void Start() => _startPos = SpriteRenderer?.Transform.LocalPosition ?? Vector3.Zero;

        public void Show()
        {
            if (SpriteRenderer is not { } sprite) return;
            _tweenMove?.Kill();
            _tweenFade?.Kill();
            sprite.Transform.LocalPosition = _startPos;
            _tweenFade = Fade(sprite, 1f, 0.3f);
            _tweenMove = sprite.Transform.LocalMoveTo(new Vector3(-0.5f, _startPos.Y, _startPos.Z), 0.5f).SetLoops(10, LoopType.Yoyo)
                .SetLink(SceneObject).OnComplete(Hide);
        }

        public void Hide()
        {
            if (SpriteRenderer is not { } sprite) return;
            _tweenFade?.Kill();
            _tweenFade = Fade(sprite, 0f, 0.3f);
            _tweenMove?.Kill();
        }

        private Tween Fade(WorldSprite sprite, float alpha, float duration)
        {
            var from = sprite.Color.A / 255f;
            return World.Tweens().Value(from, alpha, duration, a => sprite.Color = sprite.Color with { A = (byte)MathF.Round(a * 255f) })
                .SetLink(SceneObject);
        }
    }

    /// <summary>
    /// The arrow that points the way to the main quest's target: after all updates it turns towards the target by at
    /// most <see cref="SpeedR"/> radians a frame, shown only while a target is set, the arrow is on and the target is
    /// farther than 5.
    /// </summary>
    public sealed class ArrowMainQuest : Component
    {
        public const float HideDistance = 5f;
        private bool _isActive;

        public SceneObject? Model { get; set; }
        /// <summary>Radians a frame.</summary>
        public float SpeedR { get; set; } = 0.1f;
        public Transform? TargetQuest { get; private set; }
        public bool IsActive => _isActive;

        public void UpdateTarget(Transform? target)
        {
            TargetQuest = target;
            _isActive = true;
        }

        public void OnArrow() => _isActive = true;

        public void OffArrow() => _isActive = false;

        protected override void LateUpdate()
        {
            if (Model == null) return;
            if (TargetQuest == null || TargetQuest.SceneObject.IsDestroyed || !_isActive
                || GroundDistance(Model.Transform.Position, TargetQuest.Position) <= HideDistance)
            {
                if (Model.ActiveSelf) Model.SetActive(false);
                return;
            }
            if (!Model.ActiveSelf) Model.SetActive(true);
            var want = Model.Transform.Position - TargetQuest.Position;
            var forward = Vector3.Transform(Vector3.UnitZ, Model.Transform.Rotation);
            var turned = RotateTowards(forward, want, SpeedR);
            var flat = new Vector3(turned.X, 0f, turned.Z);
            if (flat.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        }

        /// <summary>How far apart two points lie on the ground: the arrow floats high over the head, and only the way left to walk counts.</summary>
        public static float GroundDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

        /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxRadians"/>.</summary>
        public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
        {
            if (to.LengthSquared() < 1e-10f) return from;
            var a = Vector3.Normalize(from);
            var b = Vector3.Normalize(to);
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            if (angle <= maxRadians || angle < 1e-6f) return b;
            var axis = Vector3.Cross(a, b);
            if (axis.LengthSquared() < 1e-10f) axis = MathF.Abs(a.Y) < 0.99f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.UnitX;
            return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
        }
    }

    /// <summary>The "move" hint of the first steps: shown until the player has walked farther than 2 from where it stood.</summary>
    public sealed class MoveTutor : Component
    {
        private IPlayer? _player;
        private Vector3 _startPosition;
        private bool _checking;

        public void Inject(IPlayer player) => _player = player;

        public CanvasGroup? CanvasGroup { get; set; }
        public float HideDistance { get; set; } = 2f;

        protected override void Start()
        {
            CanvasGroup?.FadeTo(1f, 0.3f).SetLink(SceneObject);
            if (_player?.TargetPoint is { } t) _startPosition = t.Position;
            _checking = _player != null;
        }

        protected override void Update()
        {
            if (!_checking || _player?.TargetPoint is not { } t) return;
            if (Vector3.DistanceSquared(t.Position, _startPosition) <= HideDistance * HideDistance) return;
            _checking = false;
            if (CanvasGroup == null)
            {
                SceneObject.SetActive(false);
                return;
            }
            CanvasGroup.FadeTo(0f, 0.3f).SetLink(SceneObject).OnComplete(() => SceneObject.SetActive(false));
        }
    }
}
