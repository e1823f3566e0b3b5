using Orv.Analytics.Abstractions;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Sequencing;
using Orv.Engine.Ui;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.SkipCutscenes
{
    public static class Constants
    {
        /// <summary>The playback speed of a skipped cut-scene: it runs to its end (firing what it triggers) within moments.</summary>
        public const float SPEEDUP_TO = 1000f;
    }

    /// <summary>A cut-scene the HUD's skip button may speed through.</summary>
    public interface ISkippableCutscene
    {
        void Init();

        bool IsSkippable();

        void Skip();

        bool IsSkipped();

        bool IsUseFader();
    }

    /// <summary>Skipping for a sequencer cut-scene on the same object.</summary>
    public sealed class SequencerSkippableCutscene : Component, ISkippableCutscene
    {
        private Cutscene? _cutscene;
        private bool _isSkipped;
        private IDirectControlMissionCutsceneAnalytics _analytics = null!;

        public bool UseFader { get; set; }

        public void Inject(IDirectControlMissionCutsceneAnalytics analytics) => _analytics = analytics;

        public void Init() => _cutscene ??= GetComponent<Cutscene>();

        public bool IsSkippable() => _cutscene is { IsPlaying: true, IsPaused: false } c && c.SceneObject.ActiveInHierarchy && c.Speed < Constants.SPEEDUP_TO;

        public void Skip()
        {
            if (_isSkipped) return;
            if (_cutscene == null)
            {
                Debugger.LogWarning("Skip failed: the sequencer cutscene of " + SceneObject.Name + " is missing");
                return;
            }
            if (!_cutscene.IsPlaying || _cutscene.IsPaused || !_cutscene.SceneObject.ActiveInHierarchy)
            {
                Debugger.LogWarning("Skip failed: cutscene is not in skippable state.");
                return;
            }
            _analytics.SendCutsceneSkipped(SceneObject.Name);
            _isSkipped = true;
            _cutscene.Speed = Constants.SPEEDUP_TO;
        }

        public bool IsSkipped() => _isSkipped;

        public bool IsUseFader() => UseFader;
    }

    /// <summary>Skipping for a clip played by the engine's clip player on the same object.</summary>
    public sealed class ClipSkippableCutscene : Component, ISkippableCutscene
    {
        private LegacyAnimation? _player;
        private bool _isSkipped;
        private IDirectControlMissionCutsceneAnalytics _analytics = null!;

        public bool UseFader { get; set; }

        public void Inject(IDirectControlMissionCutsceneAnalytics analytics) => _analytics = analytics;

        public void Init() => _player ??= GetComponent<LegacyAnimation>();

        private LegacyAnimationState? Playing
        {
            get
            {
                if (_player == null) return null;
                foreach (var s in _player.States)
                    if (s.IsPlaying) return s;
                return null;
            }
        }

        public bool IsSkippable() => _player is { IsPlaying: true } && Playing is { } s && s.Speed < Constants.SPEEDUP_TO;

        public void Skip()
        {
            if (_isSkipped) return;
            if (_player == null)
            {
                Debugger.LogWarning("Skip failed: the clip player of " + SceneObject.Name + " is missing");
                return;
            }
            var state = Playing;
            if (state == null)
            {
                Debugger.LogWarning("Skip failed: the clip player of " + SceneObject.Name + " plays nothing (playing: " + _player.IsPlaying + ")");
                return;
            }
            _analytics.SendCutsceneSkipped(SceneObject.Name);
            state.Speed = Constants.SPEEDUP_TO;
            _isSkipped = true;
        }

        public bool IsSkipped() => _isSkipped;

        public bool IsUseFader() => UseFader;
    }

    /// <summary>Lets a sequencer cut-scene pause itself at a marked point, unless it is being skipped.</summary>
    public sealed class SequencerSkippableCutscenePauseRequestProcessor : Component
    {
        public const string PAUSE_REQUEST = "OnCutscenePausedRequest";
        public const string PAUSED_EVENT = "OnCutscenePaused";

        private Cutscene? _cutscene;
        private ISkippableCutscene? _skippable;

        protected override void Start()
        {
            _cutscene = GetComponent<Cutscene>();
            _skippable = GetComponent<ISkippableCutscene>();
            if (_cutscene != null) _cutscene.MessageSent += OnMessage;
        }

        protected override void OnDestroy()
        {
            if (_cutscene != null) _cutscene.MessageSent -= OnMessage;
        }

        private void OnMessage(string message, object sender)
        {
            if (message != PAUSE_REQUEST || !ReferenceEquals(sender, _cutscene)) return;
            if (_skippable == null)
            {
                Debugger.LogError("Can't find the sequencer skip component of " + SceneObject.Name);
                return;
            }
            if (_skippable.IsSkipped()) return;
            _cutscene!.Pause();
            _cutscene.SendGlobalMessage(PAUSED_EVENT);
        }
    }

    /// <summary>
    /// The HUD's skip button: shown while some cut-scene of the scene may be skipped; a click covers the screen with the
    /// fader when the cut-scene wants it, then speeds the cut-scene through.
    /// </summary>
    public sealed class CombatHubCutsceneSkipButton : Component
    {
        private SceneRoster<ISkippableCutscene> _cutscenes = null!;
        private ICombatFader _fader = null!;
        private bool _isFaderActive;

        public Button? Button { get; set; }

        public float FaderAnimationDuration { get; set; } = 0.5f;

        public float FaderPauseDuration { get; set; } = 0.5f;

        public bool IsFaderActive => _isFaderActive;

        /// <summary>The cut-scenes are the world's skippable ones, those made after the button started included.</summary>
        public void Inject(ICombatFader fader, SceneRoster<ISkippableCutscene> cutscenes)
        {
            _fader = fader;
            _cutscenes = cutscenes;
        }

        protected override void Start()
        {
            Button?.SceneObject.SetActive(false);
            Button?.OnClick.AddListener(OnClick);
        }

        protected override void OnDestroy() => Button?.OnClick.RemoveListener(OnClick);

        protected override void Update()
        {
            var show = FindSkippable() != null;
            if (Button != null && Button.SceneObject.ActiveSelf != show) Button.SceneObject.SetActive(show);
        }

        private ISkippableCutscene? FindSkippable()
        {
            if (_isFaderActive) return null;
            foreach (var c in _cutscenes)
            {
                if (c is not Component { IsDestroyed: false }) continue;
                // Finds its player on the same object the first time it is asked (it may have joined after the button started).
                c.Init();
                if (c.IsSkippable()) return c;
            }
            return null;
        }

        public void OnClick()
        {
            var cutscene = FindSkippable();
            if (cutscene == null) return;
            _ = SkipAsync(cutscene);
            Button?.SceneObject.SetActive(false);
        }

        private async Task SkipAsync(ISkippableCutscene cutscene)
        {
            _isFaderActive = true;
            try
            {
                if (cutscene.IsUseFader())
                {
                    _fader.ShowAndHide(FaderAnimationDuration, FaderPauseDuration);
                    await World.Delay(TimeSpan.FromSeconds(FaderAnimationDuration));
                }
                cutscene.Skip();
            }
            catch (Exception e)
            {
                Debugger.LogError(e, this);
            }
            finally
            {
                _isFaderActive = false;
            }
        }
    }
}

