using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Tools.ArtTools
{
    /// <summary>
    /// Shows only the first <see cref="Count"/> characters, words or lines of a label, applied after all updates of a
    /// frame; the kinds decide the count. <see cref="OnFinish"/> is raised on the frame the count reaches the total.
    /// </summary>
    public abstract class TextAppearAnimatorBase : Component
    {
        public enum Type
        {
            Characters = 0,
            Words = 1,
            Lines = 2,
        }

        private int? _maxCount;
        private int? _prevCount;

        public Label? Text { get; set; }
        public Type AppearType { get; set; } = Type.Characters;
        /// <summary>How many units to show.</summary>
        public int Count { get; set; }

        public event Action? OnFinish;

        /// <summary>A total was applied and the count has reached it.</summary>
        public bool IsFinished => _maxCount is { } max && Count >= max;

        protected virtual void UpdateCurrentCount(int maxCount, float dt)
        {
        }

        protected override void LateUpdate()
        {
            if (Text == null || !Enum.IsDefined(AppearType)) return;
            var plain = Text.PlainText;
            var maxCount = UnitCount(plain, AppearType);
            if (maxCount == 0) return;
            UpdateCurrentCount(maxCount, World.Time.DeltaTime);
            var count = Math.Clamp(Count, 0, maxCount);
            if (_maxCount == maxCount && _prevCount == count) return;
            _maxCount = maxCount;
            _prevCount = count;
            Text.MaxVisibleCharacters = count >= maxCount ? -1 : CharactersOf(plain, AppearType, count);
            if (IsFinished) OnFinish?.Invoke();
        }

        /// <summary>The number of characters, words or lines of a plain text (line breaks and zero-width spaces are no characters).</summary>
        public static int UnitCount(string plain, Type type)
        {
            switch (type)
            {
                case Type.Characters:
                    var n = 0;
                    foreach (var c in plain) if (IsShown(c)) n++;
                    return n;
                case Type.Words:
                    var words = 0;
                    var inWord = false;
                    foreach (var c in plain)
                    {
                        var letter = !char.IsWhiteSpace(c) && c != '\u200B';
                        if (letter && !inWord) words++;
                        inWord = letter;
                    }
                    return words;
                default:
                    return plain.Length == 0 ? 0 : plain.Split('\n').Length;
            }
        }

        /// <summary>The characters a typewriter shows for the first <paramref name="units"/> words or lines.</summary>
        public static int CharactersOf(string plain, Type type, int units)
        {
            if (type == Type.Characters) return units;
            var shown = 0;
            var done = 0;
            var inWord = false;
            foreach (var c in plain)
            {
                if (type == Type.Words)
                {
                    var letter = !char.IsWhiteSpace(c) && c != '\u200B';
                    if (!letter && inWord && ++done == units) return shown;
                    inWord = letter;
                }
                else if (c == '\n' && ++done == units) return shown;
                if (IsShown(c)) shown++;
            }
            return shown;
        }

        private static bool IsShown(char c) => c != '\n' && c != '\r' && c != '\u200B';
    }

    /// <summary>Shows the share <see cref="Progress"/> (0 to 1) of the text, rounded to the nearest unit (halves to even).</summary>
    public sealed class TextAppearAnimatorProgress : TextAppearAnimatorBase
    {
        public float Progress { get; set; }

        protected override void UpdateCurrentCount(int maxCount, float dt) =>
            Count = (int)Math.Round(Progress * maxCount, MidpointRounding.ToEven);
    }

    /// <summary>Reveals <see cref="Speed"/> units a second while <see cref="IsPlay"/> is on; off (and on the first frame) the text is hidden.</summary>
    public sealed class TextAppearSpeedAnimator : TextAppearAnimatorBase
    {
        private float _curValueProgress;
        private bool _applied;

        public bool IsPlay { get; set; }
        public float Speed { get; set; } = 30f;

        protected override void UpdateCurrentCount(int maxCount, float dt)
        {
            if (_applied && IsPlay)
            {
                if (Count >= maxCount)
                {
                    Count = maxCount;
                    _curValueProgress = maxCount;
                }
                else
                {
                    _curValueProgress += Speed * dt;
                    Count = (int)_curValueProgress;
                }
            }
            else
            {
                _curValueProgress = 0f;
                Count = 0;
            }
            _applied = true;
        }
    }
}

namespace Orv.PointClick.Runtime
{
    /// <summary>A flash of particles where the pointer presses, on a screen-space layer (screen pixels as positions).</summary>
    public sealed class PointClickLayer : Component
    {
        public Orv.Engine.Rendering.ParticleSystem? PointClickEffect { get; set; }

        protected override void Update()
        {
            if (PointClickEffect == null || !World.Input.GetPointerDown()) return;
            var p = World.Input.PointerPosition;
            PointClickEffect.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, 0f);
            PointClickEffect.Stop(withChildren: true, clear: true);
            PointClickEffect.Play();
        }
    }
}
