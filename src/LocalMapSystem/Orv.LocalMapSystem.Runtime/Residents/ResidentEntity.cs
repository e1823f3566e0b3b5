/*
 * Drives one resident figure of the turf map as a small state machine. Phase changes and the point
 * setters choose a destination and pass it to MoveTo, which closes the running activity, claims
 * the point and starts the walk. Update polls for arrival each frame, and Arrive turns the reached
 * point into work, sleep, leisure or waiting. State and CurrentTarget link these steps: MoveTo
 * reads them to decide which finish hook pays out. The HUD must be injected before the first
 * Update; after Initialize, the manager sets the points and then applies the phase again so that
 * they take effect.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orv.DayNight.Abstraction;
using Orv.Core.Runtime.Civil;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.LocalMapSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Com.Morvale.Tessel.Strategic.Residents;

/// <summary>What a resident of the turf map is doing now.</summary>
public enum ResidentActivity
{
    Idle = 0,
    Moving = 1,
    Working = 2,
    Sleeping = 3,
    Leisure = 4,
}

/// <summary>What a resident asks of the map's resident manager.</summary>
public interface IResidentPointsSource
{
    /// <summary>A random leisure point for the resident, or null.</summary>
    ResidentPoint? GetRandomLeisurePoint(int residentId);
}

/// <summary>The outpost-wide tallies a resident's readiness and loyalty are measured against.</summary>
public readonly record struct ResidentTallies(float Readiness, float Loyalty, float CostReadiness, float CostLoyalty);

/// <summary>
/// One resident walking the turf map on the navigation mesh: to work by day, to bed at night, to leisure points in
/// the morning and evening; floating texts show its cash, loyalty and readiness; a waiting resident walks to its
/// waiting point (on the pavement beside its home) and stands there under a name plate from the HUD, which follows it.
/// </summary>
public class ResidentEntity : Component, Orv.LocalMapSystem.Abstractions.IMapResident
{
    public const string TXT_KEY_READINES = "residentCombatReadinessIncrease";
    public const string TXT_KEY_LOYALTY = "residentLoyaltyIncrease";
    public const int SIZE_FONT = 6;
    public const float OFFSET_VISIBLE = WorldLabelVisibility.Margin;

    private IResidentPointsSource? _residentManager;
    private ITurfFloatingTexts? _floatingTexts;
    /// <summary>
    /// Snapshot taken in Initialize; the work, sleep and leisure hooks keep computing with it even
    /// if the outpost's tallies change later.
    /// </summary>
    private ResidentTallies _tallies;
    /// <summary>
    /// Length of a full day in seconds. It is a divisor in the hooks, so Initialize keeps it above
    /// zero.
    /// </summary>
    private float _dayDuration = 240f;
    private Camera? _mainCam;
    /// <summary>
    /// Written by CheckVisible and read by UpdatePlate in the same frame. It is only used while
    /// IsVisible is true, so an old value from a frame without a camera is not shown.
    /// </summary>
    private Vector3 _screenPos;
    private IResidentHudItem? _namePlate;
    private Routine? _leisureRoutine;
    private bool _isInteracting;
    /// <summary>
    /// Unix second at which the current leisure began, not a length of time; OnFinishLeisure
    /// subtracts it from the clock.
    /// </summary>
    private long _durationLeasure;
    private SceneObject? _heldItem;
    private Transform? _heldParent;
    private Vector3 _heldLocalPosition;
    private Quaternion _heldLocalRotation;
    private Func<long> _unixSeconds = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    private Random _random = new();

    public int ResidentId { get; private set; }
    /// <summary>
    /// Starts as a ratio of outpost readiness to the resident's cost, then moves with the finish
    /// hooks, which apply no upper or lower bound.
    /// </summary>
    public float CombatReadiness { get; private set; }
    public float Loayalty { get; private set; }
    public NavMeshAgent? Agent { get; set; }
    public float ArrivalDistance { get; set; } = 0.4f;
    public float SpeedMove { get; set; } = 3.5f;
    public float OffscreenSpeedMod { get; set; } = 10f;
    public Animator? Animator { get; set; }
    public string IdleAnimationName { get; set; } = "Idle";
    public string WalkAnimationName { get; set; } = "Walk";
    public ResidentActivity State { get; private set; } = ResidentActivity.Idle;
    public DayNightPhase CurrentPhase { get; private set; }
    public Transform? RightHandBone { get; set; }
    public Transform? NamePlatePosition { get; set; }
    /// <summary>
    /// Stays set after arrival, so it means the point walked to or stood at. MoveTo is the only
    /// place that changes it.
    /// </summary>
    public ResidentPoint? CurrentTarget { get; private set; }
    public ResidentPoint? WorkPoint { get; private set; }
    public ResidentPoint? SleepPoint { get; private set; }
    public ResidentPoint? LeisurePoint { get; private set; }
    /// <summary>Where the resident stands while it waits to be welcomed in; null to wait where it is.</summary>
    public ResidentPoint? WaitPoint { get; private set; }
    public bool IsWaiting { get; private set; }
    public bool IsInteracting => _isInteracting;
    public bool IsVisible { get; private set; }
    /// <summary>
    /// Half a day, for example 120 of 240 seconds. It is a nominal length for the loyalty and
    /// readiness sums and does not time the shift.
    /// </summary>
    public float DurationWork => _dayDuration * 0.5f;
    public float DurationSleep => _dayDuration / 6f;

    /// <summary>
    /// Looks up the plate at each call, so a caller may keep the delegate while plates come and go;
    /// it yields null while no plate is shown.
    /// </summary>
    public Func<Transform?> GetUIItemFunc => () => _namePlate?.FingerPosition;

    /// <summary>Clock and dice of the leisure reward (tests pin them).</summary>
    public void SetClock(Func<long> unixSeconds, Random random)
    {
        _unixSeconds = unixSeconds;
        _random = random;
    }

    private TurfMapHud _hud = null!;

    public void Inject(TurfMapHud hud) => _hud = hud;

    /// <summary>
    /// Binds the figure to one of the player's residents: its waiting flag, the phase of the day, the manager it asks
    /// for leisure points, the floating texts, and the outpost's readiness and loyalty measured against the resident's
    /// own costs.
    /// </summary>
    public void Initialize(int residentId, bool isWaiting, DayNightPhase phase, IResidentPointsSource? residentManager,
        ITurfFloatingTexts? floatingTexts, IStrategicResidentManager? residents, StrategicResidentModel? resident, float dayDuration)
    {
        // Both costs stay 0 when the resident, the library or its description is missing, and the
        // ratios then become 0 as well.
        var costReadiness = 0f;
        var costLoyalty = 0f;
        if (resident != null && residents?.Lib is { } lib && lib.TryGetResidentDescriptionById(resident.Id, out var description) && description != null)
        {
            costReadiness = description.CostReadiness;
            costLoyalty = description.CostLoyalty;
        }
        var tallies = new ResidentTallies(residents?.Model.Readiness ?? 0f, residents?.Model.Loyalty ?? 0f, costReadiness, costLoyalty);
        Initialize(residentId, isWaiting, phase, residentManager, floatingTexts, tallies, dayDuration);
    }

    public void Initialize(int residentId, bool isWaiting, DayNightPhase phase, IResidentPointsSource? residentManager,
        ITurfFloatingTexts? floatingTexts, ResidentTallies tallies, float dayDuration)
    {
        ResidentId = residentId;
        IsWaiting = isWaiting;
        // Must be set before the phase is applied, since that may already ask the manager for a
        // leisure point. IsWaiting comes first too, so that a newcomer only records the phase.
        _residentManager = residentManager;
        SetDayNightPhase(phase);
        _mainCam = RenderRegistry.Of(World).MainCamera;
        _floatingTexts = floatingTexts;
        _tallies = tallies;
        _dayDuration = dayDuration > 0 ? dayDuration : 240f;
        // A cost of 0 gives 0 instead of a division by zero; readiness 30 against a cost of 40
        // gives 0.75.
        CombatReadiness = tallies.CostReadiness > 0 ? tallies.Readiness / tallies.CostReadiness : 0f;
        Loayalty = tallies.CostLoyalty > 0 ? tallies.Loyalty / tallies.CostLoyalty : 0f;
    }

    public void SetDayNightPhase(DayNightPhase phase)
    {
        // Recorded even for a waiting resident, because SetWaiting(false) replays this phase to
        // send it on its way.
        CurrentPhase = phase;
        if (IsWaiting) return;
        switch (phase)
        {
            case DayNightPhase.Day when WorkPoint is not null:
                // A resident already at work or on its way there is left alone, as MoveTo would
                // end the shift and run its finish hook.
                if (CurrentTarget != WorkPoint) MoveTo(WorkPoint);
                break;
            // A day without a work point is spent like a morning, at leisure.
            case DayNightPhase.Day:
            case DayNightPhase.Morning:
                PickLeisurePoint();
                if (CurrentTarget != LeisurePoint) MoveTo(LeisurePoint);
                break;
            case DayNightPhase.Evening:
                PickLeisurePoint();
                MoveTo(LeisurePoint);
                break;
            case DayNightPhase.Night:
                MoveTo(SleepPoint);
                break;
        }
    }

    public void SetWaiting(bool waiting)
    {
        IsWaiting = waiting;
        if (!waiting)
        {
            // The plate has to go here, because Update no longer looks after it once the waiting
            // flag is off.
            RemovePlate();
            SetDayNightPhase(CurrentPhase);
            return;
        }
        GoWait();
    }

    /// <summary>The waiting point; a waiting resident walks there at once.</summary>
    public void SetWaitPoint(ResidentPoint? point)
    {
        if (point == WaitPoint) return;
        // Gives up the old place only if the figure is bound for it or standing on it.
        if (CurrentTarget == WaitPoint) WaitPoint?.Free(SceneObject);
        WaitPoint = point;
        if (IsWaiting) GoWait();
    }

    /// <summary>A waiting resident walks to its waiting point, or stops where it is without one.</summary>
    private void GoWait()
    {
        if (WaitPoint is { } point)
        {
            if (CurrentTarget != point) MoveTo(point);
            return;
        }
        // Without a waiting point the path is dropped. A figure that is already idle needs no
        // more, so its animation is not restarted.
        Agent?.ResetPath();
        if (State == ResidentActivity.Idle) return;
        State = ResidentActivity.Idle;
        PlayAnimation(IdleAnimationName);
        if (Agent is not null) Agent.Speed = 0f;
    }

    public void SetWorkPoint(ResidentPoint? point)
    {
        if (point == WorkPoint) return;
        // The old place is released before the waiting check, so a waiting resident gives it up
        // too. Its new job is only stored until the phase is replayed.
        WorkPoint?.Free(SceneObject);
        WorkPoint = point;
        if (IsWaiting) return;
        if (point is null)
        {
            // Losing the job sends the figure to leisure in any phase.
            PickLeisurePoint();
            if (CurrentTarget != LeisurePoint) MoveTo(LeisurePoint);
            return;
        }
        // A job given in the morning starts at once, although a change to morning by itself leads
        // to leisure. One given in the evening or at night waits for the next day phase.
        if (CurrentPhase is DayNightPhase.Day or DayNightPhase.Morning && CurrentTarget != point) MoveTo(point);
    }

    /// <summary>
    /// Only stored; the figure goes to bed when the night phase is next applied.
    /// </summary>
    public void SetSleepPoint(ResidentPoint? point) => SleepPoint = point;

    private void PickLeisurePoint()
    {
        var candidate = _residentManager?.GetRandomLeisurePoint(ResidentId);
        // When the manager offers nothing usable the former leisure point is kept, so callers may
        // get the old point again, or null if there never was one.
        if (candidate is not null && candidate.CanResidentUse(ResidentId)) LeisurePoint = candidate;
    }

    public void MoveTo(ResidentPoint? point)
    {
        if (CurrentTarget is { } current)
        {
            // Must run before State changes below, since the old state selects the finish hook. A
            // walking or idle figure has nothing to close.
            switch (State)
            {
                case ResidentActivity.Working: OnFinishWork(current); break;
                case ResidentActivity.Sleeping: OnFinishSleep(current); break;
                case ResidentActivity.Leisure: OnFinishLeisure(current); break;
            }
        }
        if (_leisureRoutine is not null) StopRoutine(_leisureRoutine);
        _leisureRoutine = null;
        _isInteracting = false;
        ReturnHeldItem();
        // A null point gives no new destination: the figure keeps its target, its place and its
        // state.
        if (point is null) return;
        CurrentTarget?.Free(SceneObject);
        CurrentTarget = point;
        // Claimed at departure, not on arrival, and after the previous target is freed, so that
        // the same point can be claimed again.
        point.TryOccupy(SceneObject);
        if (Agent is not null)
        {
            // Arrive switches the agent off at points that fix the position, so it has to be on
            // again before it gets a destination.
            Agent.Enabled = true;
            Agent.SetDestination(point.Transform.Position);
        }
        // A change of destination in mid-walk keeps the walk animation and speed running.
        if (State == ResidentActivity.Moving) return;
        State = ResidentActivity.Moving;
        PlayAnimation(WalkAnimationName);
        if (Agent is not null) Agent.Speed = SpeedMove;
        if (Animator is not null) Animator.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        // Comes first, because both the name plate and the walking speed below depend on this
        // frame's result.
        IsVisible = CheckVisible();
        if (IsWaiting)
        {
            UpdatePlate();
            if (State == ResidentActivity.Moving) CheckArrival();
            // Leaves before the speed is set, so the zero speed given to a figure standing at its
            // waiting point holds.
            return;
        }
        if (State == ResidentActivity.Moving) CheckArrival();
        if (Agent is null) return;
        // Unseen figures hurry: with the defaults 3.5 becomes 35 off screen, and turning speeds up
        // to match.
        Agent.Speed = IsVisible ? SpeedMove : SpeedMove * OffscreenSpeedMod;
        Agent.AngularSpeed = IsVisible ? 1200f : 10800f;
    }

    private bool CheckVisible()
    {
        if (_mainCam is null || _mainCam.SceneObject.IsDestroyed) _mainCam = RenderRegistry.Of(World).MainCamera;
        // Without a camera or a HUD the figure counts as unseen, so it has no plate and walks at
        // the off-screen speed.
        if (_mainCam is null || _hud.Instance is null) return false;
        _screenPos = _mainCam.WorldToScreenPoint((NamePlatePosition ?? Transform).Position);
        return WorldLabelVisibility.IsVisible(_screenPos, World.AppInfo.ScreenWidth, World.AppInfo.ScreenHeight);
    }

    private void UpdatePlate()
    {
        if (IsVisible && _hud.Instance is { } hud)
        {
            // Created on the first visible frame and kept until the figure leaves the screen or
            // stops waiting.
            _namePlate ??= hud.CreateResidentMapObjectItemById(ResidentId);
            _namePlate?.RuntimeUpdate(_screenPos);
        }
        else RemovePlate();
    }

    private void RemovePlate()
    {
        if (_namePlate is null) return;
        _hud.Instance?.RemoveResidentMapObjectItem(_namePlate);
        _namePlate = null;
    }

    private void CheckArrival()
    {
        // The distance is judged only once a path has been computed and is held; until then the
        // check repeats each frame.
        if (CurrentTarget is not { } target || Agent is not { } agent || agent.PathPending || !agent.HasPath) return;
        if (agent.RemainingDistance >= ArrivalDistance) return;
        switch (agent.PathStatus)
        {
            case NavMeshPathStatus.PathComplete:
                Arrive(target);
                break;
            // Must stand before the general partial case. A newcomer who cannot get all the way
            // waits where the path ends instead of being sent off to leisure.
            case NavMeshPathStatus.PathPartial when target == WaitPoint && IsWaiting:
                Arrive(target);
                break;
            case NavMeshPathStatus.PathPartial:
                Debugger.LogWarning("Resident " + SceneObject.Name + " reached end of partial path to " + target.SceneObject.Name);
                // Freed here because MoveTo returns before its own release when there is no
                // leisure point to go to.
                target.Free(SceneObject);
                PickLeisurePoint();
                MoveTo(LeisurePoint);
                break;
        }
    }

    /// <summary>Arrival at the current target (the arrival check calls it; tests may too).</summary>
    public void Arrive(ResidentPoint point)
    {
        Agent?.ResetPath();
        PlayAnimation(string.IsNullOrEmpty(point.IdleAnimation) ? IdleAnimationName : point.IdleAnimation);
        if (point.MatchPosition)
        {
            // The agent is switched off so that it does not steer the figure away from the point's
            // exact pose; MoveTo turns it on again.
            if (Agent is not null) Agent.Enabled = false;
            Transform.Position = point.Transform.Position;
            Transform.Rotation = point.Transform.Rotation;
        }
        if (point.MatchRotation) Transform.Rotation = point.Transform.Rotation;
        if (point.RightHandItem is { } item && RightHandBone is { } bone)
        {
            // Parent and local pose are noted before the item moves to the hand, so that
            // ReturnHeldItem can put it back on leaving.
            _heldItem = item;
            _heldParent = item.Transform.Parent;
            _heldLocalPosition = item.Transform.LocalPosition;
            _heldLocalRotation = item.Transform.LocalRotation;
            item.Transform.SetParent(bone, false);
        }
        // The points are told apart by identity, waiting first. Any point that is neither the
        // waiting, work nor sleep point counts as leisure.
        if (point == WaitPoint && IsWaiting)
        {
            State = ResidentActivity.Idle;
            if (Agent is not null) Agent.Speed = 0f;
        }
        else if (point == WorkPoint)
        {
            State = ResidentActivity.Working;
            OnStartWork();
        }
        else if (point == SleepPoint)
        {
            State = ResidentActivity.Sleeping;
            OnStartSleep();
        }
        else
        {
            State = ResidentActivity.Leisure;
            OnStartLeisure();
            _leisureRoutine = StartRoutine(Leisure(point));
        }
    }

    private IEnumerator Leisure(ResidentPoint point)
    {
        _isInteracting = true;
        var elapsed = 0f;
        while (elapsed < point.IdleDuration)
        {
            yield return null;
            // Ends quietly if the figure has taken up something else meanwhile; whoever changed
            // the state has already chosen the next step.
            if (State != ResidentActivity.Leisure) yield break;
            elapsed += World.Time.DeltaTime;
        }
        _isInteracting = false;
        // Cleared before MoveTo, which would otherwise stop the very routine that is calling it.
        // State is still Leisure, so MoveTo runs the finish hook.
        _leisureRoutine = null;
        // Freed before the pick, since the manager passes over occupied points; the place just
        // used can be drawn again.
        point.Free(SceneObject);
        PickLeisurePoint();
        MoveTo(LeisurePoint);
    }

    private void ReturnHeldItem()
    {
        if (_heldItem is not { } item) return;
        _heldItem = null;
        // An item destroyed while it was held has nothing to be put back.
        if (item.IsDestroyed) return;
        item.Transform.SetParent(_heldParent, false);
        item.Transform.LocalPosition = _heldLocalPosition;
        item.Transform.LocalRotation = _heldLocalRotation;
    }

    private void PlayAnimation(string state)
    {
        if (Animator is { } a && !string.IsNullOrEmpty(state)) a.Play(state);
    }

    /// <summary>"&lt;size=6&gt;+&lt;sprite="cash" index=0&gt;&lt;/size&gt;" and the like.</summary>
    public static string FloatingText(string sign, string sprite) =>
        string.Format(CultureInfo.InvariantCulture, "<size={0}>{1}<sprite=\"{2}\" index=0></size>", SIZE_FONT, sign, sprite);

    private void Spawn(string sign, string sprite) =>
        _floatingTexts?.SpawnResourceText((NamePlatePosition ?? Transform).Position, FloatingText(sign, sprite));

    /// <summary>
    /// The second text follows a second later in unscaled time, and its position is read only then,
    /// so it appears where the figure has got to.
    /// </summary>
    private void SpawnLater(string sign, string sprite) => SceneObject.DelayedCall(1f, () => Spawn(sign, sprite), unscaled: true);

    protected virtual void OnStartWork() => Spawn("+", "cash");

    protected virtual void OnFinishWork(ResidentPoint point)
    {
        Spawn("-", TXT_KEY_LOYALTY);
        SpawnLater("-", TXT_KEY_READINES);
        // The work share is half a day, so 0.5 times 2 takes off the whole cost per shift, however
        // long the figure really worked.
        CombatReadiness -= _tallies.CostReadiness * (DurationWork / _dayDuration) * 2f;
        Loayalty -= _tallies.CostLoyalty * (DurationWork / _dayDuration) * 2f;
    }

    protected virtual void OnStartSleep() { }

    protected virtual void OnFinishSleep(ResidentPoint point)
    {
        Spawn("+", TXT_KEY_LOYALTY);
        SpawnLater("+", TXT_KEY_READINES);
        // Sleep counts as a sixth of a day: an outpost loyalty of 60 adds 10.
        Loayalty += _tallies.Loyalty * (DurationSleep / _dayDuration);
        CombatReadiness += _tallies.Readiness * (DurationSleep / _dayDuration);
    }

    protected virtual void OnStartLeisure() => _durationLeasure = _unixSeconds();

    protected virtual void OnFinishLeisure(ResidentPoint point)
    {
        // Share of a day spent at leisure, also when a phase change cut it short: 60 seconds of
        // 240 give 0.25, which adds 10 for a tally of 40.
        var d = (_unixSeconds() - _durationLeasure) / _dayDuration;
        // The draw runs from 0 to 99, so 51 of 100 values raise readiness and the other 49 raise
        // loyalty.
        if (_random.Next(0, 100) < 51)
        {
            CombatReadiness += d * _tallies.Readiness;
            Spawn("+", TXT_KEY_READINES);
        }
        else
        {
            Loayalty += d * _tallies.Loyalty;
            Spawn("+", TXT_KEY_LOYALTY);
        }
    }

    /// <summary>
    /// The plate belongs to the HUD and would stay on screen after the figure is gone.
    /// </summary>
    protected override void OnDestroy() => RemovePlate();
}
