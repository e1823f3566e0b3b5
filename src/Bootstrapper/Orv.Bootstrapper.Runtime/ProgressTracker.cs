using Orv.Boot.Abstractions;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Boot.Runtime;

/// <summary>
/// Start-up progress: the target is the sum of the weights of the finished steps plus the running step's
/// weight times its fraction; once per frame the shown value follows it with a critically damped spring.
/// </summary>
public sealed class ProgressTracker : IProgressTracker
{
    public const float SmoothTime = 0.3f;
    public const float MaxSmoothSpeed = 2.0f;
    private const string StartStepName = "Start boot";

    private readonly Func<float> _deltaTime;
    private Dictionary<string, ProgressStep> _steps = new();
    private float _targetProgress;
    private float _currentStepProgress;
    private string? _currentStepName;
    private float _smoothProgress;
    private float _smoothVelocity;

    /// <param name="deltaTime">Gives the duration of the current frame in seconds.</param>
    /// <remarks>Its reports reach their listeners through the synchronization context current here.</remarks>
    public ProgressTracker(Func<float> deltaTime) : this(deltaTime, SynchronizationContext.Current)
    {
    }

    /// <summary>
    /// A tracker timed by the frames of <paramref name="world"/>, whose reports reach their listeners (the load
    /// screen) on the world's main thread, wherever the tracker is made: made as the game is installed, outside any
    /// frame, it would otherwise hand them to pool threads that touch the screen's objects while a frame runs.
    /// </summary>
    public ProgressTracker(World world) : this(() => world.Time.UnscaledDeltaTime, world.SynchronizationContext)
    {
    }

    private ProgressTracker(Func<float> deltaTime, SynchronizationContext? reportOn)
    {
        _deltaTime = deltaTime;
        // A reporter raises its changes through the context current as it is made.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(reportOn);
        try
        {
            ProgressReporter = new Progress<float>();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public float Progress { get; private set; }

    public string CurrentStep { get; private set; } = StartStepName;

    public string CurrentStepWithNumber { get; private set; } = "[0/0] " + StartStepName;

    public int CurrentStepNumber { get; private set; }

    public int TotalSteps { get; private set; }

    public float TargetProgress => _targetProgress;

    public IProgress<float> ProgressReporter { get; }

    public event Action<float, string>? OnProgressChanged;

    public void Initialize(IReadOnlyList<ProgressStep> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        TotalSteps = steps.Count;
        for (var i = 0; i < steps.Count; i++)
        {
            steps[i].StepNumber = i + 1;
            steps[i].TotalSteps = steps.Count;
        }
        var map = new Dictionary<string, ProgressStep>(StringComparer.Ordinal);
        foreach (var step in steps) map.Add(step.Name, step);
        _steps = map;
        _currentStepName = null;
        Progress = 0;
        CurrentStep = StartStepName;
        CurrentStepWithNumber = "[0/0] " + StartStepName;
        CurrentStepNumber = 0;
        _smoothProgress = 0;
        _smoothVelocity = 0;
        _targetProgress = 0;
        _currentStepProgress = 0;
        ProgressReporter.Report(0);
        OnProgressChanged?.Invoke(Progress, CurrentStepWithNumber);
    }

    public void StartStep(string stepName)
    {
        if (!_steps.TryGetValue(stepName, out var step)) return;
        _currentStepName = stepName;
        CurrentStep = stepName;
        _currentStepProgress = 0;
        CurrentStepNumber = step.StepNumber;
        CurrentStepWithNumber = step.GetStepDescription();
        UpdateTarget();
        Debugger.Message("Tracker start step: " + CurrentStepWithNumber);
    }

    public void UpdateStepProgress(string stepName, float progress)
    {
        if (_currentStepName == null || !string.Equals(stepName, _currentStepName, StringComparison.Ordinal) || !_steps.ContainsKey(stepName)) return;
        _currentStepProgress = Clamp01(progress);
        UpdateTarget();
    }

    public void CompleteStep(string stepName)
    {
        if (!_steps.TryGetValue(stepName, out var step)) return;
        _currentStepProgress = 1;
        UpdateTarget();
        _currentStepProgress = 0;
        Debugger.Message("Tracker complete step: " + step.GetStepDescription());
    }

    public void Update()
    {
        if (CurrentStepNumber >= TotalSteps) return;
        if (MathF.Abs(_smoothProgress - _targetProgress) <= 0.001f) return;
        _smoothProgress = SmoothDamp(_smoothProgress, _targetProgress, ref _smoothVelocity, SmoothTime, MaxSmoothSpeed, _deltaTime());
        Progress = _smoothProgress;
        OnProgressChanged?.Invoke(Progress, CurrentStepWithNumber);
        ProgressReporter.Report(Progress);
    }

    public bool IsLastStep() => CurrentStepNumber != 0 && CurrentStepNumber >= TotalSteps;

    private void UpdateTarget()
    {
        if (_currentStepName == null || !_steps.TryGetValue(_currentStepName, out var running)) return;
        var sum = 0f;
        foreach (var step in _steps.Values)
        {
            if (step.StepNumber < running.StepNumber) sum += step.Weight;
        }
        _targetProgress = Clamp01(sum + running.Weight * _currentStepProgress);
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);

    /// <summary>Critically damped ease-in/ease-out smoothing towards <paramref name="target"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        var limitedTarget = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = limitedTarget + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = deltaTime > 0 ? (output - target) / deltaTime : 0f;
        }
        return output;
    }
}
