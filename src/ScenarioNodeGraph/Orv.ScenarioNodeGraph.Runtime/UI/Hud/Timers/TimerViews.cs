/*
 * Drives the HUD views of graph timers from the graph's list of active timers. The container
 * collects its child views by name at start, then waits until the graph's timers container has
 * been handed over. From then on each frame has two passes: active timers show and refresh the
 * view of their name, then views that no timer touched are hidden. A view keeps no clock; it works
 * out the time left from the time passed in.
 */
using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Timers;
using Orv.ScenarioNodeGraph.UI.Hud.Timers.TimerViews;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.UI.Hud.Timers.TimerViews
{
    /// <summary>A HUD view of one named graph timer.</summary>
    public interface IGraphTimerView
    {
        string Name { get; }

        bool IsActive { get; }

        void SetActive(bool state);

        void UpdateValue(GraphTimer timer, float timeSinceStartup);
    }

    /// <summary>A timer as an image that empties as it runs out, with the seconds left beside it.</summary>
    public sealed class GraphImageFillTimerView : Component, IGraphTimerView
    {
        /// <summary>
        /// Seconds last written to the label; -1 cannot occur as a clamped value, so the first
        /// update writes even 0:00.
        /// </summary>
        private int _shownSeconds = -1;

        public string TimerName { get; set; } = string.Empty;

        public Image? Image { get; set; }

        /// <summary>Shows the time left as m:ss.</summary>
        public Label? TimeText { get; set; }

        string IGraphTimerView.Name => TimerName;

        public bool IsActive => SceneObject.ActiveSelf;

        public void SetActive(bool state) => SceneObject.SetActive(state);

        public void UpdateValue(GraphTimer timer, float timeSinceStartup)
        {
            var left = timer.ExpiredTime - timeSinceStartup;
            // The fill is the share of the duration still left: 3 s left of 12 gives 0.25. A
            // duration of 0 or less skips the division and shows empty.
            if (Image != null) Image.FillAmount = timer.Value > 0 ? Math.Clamp(left / timer.Value, 0f, 1f) : 0f;
            // Rounding up keeps 0:01 on screen until the time has run out; 59.2 s left becomes 60
            // and reads 1:00.
            var seconds = (int)MathF.Ceiling(MathF.Max(0f, left));
            if (TimeText == null || seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            TimeText.Text = (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        }
    }
}

namespace Orv.ScenarioNodeGraph.UI.Hud.Timers
{
    /// <summary>Shows the running timers of the scene's graph that have a view of their name; the others' views are hidden.</summary>
    public sealed class GraphTimersViewContainer : Component
    {
        private readonly Dictionary<string, IGraphTimerView> _views = new(StringComparer.Ordinal);
        /// <summary>
        /// Views refreshed in the current frame; emptied and refilled by each update.
        /// </summary>
        private readonly List<IGraphTimerView> _processedTimers = new();
        private ScenarioSceneGraph? _holder;
        private ScenarioGraphTimersContainer? _timersContainer;
        private GraphReady? _ready;

        public void Inject(ScenarioSceneGraph holder) => _holder = holder;

        public IReadOnlyDictionary<string, IGraphTimerView> Views => _views;

        protected override void Start()
        {
            foreach (var view in GetComponentsInChildren<IGraphTimerView>())
            {
                view.SetActive(false);
                // The first view found keeps the name. A duplicate is logged and stays hidden, as
                // updates only reach registered views.
                if (!_views.TryAdd(view.Name, view)) Debugger.LogError("GraphTimersViewContainer: a second view of timer '" + view.Name + "' is not registered");
            }
            _ready = new GraphReady(_holder?.Graph, () => _timersContainer = _holder!.Graph!.TimersContainer);
        }

        protected override void Update()
        {
            // Stays null until the ready callback sets it, so views remain hidden until then.
            if (_timersContainer == null) return;
            _processedTimers.Clear();
            var now = _timersContainer.TimeSinceStartup;
            foreach (var timer in _timersContainer.GetActiveTimers())
            {
                if (!_views.TryGetValue(timer.Name, out var view)) continue;
                if (!view.IsActive) view.SetActive(true);
                view.UpdateValue(timer, now);
                _processedTimers.Add(view);
            }
            foreach (var view in _views.Values)
            {
                // A timer that has left the active list no longer marks its view, which is hidden
                // in that same frame.
                if (view.IsActive && !_processedTimers.Contains(view)) view.SetActive(false);
            }
        }

        protected override void OnDestroy() => _ready?.Dispose();
    }
}
