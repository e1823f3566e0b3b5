using Orv.ActionSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;

namespace Orv.TutorialSystem.Runtime;

/// <summary>
/// One step: while active it runs its action script (completion ends the step) and, beside it, the optional skip
/// script (completion only marks the step ready to skip). A step with an empty script never completes by itself.
/// </summary>
public sealed class TutorialStep : ITutorialStep
{
    private readonly TutorialStepModel _model;
    private readonly ActionFactory _factory;
    private ActionQueue? _queue;
    private ActionQueue? _skipQueue;

    public TutorialStep(TutorialStepModel model, ActionFactory factory)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public event Action<ITutorialStep, bool>? OnStepActiveChanged;
    public event Action<ITutorialStep>? OnStepComplete;

    public string Id => _model.id;

    public string? NextStepId => _model.nextStepId;

    /// <summary>Steps keep no completion state of their own.</summary>
    public bool IsDone => false;

    public bool IsReadyToSkip { get; private set; }

    public bool IsRunning => _queue != null;

    public void Activate()
    {
        IsReadyToSkip = false;
        if (string.IsNullOrEmpty(_model.actions)) return;
        if (!string.IsNullOrEmpty(_model.skipActions))
        {
            _skipQueue = new ActionQueue(_factory);
            _skipQueue.Parse(_model.skipActions);
            _skipQueue.OnComplete += OnSkipQueueComplete;
            _skipQueue.Start();
        }

        _queue = new ActionQueue(_factory);
        _queue.Parse(_model.actions);
        _queue.OnComplete += OnQueueComplete;
        _queue.Start();
        OnStepActiveChanged?.Invoke(this, true);
    }

    public void Deactivate()
    {
        if (_queue != null)
        {
            _queue.OnComplete -= OnQueueComplete;
            _queue.Stop();
            _queue = null;
        }
        if (_skipQueue != null)
        {
            _skipQueue.OnComplete -= OnSkipQueueComplete;
            _skipQueue.Stop();
            _skipQueue = null;
        }
        IsReadyToSkip = false;
        OnStepActiveChanged?.Invoke(this, false);
    }

    private void OnSkipQueueComplete() => IsReadyToSkip = true;

    private void OnQueueComplete() => OnStepComplete?.Invoke(this);
}
