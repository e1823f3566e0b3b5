using System.Collections;
using System.Numerics;
using System.Text;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Tools;

namespace Orv.Tools.FloatTextManager.Runtime
{
    /// <summary>
    /// A floating number: over its world point (projected through the manager's camera each frame), rising and fading
    /// over its lifetime, then removing itself.
    /// </summary>
    public sealed class FloatingNumber : Component
    {
        private float _time;

        public float Lifetime { get; set; } = 1f;

        /// <summary>How far the number rises, in the canvas's units.</summary>
        public float Rise { get; set; } = 60f;
        public Label? Label { get; set; }
        /// <summary>The number as 3D text over a character (street scenes), instead of a label.</summary>
        public Orv.Engine.Rendering.WorldText? WorldText { get; set; }
        public Vector3 StartPosition { get; set; }

        /// <summary>Where the hit that shows the number was: numbers of hits close together are spread apart from it.</summary>
        public Vector3 Anchor { get; internal set; }

        /// <summary>The number's place among the numbers on show around its anchor (0 at the anchor itself).</summary>
        public int Slot { get; internal set; }
        internal FloatTextManager? Manager { get; set; }
        internal int TemplateIndex { get; set; } = -1;

        /// <summary>The figure the number is over, when it was shown for one; hits on it soon after add up here.</summary>
        public Transform? Source { get; internal set; }
        internal NumberType Type { get; set; }

        internal void Restart() => _time = 0f;

        /// <summary>The part of its life (0 to 1) a number stays fully opaque, its own colour over its dark outline.</summary>
        public const float OpaqueUntil = 0.85f;

        /// <summary>
        /// A number's opacity at <paramref name="k"/> of its life: whole until <see cref="OpaqueUntil"/>, then a quick
        /// fade to nothing. A long half-transparent fade would mix a light number with the ground under it into a
        /// grey that no longer reads.
        /// </summary>
        public static float Opacity(float k) =>
            k <= OpaqueUntil ? 1f : Math.Clamp(1f - (k - OpaqueUntil) / (1f - OpaqueUntil), 0f, 1f);

        /// <summary>The dark outline's opacity while its text fades at <paramref name="textOpacity"/>: it fades later, so
        /// the last moments still read as dark-edged digits.</summary>
        public static float OutlineOpacity(float textOpacity) => MathF.Sqrt(Math.Clamp(textOpacity, 0f, 1f));

        /// <summary>Seconds since the number appeared.</summary>
        public float Age => _time;

        protected override void Update()
        {
            _time += World.Time.DeltaTime;
            var k = Math.Clamp(_time / MathF.Max(Lifetime, 0.0001f), 0f, 1f);
            var alpha = Opacity(k);
            if (Label != null)
                Label.Color = Label.Color.WithAlpha(alpha);
            if (WorldText != null)
            {
                var c = WorldText.Color;
                WorldText.Color = new Orv.Engine.Rendering.Rgba(c.R, c.G, c.B, (byte)(255f * alpha));
                var o = WorldText.Outline;
                WorldText.Outline = new Orv.Engine.Rendering.Rgba(o.R, o.G, o.B, (byte)(220f * OutlineOpacity(alpha)));
            }
            if (k < 1f)
                return;
            if (Manager != null && !Manager.IsDestroying && TemplateIndex >= 0)
                Manager.Keep(this);
            else
                SceneObject.Destroy();
        }

        protected override void OnBeforeUi()
        {
            var k = Math.Clamp(_time / MathF.Max(Lifetime, 0.0001f), 0f, 1f);
            Manager?.Place(this, k);
        }
    }

    /// <summary>
    /// Shows damage, heal and resource numbers; the templates are the children of its first child, one per type. With
    /// a <see cref="Camera"/> the manager sits on a screen canvas and keeps each number over the screen point of its
    /// world point; without one the numbers stand at their world points.
    /// </summary>
    public sealed class FloatTextManager : Component, IService, IFloatTextManager
    {
        private readonly List<Template> _templates = new();
        private readonly List<FloatingNumber> _numbers = new();
        // Numbers that have faded out, per template, shown again for the next hits instead of new copies.
        private readonly List<Stack<FloatingNumber>> _spare = new();

        public NumberType[] BlackList { get; set; } = [];
        public int CurrentIndex { get; private set; }
        public CanvasGroup? Fade { get; private set; }

        /// <summary>The camera that sees the numbers' world points; the main camera when not set.</summary>
        public Orv.Engine.Rendering.Camera? Camera { get; set; }

        /// <summary>Places numbers on the screen canvas the manager sits on.</summary>
        public bool OnScreen { get; set; }

        /// <summary>
        /// How far apart the numbers of hits close together stand, so that they never run together into one: each
        /// further number while others are on show is put <c>X</c> to one side and the other in turn and <c>Y</c> higher
        /// per place (world units; canvas units on screen). Zero stacks them all on their hits' points.
        /// </summary>
        public Vector2 Stagger { get; set; }

