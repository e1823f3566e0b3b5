/*
 * Keeps presses away from buttons that aren't on an allow list. Update passes press positions to
 * InterceptPress, which disables a forbidden button and starts BlockRoutine to restore it after
 * the release. BlockAllButtons and UnblockAllButtons switch interception on and off and both empty
 * the allow lists, so allowances have to be added after blocking starts. StashStateAndBlock and
 * ApplyStash come in pairs that may nest. The table of active blocks ties each disabled button to
 * a pooled record.
 */
using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.AbilityService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.TutorialSystem.Abstractions;

namespace Orv.Ui.Runtime.Tools;

/// <summary>
/// Tutorial input interception. Each frame while active, every press is hit-tested against the user interface;
/// the first button under it that is enabled, interactable, not already blocked and not allowed is switched off
/// until the finger or mouse button is lifted, then switched back on at the end of that frame.
/// </summary>
public sealed class InterceptInputService : Component, IService, IInterceptInputService
{
    /// <summary>The saved state of the outermost stash.</summary>
    public readonly record struct StashedState(bool IsActive, Button[] AllowButtonList, string[] AllowTutorialList, int Count);

    /// <summary>
    /// Holds what one block needs to undo itself: the button, its earlier state and the routine
    /// waiting for the release.
    /// </summary>
    private sealed class BlockButtonRoutineData
    {
        public Button? Button;
        public bool OriginalState;
        public bool IsInUse;
        public Routine? Routine;

        public void Reset()
        {
            Button = null;
            OriginalState = false;
            IsInUse = false;
            Routine = null;
        }
    }

    private readonly List<UiRaycastHit> _raycastResults = new();
    /// <summary>
    /// Blocking, unblocking and stashing leave this set alone; entries leave it only through
    /// RemoveAlwaysAllowButton.
    /// </summary>
    private readonly HashSet<Button> _alwaysAllowButtonList = new();
    private readonly HashSet<Button> _allowButtonList = new();
    private readonly Dictionary<Button, BlockButtonRoutineData> _activeBlockRoutines = new();
    private readonly Stack<BlockButtonRoutineData> _blockRoutinePool = new();
    private readonly HashSet<string> _allowTutorialList = new(StringComparer.Ordinal);
    private StashedState _stash = new(false, [], [], 0);
    private bool _isActive;

    public event Action? OnChanged;

    public bool IsActive => _isActive;

    /// <summary>Buttons switched off right now.</summary>
    public IReadOnlyCollection<Button> BlockedButtons => _activeBlockRoutines.Keys;

    public StashedState Stash => _stash;

    public void BlockAllButtons()
    {
        // Earlier allowances go even when interception was already on, whereas OnChanged is raised
        // only when the active flag flips.
        _allowButtonList.Clear();
        _allowTutorialList.Clear();
        var was = _isActive;
        _isActive = true;
        if (!was)
            OnChanged?.Invoke();
    }

    public void UnblockAllButtons()
    {
        foreach (var data in _activeBlockRoutines.Values.ToArray())
        {
            // The routine is stopped before its record is pooled; otherwise it could wake later
            // and act on a record already reused for another button.
            StopRoutine(data.Routine);
            if (data.Button is { IsDestroyed: false } button)
                button.Enabled = true;
            ReturnToPool(data);
        }
        _activeBlockRoutines.Clear();
        _allowButtonList.Clear();
        _allowTutorialList.Clear();
        var was = _isActive;
        _isActive = false;
        if (was)
            OnChanged?.Invoke();
    }

    /// <summary>
    /// Adds to the list without replacing it. A button that is already switched off stays so until
    /// the release or UnblockSingleButton.
    /// </summary>
    public void AllowButtons(IEnumerable<Button?> buttons)
    {
        foreach (var button in buttons)
            if (button is { IsDestroyed: false })
                _allowButtonList.Add(button);
    }

    public void AllowTutorialComponents(IEnumerable<string> ids)
    {
        foreach (var id in ids)
            if (id != null)
                _allowTutorialList.Add(id);
    }

    public void UnblockSingleButton(Button? button)
    {
        if (button == null || button.IsDestroyed || !_activeBlockRoutines.Remove(button, out var data))
            return;
        StopRoutine(data.Routine);
        // Only enabled buttons are ever blocked, so true is the state this one had before.
        button.Enabled = true;
        ReturnToPool(data);
    }

    public void AllowAlwaysClickable(IEnumerable<Button?> buttons)
    {
        foreach (var button in buttons)
            if (button is { IsDestroyed: false })
                _alwaysAllowButtonList.Add(button);
    }

    public void RemoveAlwaysAllowButton(IEnumerable<Button?> buttons)
    {
        // Destroyed buttons are accepted here, unlike when adding, so their entries can still be
        // removed.
        foreach (var button in buttons)
            if (button != null)
                _alwaysAllowButtonList.Remove(button);
    }

    public void StashStateAndBlock()
    {
        // Only the outermost stash saves state. Two nested calls take Count to 1 and then 2; the
        // first ApplyStash lowers it to 1 and restores nothing, the second lowers it to 0 and
        // restores.
        if (_stash.Count < 1)
            _stash = new StashedState(_isActive, _allowButtonList.ToArray(), _allowTutorialList.ToArray(), 1);
        else
            _stash = _stash with { Count = _stash.Count + 1 };
        BlockAllButtons();
    }

