using Orv.AddressablesSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.Boot.Abstractions;

using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;
using Orv.LocalNotifications.Abstractions;

namespace Orv.Boot.Runtime;

/// <summary>
/// Carries the client from the first scene to the first game state: binds the application-wide services,
/// pre-initialises the modules, runs the six weighted start-up steps behind the load screen and enters the
/// game state machine. Runs the whole start-up again after a fatal error (the connection-lost window's reset)
/// or a long pause. Ticks the state machine and the progress tracker every frame.
/// </summary>
public class Bootstrapper : Component, IService, IBootstrapper
{
    public const string ConnectToServerStep = "ConnectToServer";
    public const string AccountLoginStep = "AccountLogin";
    public const string LoadConfigsStep = "LoadConfigs";
    public const string LoadSavesDataStep = "LoadSavesData";
    public const string InitGameModulesStep = "InitGameModules";
    public const string InitGameStateMachineStep = "InitGameStateMachine";

    private IProgressTracker _progressTracker = null!;
    private IGame _game = null!;
    private IGameServer _gameServer = null!;
    private IAnalytics _analytics = null!;
    private IDataCache _dataCache = null!;
    private ITimeSystem _timeSystem = null!;
    private PauseHandler _pauseHandler = null!;
    private INotificationService _notificationService = null!;
    private CancellationTokenSource? _initializationCts;
    private IBootScreens _windowManager = null!;
    private IAddressableSceneLoader _sceneLoader = null!;
    private BootHost _host = null!;
    private IServiceRegistry _services = null!;
    private Lazy<IGameFlowFactory> _gameFlowFactory = null!;
    private IGameFlow? _gameStateMachine;
    private List<ProgressStep>? _steps;
    private bool _isInitializing;
    private Action<bool>? _pauseListener;
    private readonly List<(string Step, double Seconds)> _stepTimes = new();

    /// <param name="services">The application-wide context: the boot binds its own services there and initialises it.</param>
    /// <param name="gameFlowFactory">Made when the last start-up step first makes the game states, with what they need.</param>
    public void Inject(
        IProgressTracker progressTracker,
        IGame game,
        IGameServer gameServer,
        IDataCache dataCache,
        ITimeSystem timeSystem,
        PauseHandler pauseHandler,
        Lazy<IGameFlowFactory> gameFlowFactory,
        IAnalytics analytics,
        IServiceRegistry services,
        INotificationService notificationService,
        IBootScreens screens,
        IAddressableSceneLoader sceneLoader,
        BootHost host)
    {
        _windowManager = screens;
        _sceneLoader = sceneLoader;
        _host = host;
        _progressTracker = progressTracker;
        _game = game;
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _pauseHandler = pauseHandler;
        _gameFlowFactory = gameFlowFactory;
        _analytics = analytics;
        _services = services;
        _notificationService = notificationService;
    }

    /// <summary>The running game state machine; null before the last step and after a restart's teardown.</summary>
    public IGameFlow? GameStateMachine => _gameStateMachine;

    /// <summary>True while a start-up run is under way.</summary>
    public bool IsInitializing => _isInitializing;

    /// <summary>Completed runs' step durations in seconds of the application clock, latest run last.</summary>
    public IReadOnlyList<(string Step, double Seconds)> StepTimes => _stepTimes;

    /// <summary>Raised when a start-up run has completed all its steps.</summary>
    public event Action? StartUpCompleted;

    /// <summary>Raised with the step's name when a step starts.</summary>
    public event Action<string>? StepStarted;

    /// <summary>Why the last start-up run failed (the connection-lost window offers to try again); null while none has.</summary>
    public Exception? StartUpFailure { get; private set; }

    protected override void Awake()
    {
        if (Transform.Parent == null) SceneObject.KeepAlive();
        _pauseListener = OnApplicationPause;
        World.PauseChanged += _pauseListener;
    }

    protected override void Start() => _ = StartUp();

    protected override void Update()
    {
        _gameStateMachine?.Update();
        _progressTracker.Update();
    }

    protected override void FixedUpdate() => _gameStateMachine?.FixedUpdate();