        /// <summary>
        /// On screen: moves a number's box (its centre and its text's size, in the manager's canvas units) clear of what
        /// must stay readable under it, such as the bars over the figures; numbers stay where they are when not set.
        /// </summary>
        public Func<Vector2, Vector2, Vector2>? KeepClear { get; set; }

        /// <summary>Hits nearer together than this (world units) share the places their numbers are spread over.</summary>
        public float StaggerReach { get; set; } = 1.2f;

        /// <summary>
        /// The offset of place <paramref name="slot"/>: none for the first, then alternately right and left, one
        /// <paramref name="stagger"/>.X further out every second place, and <paramref name="stagger"/>.Y higher each.
        /// </summary>
        public static Vector2 SlotOffset(int slot, Vector2 stagger)
        {
            if (slot <= 0)
                return Vector2.Zero;
            var side = slot % 2 == 1 ? 1f : -1f;
            return new Vector2(side * ((slot + 1) / 2) * stagger.X, slot * stagger.Y);
        }

        /// <summary>The first place no number still on show near <paramref name="anchor"/> takes.</summary>
        private int FreeSlot(Vector3 anchor)
        {
            var taken = 0UL;
            foreach (var other in _numbers)
            {
                if (other.IsDestroying || !other.SceneObject.ActiveSelf || other.Slot >= 64)
                    continue;
                var d = other.Anchor - anchor;
                if (!OnScreen)
                    d.Y = 0f;
                if (d.LengthSquared() <= StaggerReach * StaggerReach)
                    taken |= 1UL << other.Slot;
            }
            var slot = 0;
            while (slot < 63 && (taken & (1UL << slot)) != 0)
                slot++;
            return slot;
        }

        /// <summary>One floating-number template per <see cref="NumberType"/>, indexed by the type's value.</summary>
        public IList<Template> Templates => _templates;

        /// <summary>The numbers on show.</summary>
        public IReadOnlyList<FloatingNumber> Numbers
        {
            get
            {
                _numbers.RemoveAll(n => n.IsDestroying);
                return _numbers;
            }
        }

        protected override void Awake()
        {
            // The first child holds the scene's sample numbers; it is never shown itself.
            if (SceneObject.ChildCount > 0)
                SceneObject.GetChild(0).SetActive(false);
            Fade = SceneObject.Find("GUI/Fade")?.GetComponent<CanvasGroup>();
            CurrentIndex = 0;
        }

        protected override void Start()
        {
            if (Fade != null)
                Fade.Alpha = 1f;
        }

        /// <summary>
        /// Hits on one figure closer together than this (seconds) add up in one number: the number still rising over
        /// the figure shows the sum and starts its rise again, instead of a row of small numbers crowding its head.
        /// Zero shows every hit apart. Only whole numbers add up (a shortened "1.2K" stands alone).
        /// </summary>
        public float MergeWithin { get; set; }

        public SceneObject? ShowNumbers(Transform transformWithNumber, NumberType numberType, string txt)
        {
            ArgumentNullException.ThrowIfNull(transformWithNumber);
            if (MergeWithin > 0f && Merge(transformWithNumber, numberType, txt) is { } merged)
                return merged.SceneObject;
            var shown = ShowNumbers(transformWithNumber.Position, numberType, txt);
            if (shown?.GetComponent<FloatingNumber>() is { } number)
            {
                number.Source = transformWithNumber;
                number.Type = numberType;
            }
            return shown;
        }