    public void ApplyStash()
    {
        if (_stash.Count < 1)
            return;
        var depth = _stash.Count;
        _stash = _stash with { Count = depth - 1 };
        if (depth > 1)
            return;
        if (!_stash.IsActive)
        {
            UnblockAllButtons();
            return;
        }
        BlockAllButtons();
        // The saved lists go in after BlockAllButtons, which would otherwise wipe them. Buttons
        // destroyed in the meantime are filtered out by AllowButtons.
        AllowButtons(_stash.AllowButtonList);
        AllowTutorialComponents(_stash.AllowTutorialList);
    }

    public void CleanUp()
    {
        // With the count at zero, a late ApplyStash does nothing and can't bring the old state
        // back.
        _stash = _stash with { Count = 0 };
        UnblockAllButtons();
    }

    protected override void Update()
    {
        if (!_isActive)
            return;
        var input = World.Input;
        // Touches take precedence over the mouse, and each is tested every frame while it lasts,
        // so a finger sliding onto another button can block that one too.
        if (input.TouchCount > 0)
        {
            for (var i = 0; i < input.TouchCount; i++)
                InterceptPress(input.GetTouch(i).Position);
        }
        else if (input.GetPointerDown(MouseButton.Left))
        {
            InterceptPress(input.PointerPosition);
        }
    }

    /// <summary>Hit-tests one press and blocks at most one button under it.</summary>
    public void InterceptPress(Vector2 screenPosition)
    {
        _raycastResults.Clear();
        UiSystem.Of(World).RaycastAll(screenPosition, _raycastResults);
        foreach (var hit in _raycastResults)
        {
            var element = hit.SceneObject;
            var button = FindButton(element);
            // A skipped hit doesn't end the search: if an allowed button comes before a forbidden
            // one in the hits, the forbidden one is still blocked. Likewise, a finger held over
            // two forbidden buttons blocks one in the first frame and the other in the next.
            if (button == null || !button.Enabled || !button.Interactable || _activeBlockRoutines.ContainsKey(button))
                continue;
            if (_allowButtonList.Contains(button) || _alwaysAllowButtonList.Contains(button))
                continue;
            // The tutorial id may sit on the hit element or on the button it belongs to (a tap on a button's icon
            // must not block a button the tutorial asks for).
            if (IsAllowedTutorialElement(element) || (button.SceneObject != element && IsAllowedTutorialElement(button.SceneObject)))
                continue;
            BlockUntilRelease(button);
            return;
        }
    }

    private bool IsAllowedTutorialElement(SceneObject element) =>
        _allowTutorialList.Count > 0 && element.GetComponent<ITutorialComponent>() is { } tutorial && tutorial.Id != null && _allowTutorialList.Contains(tutorial.Id);

    private static Button? FindButton(SceneObject element)
    {
        if (element.GetComponent<Button>() is { } own)
            return own;
        // An image leads to the button above it only if it is a raycast target; an element with
        // neither component yields no button, and the search moves on.
        if (element.GetComponent<Image>() is { RaycastTarget: true })
            return element.GetComponentInParent<Button>();
        return null;
    }

    private void BlockUntilRelease(Button button)
    {
        var data = _blockRoutinePool.Count > 0 ? _blockRoutinePool.Pop() : new BlockButtonRoutineData();
        data.Button = button;
        data.OriginalState = button.Enabled;
        data.IsInUse = true;
        button.Enabled = false;
        // The record is complete and listed before the routine starts, since the routine reads it
        // and later removes it from the table.
        _activeBlockRoutines[button] = data;
        data.Routine = StartRoutine(BlockRoutine(data));
    }

    private IEnumerator BlockRoutine(BlockButtonRoutineData data)
    {
        var input = World.Input;
        // Touch or mouse is decided once, at the start. The touch branch waits for every finger to
        // lift, so a second finger still down keeps the button off.
        if (input.TouchCount > 0)
        {
            while (input.TouchCount > 0)
                yield return null;
        }
        else
        {
            while (input.GetPointer(MouseButton.Left))
                yield return null;
        }
        // Keeps the button off for the rest of the release frame, so a click handled in that frame
        // still finds it disabled.
        yield return Wait.EndOfFrame;
        if (data.Button is { } button)
        {
            if (!button.IsDestroyed)
                button.Enabled = data.OriginalState;
            // A destroyed button leaves the table too, or its pooled record would stay listed under it.
            _activeBlockRoutines.Remove(button);
        }
        ReturnToPool(data);
    }

    private void ReturnToPool(BlockButtonRoutineData data)
    {
        // Makes a second return of the same record do nothing; pooled twice, it could end up
        // serving two buttons at once.
        if (!data.IsInUse)
            return;
        data.Reset();
        _blockRoutinePool.Push(data);
    }

    /// <summary>
    /// Restores the buttons directly instead of through UnblockAllButtons, so OnChanged isn't
    /// raised during destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        // Buttons still switched off would stay dead after the service is gone: switch them back on.
        foreach (var data in _activeBlockRoutines.Values)
        {
            StopRoutine(data.Routine);
            if (data.Button is { IsDestroyed: false } button)
                button.Enabled = data.OriginalState;
        }
        _activeBlockRoutines.Clear();
        _blockRoutinePool.Clear();
    }
}
