/*
 * Action nodes that start cut-scenes, feedbacks and sounds, or push sound parameters, through one
 * scene component each. Deserialize takes that component from index 0 and Serialize returns it as
 * a single-item list. Execute then calls the component directly and does not watch for the end of
 * what it started. If the reference is missing or of another type, the call throws, and
 * BaseConditionNode.ExecuteActions logs the exception and goes on with the next action.
 */
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.NodeGraphs;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;

/// <summary>Plays a cut-scene timeline; a timeline-finished condition watches its end.</summary>
public sealed class TimelineActionNode : BaseActionNode
{
    private Cutscene? _cutscene;

    public override void Execute() => _cutscene!.Play();

    public override IReadOnlyList<object?> Serialize() => [_cutscene];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        // The size check has to come before the read of index 0.
        SceneRefs.Require(components, 1);
        _cutscene = components[0] as Cutscene;
    }
}

/// <summary>Plays a cut-scene, hiding the speech bubbles first when so set.</summary>
public sealed class SequencerActionNode : BaseActionNode
{
    private Cutscene? _cutscene;
    [NodeSetting] private bool _autoHideBubbles = true;
    /// <summary>
    /// Injected before Execute; it is used only when _autoHideBubbles is set.
    /// </summary>
    private IBubblesSystem _bubblesSystem = null!;

    public void Inject(IBubblesSystem bubblesSystem) => _bubblesSystem = bubblesSystem;

    public override void Execute()
    {
        // Dialogues are killed before the cut-scene starts, so one that Play itself opens is not
        // among them.
        if (_autoHideBubbles) _bubblesSystem.KillAllDialogues();
        _cutscene!.Play();
    }

    public override IReadOnlyList<object?> Serialize() => [_cutscene];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _cutscene = components[0] as Cutscene;
    }
}

/// <summary>Plays a feedback player's feedbacks (shakes, flashes, bursts).</summary>
public sealed class FeedbackActionNode : BaseActionNode
{
    private FeedbackPlayer? _feedbackPlayer;

    public override void Execute() => _feedbackPlayer!.PlayFeedbacks();

    public override IReadOnlyList<object?> Serialize() => [_feedbackPlayer];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _feedbackPlayer = components[0] as FeedbackPlayer;
    }
}

/// <summary>Starts a sound emitter's event (unless it plays already) or stops it (when it plays).</summary>
public sealed class SoundEventActionNode : BaseActionNode
{
    private SoundEmitter? _eventEmitter;
    [NodeSetting] private bool _play = true;

    /// <summary>
    /// Acts only on a change: an event that already plays is not restarted, and a silent one is not
    /// stopped again. With _play set and the emitter playing, for example, the call does nothing.
    /// </summary>
    public override void Execute()
    {
        if (_play)
        {
            if (!_eventEmitter!.IsPlaying) _eventEmitter.Play();
        }
        else if (_eventEmitter!.IsPlaying)
        {
            _eventEmitter.Stop();
        }
    }

    /// <summary>
    /// Sample data is released when the node is destroyed, not when the sound stops, and whichever
    /// way _play is set. A destroyed emitter is skipped because its path and world are needed to
    /// find what to unload, and an empty path names no event.
    /// </summary>
    protected override void OnDestroyImpl()
    {
        if (_eventEmitter is { IsDestroyed: false } emitter && !string.IsNullOrEmpty(emitter.EventPath))
            SoundSystem.Of(emitter.World).UnloadSampleData(emitter.EventPath);
    }

    public override IReadOnlyList<object?> Serialize() => [_eventEmitter];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _eventEmitter = components[0] as SoundEmitter;
    }
}

/// <summary>Sets the global sound parameters of a trigger.</summary>
public sealed class SoundGlobalParameterActionNode : BaseActionNode
{
    /// <summary>
    /// The parameters and their values belong to the trigger component; the node only decides when
    /// they are applied.
    /// </summary>
    private SoundGlobalParameterTrigger? _parameterTrigger;

    public override void Execute() => _parameterTrigger!.TriggerParameters();

    public override IReadOnlyList<object?> Serialize() => [_parameterTrigger];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _parameterTrigger = components[0] as SoundGlobalParameterTrigger;
    }
}

/// <summary>Sets the event parameters of a trigger.</summary>
public sealed class SoundParameterActionNode : BaseActionNode
{
    /// <summary>
    /// Differs from the global variant in the trigger type it accepts: a
    /// SoundGlobalParameterTrigger placed here does not pass the cast unless it is also a
    /// SoundParameterTrigger.
    /// </summary>
    private SoundParameterTrigger? _parameterTrigger;

    public override void Execute() => _parameterTrigger!.TriggerParameters();

    public override IReadOnlyList<object?> Serialize() => [_parameterTrigger];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _parameterTrigger = components[0] as SoundParameterTrigger;
    }
}
