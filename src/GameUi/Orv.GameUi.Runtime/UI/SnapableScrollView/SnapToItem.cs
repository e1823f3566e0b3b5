/*
 * Moves ContentPanel so that item i rests at x = -Step * i. Each frame Update finds the nearest
 * item and, while the scroll is slow and not yet snapped, takes one accelerating step toward it; a
 * velocity above 200 clears the snapped state, so the next slow-down snaps afresh. Timed scrolls
 * and the tutorial move the same panel from routines, and a press or touch stops the routines held
 * in the two fields. A finished timed scroll sets _isSnapped, which keeps Update from pulling the
 * content elsewhere.
 */
using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI.SnapableScrollView;

/// <summary>
/// A horizontal carousel of equal-width items: let go below a velocity of 200 and the content accelerates to the
/// nearest item and stops dead on it; it can also be sent to an item over a time along a curve, and it has a
/// one-time demonstration that swings to the third item and back.
/// </summary>
public class SnapToItem : Component
{
    public const string TutorKey = "ScrollArenaTutor";
    public const float ReleaseVelocity = 200f;
    public const float SnapTolerance = 0.01f;

    private bool _isSnapped;
    /// <summary>
    /// Content units moved per step, not per second; it keeps growing from step to step until a
    /// fast scroll resets it.
    /// </summary>
    private float _snapSpeed;
    private Routine? _scrollRoutine;
    private Routine? _tutorRoutine;
    private bool _isArenaSelected;

    public ScrollView? ScrollRect { get; set; }
    public RectTransform? ContentPanel { get; set; }
    public RectTransform? SampleListItem { get; set; }
    public HorizontalLayoutGroup? HorizontalLayoutGroup { get; set; }
    public float SnapForce { get; set; } = 1000f;
    public Func<float, float> Curve { get; set; } = t => t;

    public bool IsSnapped => _isSnapped;
    public float SnapSpeed => _snapSpeed;
    public bool IsArenaSelected => _isArenaSelected;
    public bool IsTutorialRunning => _tutorRoutine is { IsRunning: true };

    /// <summary>
    /// The distance between neighbouring items; a missing sample or layout counts as 0.
    /// </summary>
    public float Step => (SampleListItem?.SizeDelta.X ?? 0f) + (HorizontalLayoutGroup?.Spacing ?? 0f);

    /// <summary>The item nearest to a content x (halves to the even neighbour); 0 for a step of 0.</summary>
    public static int NearestItem(float contentX, float step) =>
        step > 0f ? (int)MathF.Round(-contentX / step, MidpointRounding.ToEven) : 0;

    /// <summary>One snap step: the speed grows by force × multiplier × dt and x moves by it toward the target, landing exactly on it.</summary>
    public static (float X, float Speed, bool Snapped) SnapStep(float x, float target, float speed, float force, float multiplier, float dt)
    {
        // With force 1000, multiplier 1 and dt 0.02 the speed grows by 20 a step: from x 0 toward
        // -50 the first step reaches -20, and the second, at speed 40, covers the remaining 30 and
        // lands on -50.
        speed += force * multiplier * dt;
        var distance = target - x;
        x = MathF.Abs(distance) <= speed ? target : x + MathF.Sign(distance) * speed;
        return (x, speed, MathF.Abs(x - target) <= SnapTolerance);
    }

    protected override void Update()
    {
        if (ScrollRect == null || ContentPanel == null) return;
        var current = NearestItem(ContentPanel.AnchoredPosition.X, Step);
        // Read before the snap below, which zeroes the scroll's velocity, so the later test still
        // sees this frame's value.
        var velocity = ScrollRect.Velocity.Length();
        if (velocity < ReleaseVelocity && !_isSnapped) ScrollToCurrentItem(current, 1f);
        if (World.Input.GetPointer() || World.Input.TouchCount > 0)
        {
            StopRoutine(_tutorRoutine);
            _tutorRoutine = null;
            StopRoutine(_scrollRoutine);
            _scrollRoutine = null;
        }
        // Both comparisons are strict, so a velocity of exactly 200 neither snaps nor clears the
        // snap.
        if (velocity > ReleaseVelocity)
        {
            _isSnapped = false;
            _snapSpeed = 0f;
        }
    }

    public void ScrollToCurrentItem(int currentItem, float speedMultiplier)
    {
        if (ScrollRect == null || ContentPanel == null) return;
        // Leftover inertia would carry the content on against the snap.
        ScrollRect.Velocity = Vector2.Zero;
        var position = ContentPanel.AnchoredPosition;
        var (x, speed, snapped) = SnapStep(position.X, -Step * currentItem, _snapSpeed, SnapForce, speedMultiplier, World.Time.DeltaTime);
        _snapSpeed = speed;
        ContentPanel.AnchoredPosition = new Vector2(x, position.Y);
        if (snapped) _isSnapped = true;
    }

    public void ScrollToItem(int item, float speedMultiplier)
    {
        StopRoutine(_scrollRoutine);
        _scrollRoutine = StartRoutine(Repeat(item, speedMultiplier));
    }

    private IEnumerator Repeat(int item, float speedMultiplier)
    {
        while (_isSnapped)
        {
            ScrollToCurrentItem(item, speedMultiplier);
            yield return null;
        }
    }

    public IEnumerator ScrollToItemForTime(int currentItem, float duration, Action? finishCallback)
    {
        if (ScrollRect != null) ScrollRect.Velocity = Vector2.Zero;
        var t = 0f;
        while (t < duration && ContentPanel != null)
        {
            t += World.Time.DeltaTime;
            var target = -Step * currentItem;
            var position = ContentPanel.AnchoredPosition;
            var k = Math.Clamp(Curve(duration > 0f ? t / duration : 1f), 0f, 1f);
            // Each frame covers a share k of the distance still left, not of the whole way. With a
            // linear curve, duration 0.5 and dt 0.125, k is 0.25, 0.5, 0.75, 1, and a distance of
            // 200 shrinks to 150, 75, 18.75, 0. The content reaches the target only if the curve
            // ends at 1.
            ContentPanel.AnchoredPosition = new Vector2(position.X + (target - position.X) * k, position.Y);
            yield return null;
        }
        // A duration of 0 skips the loop, so the content stays put, yet the callback runs. It runs
        // before _isSnapped is set.
        finishCallback?.Invoke();
        _isSnapped = true;
    }

    public void TryTutor()
    {
        _isArenaSelected = false;
        if (World.KeyValueStore.GetInt(TutorKey, 0) < 1) StartTutorial();
    }

    public void StartTutorial()
    {
        StopRoutine(_tutorRoutine);
        _tutorRoutine = StartRoutine(Tutorial());
    }

    private IEnumerator Tutorial()
    {
        // Stored before the first move, so a demonstration cut short by a touch is not started
        // again by TryTutor.
        World.KeyValueStore.SetInt(TutorKey, 1);
        yield return ScrollToItemForTime(2, 0.5f, null);
        yield return Wait.Seconds(0.3);
        yield return ScrollToItemForTime(0, 1f, null);
        _tutorRoutine = null;
    }

    public void ClearTutorState() => World.KeyValueStore.SetInt(TutorKey, 0);

    public void CommitArenaItem() => _isArenaSelected = true;

    public void UpdateView() { }

    public void SetCurrentItem(int item) { }

    public void UpdateArenaItems() { }
}
