using System.Globalization;
using System.Numerics;
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// What a bot step sees and does: it finds its targets on the screen as a player does (buttons by the UI's own
/// element names, windows by their keys, buildings where the map shows them) and moves the pointer of a
/// <see cref="SyntheticInputDevice"/>, which the host reads where it reads the platform's own devices. A click is a
/// press held for <see cref="HoldSeconds"/>, then a release. The player acts only through that input; what it
/// reads of the game (which screen is on, what a building's level is) it only reads.
/// </summary>
public sealed class BotPlayer
{
    /// <summary>Frames a drag's press is held at its end.</summary>
    public const int HoldFrames = 5;

    /// <summary>Seconds a click's press is held, as a person's click, whatever the frame rate (at least one frame).</summary>
    public const double HoldSeconds = 0.08;

    /// <summary>Frames the pointer rests on a target before it presses (so the target sees it arrive).</summary>
    public const int HoverFrames = 2;

    /// <summary>Frames after a click before the next look at the screen (a window's opening takes its own frames).</summary>
    public const int SettleFrames = 6;

    private readonly List<UiRaycastHit> _hits = new();
    private readonly Action<string> _note;

    /// <remarks>The game's seams are made from <paramref name="world"/>'s container when first needed, so a bot that only
    /// clicks needs none of the game's services.</remarks>
    public BotPlayer(World world, SyntheticInputDevice pointer, Action<string>? note = null, bool newcomer = false)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Pointer = pointer;
        Newcomer = newcomer;
        _note = note ?? (_ => { });
    }

    /// <param name="game">The seams of the game <paramref name="world"/> runs (made once per start of the game).</param>
    public BotPlayer(GameSeams game, World world, SyntheticInputDevice pointer, Action<string>? note = null, bool newcomer = false)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        World = world;
        Pointer = pointer;
        Newcomer = newcomer;
        _note = note ?? (_ => { });
    }

    /// <summary>
    /// Whether it plays as a newcomer: the squad placed by hand, the race driven by the road ahead (see
    /// <see cref="NewcomerDriving"/>) and the street walked towards the goal's marker (see <see cref="MarkerWalking"/>).
    /// </summary>
    public bool Newcomer { get; }

    public World World { get; }

    /// <summary>The game's services and scene parts the player reads (the bot drives the game from outside).</summary>
    public GameSeams Game => _game ??= GameSeams.Of(World);

    private GameSeams? _game;

    public SyntheticInputDevice Pointer { get; }

    /// <summary>The movement keys held in a street mission.</summary>
    public Orv.Game.Content.Scenes.Street.StreetMissionSteering StreetSteering { get; } = new();

    /// <summary>The driving keys held in a race.</summary>
    public RaceSteering RaceSteering => _raceSteering ??= new RaceSteering(Game.StickLessons);

    private RaceSteering? _raceSteering;

    /// <summary>The newcomer's movement keys in a street mission.</summary>
    public MarkerWalking MarkerWalking => _markerWalking ??= new MarkerWalking(Game);

    private MarkerWalking? _markerWalking;

    /// <summary>The street mission's gun, EXIT button and consumables.</summary>
    public StreetMissionBot StreetBot { get; } = new();

    /// <summary>The newcomer's driving keys in a race.</summary>
    public NewcomerDriving NewcomerDriving => _newcomerDriving ??= new NewcomerDriving(Game.StickLessons);

    private NewcomerDriving? _newcomerDriving;

    /// <summary>The movement keys held in a street mission now, whoever walks.</summary>
    public IReadOnlyList<Key> StreetKeys => Newcomer ? MarkerWalking.Held : StreetSteering.Held;

    /// <summary>The driving keys held in a race now, whoever drives.</summary>
    public IReadOnlyList<Key> RaceKeys => Newcomer ? NewcomerDriving.Held : RaceSteering.Held;

    public UiSystem Ui => UiSystem.Of(World);

    public IWindowManager? Windows => Game.Windows;

    /// <summary>Writes a line about what the player is doing (shown with the bot's log).</summary>
    public void Note(string text) => _note(text);

    public GameStateMachine? Machine => Game.Machine;

    /// <summary>
    /// The game's start-up is running (connecting, logging in, loading the tables and the player's state): its time
    /// is the server's and the network's, not the player's, so it does not count against a step's time.
    /// </summary>
    public bool StartingUp => Game.Boot is not { } boot || boot.IsInitializing;

    /// <summary>The turf map is on screen and ready, with no load screen over it.</summary>
    public bool InMap => Game.InMap;

    public bool IsOpen(string windowKey) => Windows?.TryGetOpenedWindow(windowKey, out var w) == true && w is { IsOpened: true };

    /// <summary>
    /// The buttons named <paramref name="name"/> that a click at their centre would reach now: shown, interactable,
    /// and the front-most target under that point (so nothing covers them and their page is not faded out). Inside
    /// the open window of key <paramref name="windowKey"/> only, when one is given.
    /// </summary>
    public IEnumerable<(Button Button, Vector2 Point)> Clickable(string name, string? windowKey = null, string? under = null)
    {
        SceneObject? within = null;
        if (windowKey != null)
        {
            if (Windows?.TryGetOpenedWindow(windowKey, out var window) != true || window is not { IsOpened: true }) yield break;
            within = window.SceneObject;
        }
        foreach (var button in InSceneOrder(Game.Buttons.Active))
        {
            if (button.SceneObject.Name != name || !button.IsActiveAndEnabled || !button.IsInteractable()) continue;
            if (within != null && !button.Transform.IsChildOf(within.Transform)) continue;
            if (under != null && !Under(button.Transform, under)) continue;
            if (CentreOf(button) is not { } point || !Reaches(point, button)) continue;
            yield return (button, point);
        }
    }

    /// <summary>
    /// The buttons in the order of the scenes and their hierarchies (the loaded scenes, then the persistent one; each
    /// tree depth first), so that of two buttons a click would reach, the one earlier on the screen's tree is taken.
    /// Buttons of objects in no loaded scene are left out.
    /// </summary>
    private IEnumerable<Button> InSceneOrder(IEnumerable<Button> buttons)
    {
        var scenes = World.Scenes.LoadedScenes.Append(World.Scenes.Persistent).ToList();
        var keyed = new List<(List<int> Key, Button Button)>();
        foreach (var button in buttons)
        {
            var key = new List<int>();
            Transform? t = button.Transform;
            for (; t != null; t = t.Parent) key.Add(t.SiblingIndex);
            var scene = scenes.IndexOf(button.SceneObject.Scene!);
            if (button.SceneObject.Scene == null || scene < 0) continue;
            key.Add(scene);
            key.Reverse();
            keyed.Add((key, button));
        }
        keyed.Sort((a, b) =>
        {
            for (var i = 0; i < Math.Min(a.Key.Count, b.Key.Count); i++)
            {
                if (a.Key[i] != b.Key[i]) return a.Key[i].CompareTo(b.Key[i]);
            }
            return a.Key.Count.CompareTo(b.Key.Count);
        });
        return keyed.Select(k => k.Button);
    }

    public (Button Button, Vector2 Point)? FindButton(string name, string? windowKey = null, string? under = null) =>
        Clickable(name, windowKey, under).Select(c => ((Button, Vector2)?)c).FirstOrDefault();

    private static bool Under(Transform transform, string parentName)
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.Name == parentName) return true;
        return false;
    }

    /// <summary>The centre of an element on the screen, as the last UI pass laid it out; null when it is off the screen.</summary>
    public Vector2? CentreOf(Component element)
    {
        var rect = element.GetComponent<RectTransform>();
        if (rect == null || !Ui.LocalToScreen(rect, rect.Rect.Center, out var point)) return null;
        if (point.X < 0 || point.Y < 0 || point.X >= Ui.ScreenWidth || point.Y >= Ui.ScreenHeight) return null;
        return point;
    }

    /// <summary>Whether the front-most UI target under a point is the element or one of its children.</summary>
    public bool Reaches(Vector2 point, Component element)
    {
        Ui.RaycastAll(point, _hits);
        return _hits.Count > 0 && (_hits[0].Graphic.SceneObject == element.SceneObject || _hits[0].Graphic.Transform.IsChildOf(element.Transform));
    }

    /// <summary>Whether any UI target is under a point (a tap there would not reach the map).</summary>
    public bool OverUi(Vector2 point)
    {
        Ui.RaycastAll(point, _hits);
        return _hits.Count > 0;
    }

    /// <summary>Frames pass.</summary>
    public IEnumerable<object?> Wait(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Frames pass until the condition holds (the step's time limit bounds it).</summary>
    public IEnumerable<object?> WaitUntil(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    /// <summary>
    /// Moves the pointer onto a point, presses, holds and releases, as a person clicks. A control that has just come up
    /// under a pointer that was already there takes no press for a moment; the press waits for it, as a person's would.
    /// </summary>
    public IEnumerable<object?> ClickAt(Vector2 point)
    {
        Pointer.MoveTo(point);
        foreach (var w in Wait(HoverFrames)) yield return w;
        foreach (var w in WaitUntil(() => !Ui.Events.IsPressGuardedUnderPointer)) yield return w;
        Pointer.Press();
        // Unscaled: a paused mission's time scale of 0 must not hold the press for ever.
        var until = World.Time.UnscaledTime + HoldSeconds;
        do yield return null; while (World.Time.UnscaledTime < until);
        Pointer.Release();
        foreach (var w in Wait(SettleFrames)) yield return w;
    }

    /// <summary>Why no button of that name can be clicked now (for the log of a step that waits too long).</summary>
    public string WhyNot(string name)
    {
        var reasons = new List<string>();
        foreach (var button in InSceneOrder(Game.Buttons))
        {
            if (button.SceneObject.Name != name) continue;
            var point = CentreOf(button);
            var why = !button.SceneObject.ActiveInHierarchy ? "hidden"
                : !button.IsActiveAndEnabled ? "disabled"
                : !button.IsInteractable() ? "not interactable"
                : point is null ? "off the screen" + Where(button)
                : !Reaches(point.Value, button) ? "covered by " + (_hits.Count > 0 ? _hits[0].Graphic.SceneObject.Name : "nothing that takes hits")
                : "clickable";
            reasons.Add(why);
        }
        return reasons.Count == 0 ? "no button named " + name : name + ": " + string.Join(", ", reasons);
    }

    private string Where(Component element)
    {
        var rect = element.GetComponent<RectTransform>();
        return rect != null && Ui.LocalToScreen(rect, rect.Rect.Center, out var at)
            ? string.Create(CultureInfo.InvariantCulture, $" (at {at.X:0},{at.Y:0})")
            : string.Empty;
    }

    /// <summary>Frames a target must stay put before it is clicked (a window still sliding in, a plate on a moving map).</summary>
    public const int StillFrames = 3;

    /// <summary>Waits until a button of that name can be clicked and has stopped moving, then clicks it.</summary>
    public IEnumerable<object?> Click(string name, string? windowKey = null, string? under = null)
    {
        (Button Button, Vector2 Point)? target = null;
        Vector2? last = null;
        var still = 0;
        for (var waited = 0; ; waited++)
        {
            target = FindButton(name, windowKey, under);
            if (target is { } found)
            {
                still = last is { } previous && Vector2.Distance(previous, found.Point) < 1.5f ? still + 1 : 0;
                last = found.Point;
                if (still >= StillFrames) break;
            }
            else
            {
                still = 0;
                last = null;
            }
            if (waited == 600) Note("still waiting to click " + WhyNot(name));
            yield return null;
        }
        Note(string.Create(CultureInfo.InvariantCulture, $"click {name}{(windowKey != null ? " in " + windowKey : "")} at {target.Value.Point.X:0},{target.Value.Point.Y:0}"));
        foreach (var w in ClickAt(target.Value.Point)) yield return w;
    }

    /// <summary>Closes the window on top by its close button, or by the button that dismisses it.</summary>
    public IEnumerable<object?> CloseTopWindow()
    {
        if (Windows?.LastOpenedWindow is not { IsOpened: true } top) yield break;
        foreach (var name in new[] { "CloseButton", "ExitButton", "ClaimButton", "Ok", "Continue", "Decline" })
        {
            var target = Clickable(name).FirstOrDefault(c => c.Button.Transform.IsChildOf(top.Transform));
            if (target.Button == null) continue;
            Note("close " + top.GetWindowName() + " with " + name);
            foreach (var w in ClickAt(target.Point)) yield return w;
            yield break;
        }
    }

    /// <summary>Closes windows until none is open.</summary>
    public IEnumerable<object?> CloseAll()
    {
        while (Windows?.IsAllClosed != true)
        {
            foreach (var w in CloseTopWindow()) yield return w;
            yield return null;
        }
    }

    /// <summary>Drags the pointer from one point to another over some frames, as a finger moves the map.</summary>
    public IEnumerable<object?> Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        Pointer.MoveTo(from);
        foreach (var w in Wait(HoverFrames)) yield return w;
        Pointer.Press();
        yield return null;
        for (var i = 1; i <= frames; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            yield return null;
        }
        foreach (var w in Wait(HoldFrames)) yield return w;
        Pointer.Release();
        foreach (var w in Wait(SettleFrames)) yield return w;
    }

    /// <summary>
    /// Taps a building of the turf map where the map shows it (the middle of its lot, as the map's camera projects
    /// it). When the lot is off the screen or under the HUD, the map is dragged to bring it towards the middle first.
    /// </summary>
    public IEnumerable<object?> TapBuilding(int buildingId)
    {
        for (var attempt = 0; ; attempt++)
        {
            var views = Game.BuildingViews;
            var view = views?.GetItemById(buildingId);
            if (views is not { IsInitialized: true } || view == null)
            {
                yield return null;
                continue;
            }
            var centre = new Vector2(Ui.ScreenWidth / 2f, Ui.ScreenHeight / 2f);
            if (Lot(views, view) is { } point)
            {
                Note(string.Create(CultureInfo.InvariantCulture, $"tap building {buildingId} at {point.X:0},{point.Y:0}"));
                foreach (var w in ClickAt(point)) yield return w;
                yield break;
            }
            // Bring the lot towards the middle: the map follows the finger.
            var seen = Projected(view) ?? centre;
            var delta = Vector2.Clamp(centre - seen, new Vector2(-Ui.ScreenWidth / 3f, -Ui.ScreenHeight / 3f), new Vector2(Ui.ScreenWidth / 3f, Ui.ScreenHeight / 3f));
            Note(string.Create(CultureInfo.InvariantCulture, $"drag the map by {delta.X:0},{delta.Y:0} towards building {buildingId}"));
            foreach (var w in Drag(centre - delta / 2f, centre + delta / 2f)) yield return w;
            foreach (var w in Wait(30)) yield return w;
        }
    }

    /// <summary>
    /// Taps a mission giver of the turf map where the map shows it (its tap area, as the map's camera projects it),
    /// dragging the map towards it first when it is off the screen or under the HUD.
    /// </summary>
    public IEnumerable<object?> TapMapObject(long mapObjectId)
    {
        while (true)
        {
            var objects = Game.MapObjects;
            Orv.MissionSystem.Runtime.View.MapObjectBase? view = null;
            if (objects?.TryGetObject(mapObjectId, out view) != true || view is not { IsObjActive: true })
            {
                yield return null;
                continue;
            }
            var anchor = view.TapCollider?.Transform ?? view.Transform;
            var centre = new Vector2(Ui.ScreenWidth / 2f, Ui.ScreenHeight / 2f);
            Vector2? seen = Ui.WorldToScreen(Ui.MainCamera, anchor.Position, out var projected) ? projected : null;
            if (seen is { } at && Around(at, point => objects.ObjectUnder(point) == view) is { } tap)
            {
                Note(string.Create(CultureInfo.InvariantCulture, $"tap map object {mapObjectId} at {tap.X:0},{tap.Y:0}"));
                foreach (var w in ClickAt(tap)) yield return w;
                yield break;
            }
            var delta = Vector2.Clamp(centre - (seen ?? centre), new Vector2(-Ui.ScreenWidth / 3f, -Ui.ScreenHeight / 3f), new Vector2(Ui.ScreenWidth / 3f, Ui.ScreenHeight / 3f));
            if (delta.LengthSquared() < 1f) delta = new Vector2(0f, Ui.ScreenHeight / 6f);
            Note(string.Create(CultureInfo.InvariantCulture, $"drag the map by {delta.X:0},{delta.Y:0} towards map object {mapObjectId}"));
            foreach (var w in Drag(centre - delta / 2f, centre + delta / 2f)) yield return w;
            foreach (var w in Wait(30)) yield return w;
        }
    }

    /// <summary>A point on the screen at or around a centre that no UI covers and that the test accepts.</summary>
    private Vector2? Around(Vector2 centre, Func<Vector2, bool> accepts)
    {
        // The middle first, then points around it (a label or a HUD button may cover the middle).
        for (var ring = 0; ring <= 3; ring++)
        {
            for (var k = 0; k < (ring == 0 ? 1 : 8); k++)
            {
                var angle = k * MathF.PI / 4f;
                var point = centre + ring * 28f * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                if (point.X < 8 || point.Y < 8 || point.X > Ui.ScreenWidth - 8 || point.Y > Ui.ScreenHeight - 8) continue;
                if (OverUi(point)) continue;
                if (accepts(point)) return point;
            }
        }
        return null;
    }

    /// <summary>Where the building's lot is on the screen, when the map itself (no HUD over it) takes a tap there.</summary>
    private Vector2? Lot(BuildingViewsManager views, BuildingViewItem view) =>
        Projected(view) is { } centre ? Around(centre, point => views.ViewUnder(point) == view) : null;

    private Vector2? Projected(BuildingViewItem view)
    {
        var anchor = view.CameraCenter ?? view.Transform;
        return Ui.WorldToScreen(Ui.MainCamera, anchor.Position, out var point) ? point : null;
    }
}