namespace Orv.Combat.SkipCutscenes.Analytics
{
    /// <summary>Reports skipped cut-scenes of the current street mission, named after the mission's scene.</summary>
    public sealed class DirectControlMissionCutsceneAnalytics : Component, IDirectControlMissionCutsceneAnalytics
    {
        private IAnalytics _analytics = null!;
        private long _missionId;
        private DateTimeOffset _start;
        private string _namePrefix = string.Empty;

        public string NamePrefix => _namePrefix;

        public void Inject(IAnalytics analytics, IMissionSystem missionSystem)
        {
            _analytics = analytics;
            var mission = missionSystem.CurrentMission;
            _missionId = mission?.Id ?? 0;
            _namePrefix = mission switch
            {
                IDirectControlMission street => street.SceneName + "_",
                IRaceMission race => race.SceneName + "_",
                _ => string.Empty,
            };
        }

        // The mission's time runs on the world's clock (a stepped clock in tests), from the moment the scene wakes.
        protected override void Awake() => _start = World.Clock.UtcNow;

        public void SendCutsceneSkipped(string csName) =>
            _analytics.SendCutsceneSkipped(_namePrefix + csName, (int)_missionId, ActionType.SkipTime, (int)(World.Clock.UtcNow - _start).TotalSeconds);
    }
}
