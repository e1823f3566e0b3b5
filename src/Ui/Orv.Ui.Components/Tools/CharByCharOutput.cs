/*
 * Types a text into a label one character at a time, then optionally fades its canvas group out.
 * Write replaces the running routine with a new one over Type, which copies a growing buffer to
 * the label and reports the end through the callback. Without a label the timing and the callback
 * still run.
 */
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
            // A text that ends inside StartRoutine, such as an empty one, may already have called
            // Write again; storing its routine would then overwrite the newer one.
            if (generation == _generation && routine.IsRunning)
                _routine = routine;
        }

        /// <summary>
        /// A text cut short here gets neither its finish callback nor its fade.
        /// </summary>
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
            // A fade left running would pull the alpha down again after the reset to 1.
            _fade?.Kill();
            if (CanvasGroup != null)
                CanvasGroup.Alpha = 1f;
            var index = 0;
            while (true)
            {
                if (index >= text.Length)
                {
                    // Cleared before the callback, so a Write made from there does not stop the
                    // routine it runs in.
                    _routine = null;
                    _onMessageFinished?.Invoke();
                    if (generation == _generation && HideWhenDontSay && CanvasGroup != null)
                    {
                        yield return Wait.Seconds(1f);
                        if (generation != _generation || CanvasGroup == null)
                            yield break;
                        // Held in a local so the tween keeps fading this group even if the
                        // property is reassigned.
                        var group = CanvasGroup;
                        _fade = UiTween.Float(SceneObject, group.Alpha, 0f, 0.5f, a => group.Alpha = a, unscaled: false);
                    }
                    yield break;
                }
                if (text[index] == '<')
                {
                    var close = text.IndexOf('>', index);
                    // Two letters between a pair of tags cost two waits of 0.03 seconds by
                    // default; a '<' that is never closed is typed as an ordinary character.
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
