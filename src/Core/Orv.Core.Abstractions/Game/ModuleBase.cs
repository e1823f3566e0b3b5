/*
 * Gives models and services overridable life-cycle steps that log, plus one cancellable background
 * task each. Both bases keep a token source and a task and pass them by reference to ModuleTask,
 * which starts, logs and cancels. Starting a task first cancels the previous one; CleanUp and
 * StopService cancel it too, so an override must call the base method to end the task. Cancelling
 * does not wait: the work stops when it observes its token.
 */
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Game.Abstractions;

/// <summary>
/// Base of the models: holders of game state and configuration. Life cycle, driven by the module
/// registry: <see cref="PreInitialize"/> (register configuration tables), <see cref="Initialize"/>
/// (configuration and player state loaded), <see cref="CleanUp"/> (teardown or restart).
/// A model has at most one cancellable background task.
/// </summary>
public abstract class ModelBase
{
    private CancellationTokenSource? _modelToken;
    /// <summary>
    /// Holds the logging wrapper built by ModuleTask.Start, not the task the function returned;
    /// null before a start and after a cancel.
    /// </summary>
    private Task? _modelTask;

    private string TypeName => GetType().Name;

    public virtual void PreInitialize() => Debugger.Message("Model " + TypeName + " pre-initialize");

    public virtual void Initialize() => Debugger.Message("Model " + TypeName + " initialize");

    public virtual void CleanUp()
    {
        CleanTask();
        Debugger.Message("Model " + TypeName + " clean up");
    }

    private void CleanTask()
    {
        Debugger.Message("Model " + TypeName + " clean task");
        ModuleTask.Cancel(ref _modelToken, ref _modelTask);
    }

    protected Task StartModelTask(Func<CancellationToken, Task> taskFunction, string? taskName)
    {
        CleanTask();
        return ModuleTask.Start(taskFunction, taskName, "Model task", ref _modelToken, ref _modelTask);
    }

    protected void StopModelTask()
    {
        if (_modelToken == null || _modelTask == null) return;
        // Cancels inside a try first, so an exception from a cancellation callback is logged; the
        // Cancel in CleanTask then finds the source already cancelled and goes on to dispose it.
        ModuleTask.RequestStop(_modelToken, "Model task cancellation requested", "Error stopping model task: {0}");
        CleanTask();
    }
}

/// <summary>
/// Base of the services: behaviour that runs while the game runs. Started before the models are
/// pre-initialised and stopped after they are cleaned up. A service has at most one cancellable
/// background task.
/// </summary>
public abstract class ServiceBase
{
    private CancellationTokenSource? _serviceToken;
    private Task? _serviceTask;

    public virtual void StartService() => Debugger.Message("ServiceBase " + GetType().Name + " start");

    public virtual void StopService()
    {
        CleanTask();
        Debugger.Message("ServiceBase " + GetType().Name + " clean up");
    }

    private void CleanTask() => ModuleTask.Cancel(ref _serviceToken, ref _serviceTask);

    protected Task StartServiceTask(Func<CancellationToken, Task> taskFunction, string? taskName)
    {
        CleanTask();
        return ModuleTask.Start(taskFunction, taskName, "Service task", ref _serviceToken, ref _serviceTask);
    }

    protected void StopServiceTask()
    {
        if (_serviceToken == null || _serviceTask == null) return;
        ModuleTask.RequestStop(_serviceToken, "Service task cancellation requested", "Error stopping service task: {0}");
        CleanTask();
    }
}

internal static class ModuleTask
{
    public static void Cancel(ref CancellationTokenSource? source, ref Task? task)
    {
        if (source != null)
        {
            // Cancel must precede Dispose, because a disposed source throws on Cancel.
            source.Cancel();
            source.Dispose();
        }
        source = null;
        task = null;
    }

    /// <summary>
    /// Runs taskFunction on the calling thread up to its first incomplete await, and returns a task
    /// that ends in the same state as the work.
    /// </summary>
    public static Task Start(
        Func<CancellationToken, Task> taskFunction,
        string? taskName,
        string label,
        ref CancellationTokenSource? source,
        ref Task? stored)
    {
        var name = taskName ?? "unknown";
        source = new CancellationTokenSource();
        Task task;
        try
        {
            // A null result counts as finished work; an exception thrown before a task exists
            // becomes a cancelled or failed task, so the caller handles one kind of outcome.
            task = taskFunction(source.Token) ?? Task.CompletedTask;
        }
        catch (OperationCanceledException)
        {
            // FromCanceled accepts only a token that is already cancelled, hence the fresh one.
            task = Task.FromCanceled(new CancellationToken(true));
        }
        catch (Exception exception)
        {
            task = Task.FromException(exception);
        }
        // CancellationToken.None lets the outcome be logged even after a cancellation; Unwrap
        // turns the nested task into one that mirrors the finished task.
        stored = task.ContinueWith(
            finished =>
            {
                if (finished.IsFaulted)
                    Debugger.Message(string.Format(label + " {0} failed: {1}", name, finished.Exception?.GetBaseException().Message));
                else if (finished.IsCanceled)
                    Debugger.Message(label + " " + name + " was canceled");
                else
                    Debugger.Message(label + " " + name + " completed successfully");
                return finished;
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default).Unwrap();
        // Work that ended synchronously can log its outcome before this line.
        Debugger.Message(label + " " + name + " started");
        return stored;
    }

    public static void RequestStop(CancellationTokenSource source, string requested, string failure)
    {
        try
        {
            source.Cancel();
            Debugger.Message(requested);
        }
        catch (Exception exception)
        {
            Debugger.LogWarning(string.Format(failure, exception.Message));
        }
    }
}
