namespace Orv.Boot.Abstractions;

/// <summary>One weighted start-up step: its name (unique within a run), its share of the whole progress and its work.</summary>
public class ProgressStep
{
    public ProgressStep(string name, float weight, Func<IProgress<float>, Task>? task)
    {
        Name = name;
        Weight = weight;
        Task = task;
    }

    public string Name { get; }

    public float Weight { get; }

    /// <summary>Position in the run, counted from 1; set by the tracker.</summary>
    public int StepNumber { get; set; }

    /// <summary>Number of steps in the run; set by the tracker.</summary>
    public int TotalSteps { get; set; }

    /// <summary>The step's work; it receives the step's progress sink. May be absent.</summary>
    public Func<IProgress<float>, Task>? Task { get; }

    /// <summary>"[n/N] Name".</summary>
    public string GetStepDescription() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}/{1}] {2}", StepNumber, TotalSteps, Name);
}

/// <summary>Turns the weighted start-up steps into one smoothly rising progress value and a step text.</summary>
public interface IProgressTracker
{
    float Progress { get; }

    string CurrentStep { get; }

    string CurrentStepWithNumber { get; }

    int CurrentStepNumber { get; }

    int TotalSteps { get; }

    /// <summary>Raised with every shown value and the step text.</summary>
    event Action<float, string>? OnProgressChanged;

    void Initialize(IReadOnlyList<ProgressStep> steps);

    void StartStep(string stepName);

    void CompleteStep(string stepName);

    /// <summary>Once per frame: moves the shown value towards the target.</summary>
    void Update();

    void UpdateStepProgress(string stepName, float progress);

    /// <summary>Receives every shown value; its reports arrive on the main thread.</summary>
    IProgress<float> ProgressReporter { get; }

    bool IsLastStep();
}
