using System.Collections;
using System.Numerics;
using System.Text;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Tools;

namespace Orv.Tools.FloatTextManager.Runtime
{
    /// <summary>A floating number: rises and fades over its lifetime, then removes itself.</summary>
    public sealed class FloatingNumber : Component
    {
        private float _time;

        public float Lifetime { get; set; } = 1f;
        public float Rise { get; set; } = 60f;
        public Label? Label { get; set; }
        public Vector3 StartPosition { get; set; }

        protected override void Update()
        {
            _time += World.Time.DeltaTime;
            var k = Math.Clamp(_time / MathF.Max(Lifetime, 0.0001f), 0f, 1f);
            Transform.Position = StartPosition + new Vector3(0, Rise * k, 0);
            if (Label != null)
                Label.Color = Label.Color.WithAlpha(1f - k * k);
            if (k >= 1f)
                SceneObject.Destroy();
        }
    }

    /// <summary>Shows damage, heal and resource numbers; the templates are the children of its first child, one per type.</summary>
    public sealed class FloatTextManager : Component, IService, IFloatTextManager
    {
        private readonly List<Template> _templates = new();

        public NumberType[] BlackList { get; set; } = [];
        public int CurrentIndex { get; private set; }
        public CanvasGroup? Fade { get; private set; }

        /// <summary>One floating-number template per <see cref="NumberType"/>, indexed by the type's value.</summary>
        public IList<Template> Templates => _templates;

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

        public SceneObject? ShowNumbers(Transform transformWithNumber, NumberType numberType, string txt) =>
            ShowNumbers(transformWithNumber.Position, numberType, txt);

        public SceneObject? ShowNumbers(Vector3 position, NumberType numberType, string txt)
        {
            if (BlackList.Contains(numberType))
                return null;
            CurrentIndex = (int)numberType;
            if (CurrentIndex < 0 || CurrentIndex >= _templates.Count)
                return null;
            var instance = World.Instantiate(_templates[CurrentIndex], Transform);
            instance.SetActive(true);
            instance.Transform.Position = position;
            var number = instance.GetComponent<FloatingNumber>() ?? instance.AddComponent<FloatingNumber>();
            number.StartPosition = position;
            number.Label ??= instance.GetComponent<Label>() ?? instance.GetComponentInChildren<Label>();
            if (number.Label != null)
                number.Label.Text = txt;
            return instance;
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