    protected override void OnDestroy()
    {
        // The screens and the boot driver go with the application: the connection's error handling no longer reaches them.
        _host.Attach(null, null);
        if (_pauseListener != null) World.PauseChanged -= _pauseListener;
        _pauseHandler.OnResumeAfterLongPause -= OnLongPauseDetected;
        _initializationCts?.Cancel();
        if (_gameServer.IsInitialized)
        {
            try
            {
                _game.ClearGame();
            }
            catch (Exception exception)
            {
                Debugger.LogError("Bootstrapper: clear game failed: " + exception);
            }
            // The last batch (a race won just before the window closed) still goes out and is answered.
            World.FinishBeforeExit(Observe(_gameServer.StopGameServer()));
        }
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) _pauseHandler.HandlePause();
        else _pauseHandler.HandleResume();
    }

    private async Task StartUp()
    {
        try
        {
            _initializationCts?.Cancel();
            _initializationCts?.Dispose();
            _initializationCts = new CancellationTokenSource();
            _pauseHandler.OnResumeAfterLongPause += OnLongPauseDetected;
            _services.Bind(this);
            // What the installer made before this scene (the server connection's error handling) reaches the screens and
            // the boot driver from now on.
            _host.Attach(_windowManager, this);
            if (_analytics is IService analyticsService) _services.Bind(analyticsService);
            _services.Bind(_timeSystem);
            if (_gameServer is IService serverService) _services.Bind(serverService);
            _analytics.Initialize();
            _game.RegisterInServiceLocator();
            _game.PreInitialize();
            await OnMain(_services.InitializeAsync());
            await InitializeGame(_initializationCts.Token);
        }
        catch (Exception exception)
        {
            Debugger.LogError(string.Format("Bootstrapper: Initialize failed: {0}", OneLine(exception)));
            StartUpFailure = exception;
        }
    }

    public virtual Task Reinitialize()
    {
        _initializationCts?.Cancel();
        _initializationCts?.Dispose();
        _initializationCts = null;
        // The restart goes on in a later turn of the main loop, inside a frame, whatever thread or context asked for it:
        // everything it awaits then resumes on the main thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        World.Post(() => RestartCore().ContinueWith(_ => done.TrySetResult(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
        return done.Task;
    }

    private async Task RestartCore()
    {
        try
        {
            _initializationCts = new CancellationTokenSource();
            // The old game is torn down whatever fails on the way: a step that throws is logged and the next one runs,
            // so the restart always leaves the state it found (a battle, the map) for a new start-up.
            TearDown("close the windows", () => _windowManager.CloseAll());
            TearDown("clear the configuration cache", () => _dataCache.Clear());
            TearDown("reset the scene loader", () => _sceneLoader.Reset());
            try
            {
                await OnMain(_gameServer.StopGameServer());
            }
            catch (Exception exception)
            {
                // The ended session's last batch did not go through (the server refused it or cannot be reached):
                // what it carried is dropped; the new start-up loads the state the server stored.
                Debugger.LogWarning("Bootstrapper: the last batch of the ended session failed, its commands are dropped: " + OneLine(exception));
                TearDown("drop the ended session's commands", _gameServer.ClearRequestsQueue);
            }
            var machine = _gameStateMachine;
            _gameStateMachine = null;
            if (machine != null) TearDown("leave the game state", machine.CleanUp);
            // The ended session's error handling is retired by the stop; a window it opened in the meantime (an error
            // it met after "Try again" and before the stop) is not left over the new start-up.
            TearDown("close the ended session's windows", () => _windowManager.CloseAll());
            _timeSystem.Reset();
            _game.ClearGame();
            _game.PreInitialize();
            await InitializeGame(_initializationCts.Token);
        }
        catch (Exception exception)
        {
            ShowConnectionLost(exception, "Bootstrap reinitialize failed: {0}");
            StartUpFailure = exception;
        }
    }

    private static void TearDown(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Debugger.LogError("Bootstrapper: restart could not " + step + ": " + OneLine(exception));
        }
    }

    private async void OnLongPauseDetected()
    {
        try
        {
            await Reinitialize();
        }
        catch (Exception exception)
        {
            Debugger.LogError("Bootstrapper: restart failed: " + exception);
        }
    }

    /// <summary>One start-up run: load screen, permission, the six steps. A second call during a run returns at once.</summary>
    protected async Task InitializeGame(CancellationToken cancellationToken)
    {
        if (_isInitializing) return;
        _isInitializing = true;
        StartUpFailure = null;
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            var tracker = _progressTracker;
            await OnMain(_windowManager.ShowLoadScreen(tracker.ProgressReporter));
            await OnMain(_notificationService.RequestPermission());
            _steps = new List<ProgressStep>
            {
                new(ConnectToServerStep, 0.1f, ConnectToServer),
                new(AccountLoginStep, 0.2f, AccountLogin),
                new(LoadConfigsStep, 0.3f, LoadConfigs),
                new(LoadSavesDataStep, 0.2f, LoadSavesData),
                new(InitGameModulesStep, 0.1f, InitGameModules),
                new(InitGameStateMachineStep, 0.1f, StartGameStateMachine),
            };
            tracker.Initialize(_steps);
            _stepTimes.Clear();
            foreach (var step in _steps)
            {
                cancellationToken.ThrowIfCancellationRequested();
                tracker.StartStep(step.Name);
                StepStarted?.Invoke(step.Name);
                var started = World.Clock.ElapsedSeconds;
                if (step.Task != null)
                {
                    var name = step.Name;
                    var reporter = new StepProgress(value => tracker.UpdateStepProgress(name, value));
                    try
                    {
                        await OnMain(step.Task(reporter));
                    }
                    catch (Exception exception)
                    {
                        Debugger.LogError(string.Format("Step {0} failed: {1}", step.Name, OneLine(exception)));
                        throw;
                    }
                }
                _stepTimes.Add((step.Name, World.Clock.ElapsedSeconds - started));
                tracker.CompleteStep(step.Name);
            }
            StartUpCompleted?.Invoke();
        }
        catch (Exception exception)
        {
            ShowConnectionLost(exception, "Bootstrap initialization failed: {0}");
            throw;
        }
        finally
        {
            _isInitializing = false;
        }
    }

    private Task ConnectToServer(IProgress<float> progress) => _gameServer.ConnectServer(progress);

    private Task AccountLogin(IProgress<float> progress) => _gameServer.AccountLogin(progress);

    private Task LoadConfigs(IProgress<float> progress) =>
        _dataCache.InitializeAsync(progress);

    private async Task LoadSavesData(IProgress<float> progress)
    {
        var server = _gameServer;
        await server.InitSavesDataFromServer(progress);
        // Without the player state no module can initialise: the step fails instead of carrying on.
        if (server.InitState == null) throw new InvalidOperationException("Initialize saves data failed: the player state is missing");
        server.CompleteInitializeServer();
    }

    private Task InitGameModules(IProgress<float> progress)
    {
        _game.Initialize(progress);
        return Task.CompletedTask;
    }

    private async Task StartGameStateMachine(IProgress<float> progress)
    {
        progress.Report(0);
        Debugger.Message("Bootstrapper: Start GameStateMachine");
        _gameStateMachine = _gameFlowFactory.Value.Create();
        _services.Bind(_gameStateMachine);
        _gameStateMachine.Start();
        await World.NextFrame();
        progress.Report(1);
    }

    /// <summary>
    /// Awaits <paramref name="task"/> and continues on the main thread, also when the task completed on another
    /// thread (the server connection's stop completes on its request loop): the start-up makes scene objects.
    /// </summary>
    private Task OnMain(Task task)
    {
        if (task.IsCompleted && World.IsMainThread) return task;
        var done = new TaskCompletionSource();
        task.ContinueWith(finished => World.Post(() =>
        {
            if (finished.IsFaulted) done.TrySetException(finished.Exception!.InnerExceptions);
            else if (finished.IsCanceled) done.TrySetCanceled();
            else done.TrySetResult();
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    private void ShowConnectionLost(Exception exception, string format)
    {
        var frame = exception.Message.Contains("VersionForbidden", StringComparison.Ordinal) ? ServerErrorType.VersionForbidden : ServerErrorType.Common;
        var line = new ServerError(string.Format(format, OneLine(exception)), null, ServerErrorType.Common);
        _ = Observe(_windowManager.ShowConnectionLost(frame, line));
    }

    /// <summary>
    /// A failure as one log line: its message, then each inner failure's message that adds something
    /// (no stack traces; a failed step names what went wrong, not where).
    /// </summary>
    public static string OneLine(Exception exception)
    {
        var text = new System.Text.StringBuilder(exception.Message);
        for (var inner = exception.InnerException; inner != null; inner = inner.InnerException)
        {
            if (inner.Message.Length > 0 && !text.ToString().Contains(inner.Message, StringComparison.Ordinal))
                text.Append(" (").Append(inner.Message).Append(')');
        }
        return text.ToString().ReplaceLineEndings(" ");
    }

    private static async Task Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception exception)
        {
            Debugger.LogError("Bootstrapper: " + exception.Message);
        }
    }

    /// <summary>A progress sink that hands every report straight to the tracker (the steps report on the main thread).</summary>
    private sealed class StepProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
