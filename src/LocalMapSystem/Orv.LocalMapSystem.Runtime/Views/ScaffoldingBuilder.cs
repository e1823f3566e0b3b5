/*
 * Reveals a scaffolding over time and removes it within one call. Activate queues a main sequence
 * that starts the layers in turn; StartLayer gives each layer a sequence of its own, which reveals
 * its sections through ShowSection. Deactivate cuts all of these off and walks the sections
 * backwards. currentState makes repeated calls do nothing, and StopAllOperations clears running
 * sequences and effects before each change. Sections are animated through a crane controller's
 * animator triggers or a legacy clip found by name.
 */
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.LocalMapSystem.Runtime.Views;

/// <summary>
/// Deactivating lasts only while Deactivate runs, which sets Inactive before it returns.
/// </summary>
public enum ScaffoldingState
{
    Inactive = 0,
    Activating = 1,
    Active = 2,
    Deactivating = 3,
}

/// <summary>One layer of a scaffolding: its sections in build order.</summary>
public sealed class ScaffoldLayer
{
    public List<SceneObject?> sections { get; } = new();
}

/// <summary>
/// Raises a scaffolding layer by layer and section by section on the game-time tween clock, with a build effect
/// while it stands, and takes it down at once (top layer first) with a completion effect.
/// </summary>
public sealed class ScaffoldingBuilder : Component
{
    private Sequence? _currentSequence;
    /// <summary>
    /// Layer sequences run apart from the main one, so killing that does not stop them; they are
    /// kept here to be killed too.
    /// </summary>
    private readonly List<Sequence> _layerSequences = new();

    public List<ScaffoldLayer> layers { get; } = new();
    /// <summary>
    /// Measured from the start of one layer to the start of the next, so layers can overlap: eight
    /// sections 0.1 s apart need 0.7 s, while the next layer starts after 0.5 s.
    /// </summary>
    public float delayBetweenLayers { get; set; } = 0.5f;
    public float delayBetweenSections { get; set; } = 0.1f;
    public string animationName { get; set; } = "Animation_Scafolding";
    public ParticleSystem? buildEffect { get; set; }
    public ParticleSystem? completeEffect { get; set; }

    public ScaffoldingState currentState { get; private set; } = ScaffoldingState.Inactive;

    protected override void Awake() => Init();

    public void Init()
    {
        // Stopping comes first, as a sequence still running could show sections again after they
        // are hidden.
        StopAllOperations();
        foreach (var layer in layers)
            foreach (var section in layer.sections)
                section?.SetActive(false);
        currentState = ScaffoldingState.Inactive;
    }

    private void StopAllOperations()
    {
        if (_currentSequence is { IsActive: true }) _currentSequence.Kill();
        _currentSequence = null;
        foreach (var s in _layerSequences) s.Kill();
        _layerSequences.Clear();
        if (buildEffect is { IsPlaying: true }) buildEffect.Stop(withChildren: true);
        completeEffect?.Stop(withChildren: true);
    }