        /// <summary>The young number of the same kind over <paramref name="source"/>, now showing the sum with <paramref name="txt"/>; null when there is none to add to.</summary>
        private FloatingNumber? Merge(Transform source, NumberType type, string txt)
        {
            var culture = System.Globalization.CultureInfo.CurrentCulture;
            if (!int.TryParse(txt, System.Globalization.NumberStyles.Integer, culture, out var amount))
                return null;
            foreach (var number in _numbers)
            {
                if (number.IsDestroying || !number.SceneObject.ActiveSelf || number.Source != source || number.Type != type || number.Age > MergeWithin)
                    continue;
                var text = number.WorldText?.Text ?? number.Label?.Text;
                if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, culture, out var shown))
                    continue;
                var sum = (shown + (long)amount).ToString(culture);
                if (number.WorldText != null)
                    number.WorldText.Text = sum;
                if (number.Label != null)
                    number.Label.Text = sum;
                number.Restart();
                return number;
            }
            return null;
        }

        public SceneObject? ShowNumbers(Vector3 position, NumberType numberType, string txt)
        {
            if (BlackList.Contains(numberType))
                return null;
            CurrentIndex = (int)numberType;
            if (CurrentIndex < 0 || CurrentIndex >= _templates.Count)
                return null;
            var number = TakeSpare(CurrentIndex);
            SceneObject instance;
            if (number != null)
            {
                instance = number.SceneObject;
                number.Restart();
                if (number.Label != null)
                    number.Label.Color = number.Label.Color.WithAlpha(1f);
                if (number.WorldText != null)
                {
                    var c = number.WorldText.Color;
                    number.WorldText.Color = new Orv.Engine.Rendering.Rgba(c.R, c.G, c.B, 255);
                    var o = number.WorldText.Outline;
                    number.WorldText.Outline = new Orv.Engine.Rendering.Rgba(o.R, o.G, o.B, 200);
                }
                instance.SetActive(true);
            }
            else
            {
                instance = World.Instantiate(_templates[CurrentIndex], Transform);
                instance.SetActive(true);
                number = instance.GetComponent<FloatingNumber>() ?? instance.AddComponent<FloatingNumber>();
                number.TemplateIndex = CurrentIndex;
            }
            number.Manager = this;
            number.Source = null;
            _numbers.RemoveAll(n => n.IsDestroying);
            _numbers.Remove(number);
            number.Anchor = position;
            number.Slot = Stagger == Vector2.Zero ? 0 : FreeSlot(position);
            number.StartPosition = position + Spread(SlotOffset(number.Slot, Stagger));
            number.Label ??= instance.GetComponent<Label>() ?? instance.GetComponentInChildren<Label>();
            if (number.Label != null)
                number.Label.Text = txt;
            number.WorldText ??= instance.GetComponentInChildren<Orv.Engine.Rendering.WorldText>();
            if (number.WorldText != null)
                number.WorldText.Text = txt;
            _numbers.Add(number);
            Place(number, 0f);
            return instance;
        }

        private FloatingNumber? TakeSpare(int index)
        {
            if (index >= _spare.Count)
                return null;
            var stack = _spare[index];
            while (stack.Count > 0)
            {
                var number = stack.Pop();
                if (!number.IsDestroying)
                    return number;
            }
            return null;
        }

        /// <summary>Puts a faded-out number aside for a later one of its template.</summary>
        internal void Keep(FloatingNumber number)
        {
            number.SceneObject.SetActive(false);
            _numbers.Remove(number);
            while (_spare.Count <= number.TemplateIndex)
                _spare.Add(new Stack<FloatingNumber>());
            _spare[number.TemplateIndex].Push(number);
        }

        public void HideAllNumbers()
        {
            foreach (var number in _numbers)
            {
                if (!number.IsDestroying)
                    number.SceneObject.Destroy();
            }
            _numbers.Clear();
        }

        /// <summary>A place's offset in the world: sideways across the camera's view (along x without a camera), and up.</summary>
        private Vector3 Spread(Vector2 offset)
        {
            if (offset == Vector2.Zero)
                return Vector3.Zero;
            var camera = Camera ?? Orv.Engine.Rendering.RenderRegistry.Of(World).MainCamera;
            var right = camera?.Transform.Right ?? Vector3.UnitX;
            right.Y = 0f;
            right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
            return OnScreen ? Vector3.Zero : right * offset.X + Vector3.UnitY * offset.Y;
        }

        internal void Place(FloatingNumber number, float progress)
        {
            if (!OnScreen)
            {
                number.Transform.Position = number.StartPosition + new Vector3(0, number.Rise * progress, 0);
                return;
            }
            var rect = number.SceneObject.GetComponent<RectTransform>();
            var parent = SceneObject.GetComponent<RectTransform>();
            var camera = Camera ?? Orv.Engine.Rendering.RenderRegistry.Of(World).MainCamera;
            if (rect == null || parent == null || camera == null)
                return;
            var screen = camera.WorldToScreenPoint(number.StartPosition);
            if (screen.Z <= 0f || !UiSystem.Of(World).ScreenToLocal(parent, new Vector2(screen.X, screen.Y), out var local))
            {
                rect.AnchoredPosition = new Vector2(-100000f, -100000f);
                return;
            }
            var start = local + SlotOffset(number.Slot, Stagger);
            if (KeepClear != null)
                start = KeepClear(start, number.Label?.GetPreferredSize() ?? rect.SizeDelta);
            rect.AnchoredPosition = start + new Vector2(0f, number.Rise * progress);
        }
    }
}

namespace Orv.Tools.ViewConditionService.Runtime
{
    /// <summary>A variant of a view that shows when its condition holds.</summary>
    public abstract class ConditionView : Component
    {
        public abstract void Initialize();
        public abstract void Deinitialize();
        public abstract bool Check();
    }

    public sealed class View
    {
        public SceneObject? Default { get; set; }
        public List<ConditionView> Variants { get; set; } = new();
    }

    /// <summary>Shows, for each view, the first variant whose condition holds, or the default object.</summary>
    public sealed class ViewConditionService : Component
    {
        public List<View> Views { get; set; } = new();

        protected override void Start()
        {
            foreach (var view in Views)
                foreach (var variant in view.Variants)
                    variant.Initialize();
            foreach (var view in Views)
            {
                view.Default?.SetActive(true);
                foreach (var variant in view.Variants)
                    variant.SceneObject.SetActive(false);
                foreach (var variant in view.Variants)
                {
                    if (!variant.Check())
                        continue;
                    variant.SceneObject.SetActive(true);
                    view.Default?.SetActive(false);
                    break;
                }
            }
        }

        protected override void OnDestroy()
        {
            foreach (var view in Views)
                foreach (var variant in view.Variants)
                    variant.Deinitialize();
        }
    }
}
