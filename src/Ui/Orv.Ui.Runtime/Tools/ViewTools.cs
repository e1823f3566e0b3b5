using System.Collections;
using System.Numerics;
using System.Text;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Tools;

namespace Orv.Tools.TypingTextOutput.Runtime
{
    /// <summary>Writes a rich text character by character; tags appear whole, without a wait.</summary>
    public sealed class CharByCharOutput : Component
    {
        private string _currentText = string.Empty;
        private Routine? _routine;
        private Action? _onMessageFinished;
        private UiTween? _fade;
        // Counts the writes: a routine whose write was replaced (from its own callback, or while it waits to fade
        // out) ends without touching the newer text.
        private int _generation;

        /// <summary>Seconds between two characters (scaled time).</summary>
        public float TimeDelay { get; set; } = 0.03f;
        public Label? TmpText { get; set; }
        public CanvasGroup? CanvasGroup { get; set; }
        /// <summary>Fade out one second after the text is complete.</summary>
        public bool HideWhenDontSay { get; set; }

        public string CurrentText => _currentText;
        public bool IsWriting => _routine != null;

        public void Write(string text, Action? onMessageFinished = null)
        {
            _onMessageFinished = onMessageFinished;
            StopRoutine(_routine);
            _routine = null;
            var generation = ++_generation;
            var routine = StartRoutine(Type(text ?? string.Empty, generation));
            if (generation == _generation && routine.IsRunning)
                _routine = routine;
        }

        public void SkipTyping()
        {
            _generation++;
            StopRoutine(_routine);
            _routine = null;
            if (TmpText != null)
                TmpText.Text = _currentText;
        }

        private IEnumerator Type(string text, int generation)
        {
            _currentText = text;
            var output = new StringBuilder(text.Length);
            SetText(output);
            _fade?.Kill();
            if (CanvasGroup != null)
                CanvasGroup.Alpha = 1f;
            var index = 0;
            while (true)
            {
                if (index >= text.Length)
                {
                    _routine = null;
                    _onMessageFinished?.Invoke();
                    if (generation == _generation && HideWhenDontSay && CanvasGroup != null)
                    {
                        yield return Wait.Seconds(1f);
                        if (generation != _generation || CanvasGroup == null)
                            yield break;
                        var group = CanvasGroup;
                        _fade = UiTween.Float(SceneObject, group.Alpha, 0f, 0.5f, a => group.Alpha = a, unscaled: false);
                    }
                    yield break;
                }
                if (text[index] == '<')
                {
                    var close = text.IndexOf('>', index);
                    if (close >= 0)
                    {
                        output.Append(text, index, close - index + 1);
                        index = close + 1;
                        SetText(output);
                        continue;
                    }
                }
                output.Append(text[index]);
                index++;
                SetText(output);
                yield return Wait.Seconds(TimeDelay);
            }
        }

        private void SetText(StringBuilder output)
        {
            if (TmpText != null)
                TmpText.Text = output.ToString();
        }
    }
}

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