    public void Activate()
    {
        if (currentState is ScaffoldingState.Activating or ScaffoldingState.Active) return;
        StopAllOperations();
        currentState = ScaffoldingState.Activating;
        if (buildEffect is { } build)
        {
            build.SceneObject.SetActive(true);
            build.Play(withChildren: true);
        }
        if (completeEffect is { } complete)
        {
            complete.SceneObject.SetActive(false);
            complete.Stop(withChildren: true);
        }
        var sequence = World.Tweens().Sequence().SetLink(SceneObject);
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            sequence.AppendCallback(() => StartLayer(layer));
            sequence.AppendInterval(delayBetweenLayers);
        }
        // Active follows the last layer's interval, not its last section: three layers at 0.5 s
        // give 1.5 s, however many sections they hold.
        sequence.AppendCallback(() => currentState = ScaffoldingState.Active);
        _currentSequence = sequence;
    }

    private void StartLayer(ScaffoldLayer layer)
    {
        var sequence = World.Tweens().Sequence().SetLink(SceneObject);
        for (var s = 0; s < layer.sections.Count; s++)
        {
            var section = layer.sections[s];
            sequence.AppendCallback(() => ShowSection(section));
            // No gap follows the last section: four sections have three gaps, 0.3 s at the
            // default.
            if (s < layer.sections.Count - 1) sequence.AppendInterval(delayBetweenSections);
        }
        _layerSequences.Add(sequence);
    }

    private void ShowSection(SceneObject? section)
    {
        // Checked when the section's turn comes, since it may have been destroyed after the
        // sequence was queued.
        if (section is null || section.IsDestroyed) return;
        section.SetActive(true);
        section.GetComponent<ScaffoldingCraneController>()?.Appear();
        if (FindClip(section) is { } animation)
        {
            var state = animation[animationName]!;
            // Speed and time are set anew because Deactivate leaves the clip state reversed and at
            // its end.
            state.Speed = 1f;
            state.Time = 0f;
            animation.Play(animationName);
        }
    }

    /// <summary>
    /// Inactive children are searched too; the first animation that holds the named clip wins, and
    /// null means there is none.
    /// </summary>
    private LegacyAnimation? FindClip(SceneObject section)
    {
        foreach (var a in section.GetComponentsInChildren<LegacyAnimation>(includeInactive: true))
            if (a[animationName] is not null) return a;
        return null;
    }

    public void Deactivate()
    {
        if (currentState is ScaffoldingState.Inactive or ScaffoldingState.Deactivating) return;
        // Must come before PlayCompleteEffect, because it also stops the completion effect.
        StopAllOperations();
        currentState = ScaffoldingState.Deactivating;
        if (buildEffect is { } build)
        {
            build.SceneObject.SetActive(false);
            build.Stop(withChildren: true);
        }
        PlayCompleteEffect();
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            var sections = layers[i].sections;
            for (var s = sections.Count - 1; s >= 0; s--)
            {
                if (sections[s] is not { } section || section.IsDestroyed) continue;
                // A crane takes precedence here and the clip is only a fallback, whereas
                // ShowSection uses both.
                if (section.GetComponent<ScaffoldingCraneController>() is { } crane) crane.Disappear();
                else if (FindClip(section) is { } animation && animation[animationName] is { } state)
                {
                    state.Speed = -1f;
                    state.Time = state.Length;
                    animation.Play(animationName);
                }
                section.SetActive(false);
            }
        }
        currentState = ScaffoldingState.Inactive;
    }

    /// <summary>
    /// The effect's object is switched on before playing, since Activate switches it off.
    /// </summary>
    public void PlayCompleteEffect()
    {
        if (completeEffect is not { } complete) return;
        complete.SceneObject.SetActive(true);
        complete.Play(withChildren: true);
    }

    public void TestActivation()
    {
        if (SceneObject.ActiveInHierarchy) Activate();
        else Debugger.LogWarning("Testing only works in Play mode!");
    }

    public void TestDeactivation()
    {
        if (SceneObject.ActiveInHierarchy) Deactivate();
        else Debugger.LogWarning("Testing only works in Play mode!");
    }

    protected override void OnDestroy() => StopAllOperations();
}

/// <summary>A crane on a scaffolding section, told by animator triggers to rise and fold away.</summary>
public sealed class ScaffoldingCraneController : Component
{
    /// <summary>
    /// Looked up on first use and then kept; while none is found, each call looks again and logs a
    /// warning.
    /// </summary>
    private Animator? _animator;

    public Animator? Animator { get => _animator; set => _animator = value; }
    public float disappearDuration { get; set; } = 1f;
    public float DisappearDuration => disappearDuration;

    public void Appear()
    {
        _animator ??= SceneObject.GetComponent<Animator>();
        if (_animator is null) Debugger.LogWarning("No Animator found on " + SceneObject.Name + " for crane appear animation");
        else _animator.SetTrigger("appear");
    }

    public void Disappear()
    {
        _animator ??= SceneObject.GetComponent<Animator>();
        if (_animator is null) Debugger.LogWarning("No Animator found on " + SceneObject.Name + " for crane disappear animation");
        else _animator.SetTrigger("disappear");
    }
}
