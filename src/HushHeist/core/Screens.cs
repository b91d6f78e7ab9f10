using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>The screens of the one scene; at any moment exactly one is open.</summary>
public enum ScreenId { None, Story, Title, Settings, Run, AfterRun, Draw, Roster, Banners, Reveal, DressUp }

// Which screen is open, whether it has settled, and what that means for its controls and its moves. One rule
// for every control: it takes presses only while its own screen is open and nothing of that screen moves.
// Leaving a screen stops every sequence it started, helpers included, and once the next screen has arrived
// puts the left screen's parts back at their rest pose, so nothing of it moves, stays live or pays later.
public sealed partial class GameController : IControlGate
{
    /// <summary>The parts of the canvas each screen owns, by the canvas child's name; the rest is shared by every screen.</summary>
    private static readonly (string Root, ScreenId Screen)[] ScreenRoots =
    {
        ("Opening Story", ScreenId.Story),
        ("Title Screen", ScreenId.Title), ("Settings Button", ScreenId.Title), ("Gift", ScreenId.Title),
        ("Settings", ScreenId.Settings),
        ("Stamina", ScreenId.Run), ("Revive", ScreenId.Run), ("Run Notes", ScreenId.Run),
        ("Rank Ladder", ScreenId.AfterRun), ("Large Chest wood", ScreenId.AfterRun), ("Large Chest iron", ScreenId.AfterRun),
        ("Large Chest gold", ScreenId.AfterRun), ("Large Chest gem", ScreenId.AfterRun), ("Open Button", ScreenId.AfterRun),
        ("Open All Button", ScreenId.AfterRun), ("Daily", ScreenId.AfterRun), ("Bonus", ScreenId.AfterRun),
        ("Draw Orc", ScreenId.Draw), ("Drawn Name", ScreenId.Draw), ("Draw Button", ScreenId.Draw), ("Draw Back", ScreenId.Draw),
        ("Continue Draw", ScreenId.Draw), ("Refund Words", ScreenId.Draw),
        ("Roster", ScreenId.Roster), ("Roster Name", ScreenId.Roster), ("Unlock Dialog", ScreenId.Roster), ("Info Panel", ScreenId.Roster),
        ("Gold Ray", ScreenId.Roster), ("Gold Ray Sparkle", ScreenId.Roster), ("Gold Ray Tiny Sparkle", ScreenId.Roster),
        ("Accessories Banner", ScreenId.Banners),
        ("Reveal", ScreenId.Reveal),
        ("Dress Up Room", ScreenId.DressUp),
    };

    /// <summary>
    /// Screens whose parts their own flows show and hide as they are: the title stays under the overlays and folds
    /// for the story, and the settings button travels with every screen. They have no rest pose to be put back to.
    /// </summary>
    private static bool HasRestPose(ScreenId screen, Element root) => screen != ScreenId.Title;

    private readonly Dictionary<Element, ScreenId> _screenOfRoot = new();
    private readonly Dictionary<Button, ScreenId> _screenOfButton = new();
    private readonly List<PartPose> _restPoses = new();
    private readonly Dictionary<Element, Vector2> _homeOf = new();
    private readonly List<Sequence> _panelMoves = new();
    private ScreenId _leftScreen;
    private bool _screenMoving;

    /// <summary>The screen on show, or the one a transition is bringing in.</summary>
    public ScreenId OpenScreen { get; private set; }

    /// <summary>True once the open screen has arrived and no panel of it is moving.</summary>
    public bool ScreenSettled
    {
        get
        {
            if (_screenMoving) return false;
            for (var i = 0; i < _panelMoves.Count; i++)
                if (_panelMoves[i].Running) return false;
            return true;
        }
    }

    /// <summary>True while the title is open and settled: its centre box squashes the figure.</summary>
    public bool titleScreen => OpenScreen == ScreenId.Title && ScreenSettled;

    public bool Accepts(Button button)
    {
        if (!ScreenSettled) return false;
        var screen = ScreenOf(button);
        return screen == OpenScreen || (screen == ScreenId.None && SharedControlLive(button));
    }

    /// <summary>
    /// A control on a part every screen shares (the pearl counter's plus) belongs to no screen: it takes presses on
    /// any settled screen while its part is in full view, but never in a trip, where a press is the finger on the
    /// rope, nor in the story.
    /// </summary>
    private bool SharedControlLive(Button button)
    {
        if (OpenScreen is ScreenId.Run or ScreenId.Story or ScreenId.None || !button.Element.ActiveInHierarchy) return false;
        for (var e = button.Element; e is not null; e = e.Parent)
            if (e.Group is { Alpha: < 1f }) return false;
        return true;
    }

    /// <summary>The screen a control belongs to, found once from its place on the canvas.</summary>
    public ScreenId ScreenOf(Button button)
    {
        if (_screenOfButton.TryGetValue(button, out var screen)) return screen;
        screen = ScreenOf(button.Element);
        _screenOfButton[button] = screen;
        return screen;
    }

    public ScreenId ScreenOf(Element element)
    {
        for (var e = element; e is not null; e = e.Parent)
            if (_screenOfRoot.TryGetValue(e, out var screen)) return screen;
        return ScreenId.None;
    }

    /// <summary>Learns the screens' parts and their rest poses: called once the scene is built and dressed, before any flow moves it.</summary>
    private void LearnScreens()
    {
        var canvas = RT[(int)Names.canvas];
        foreach (var (name, screen) in ScreenRoots)
        {
            var root = canvas.Children.FirstOrDefault(c => c.Name == name)
                ?? throw new InvalidOperationException($"The scene has no '{name}' for the {screen} screen.");
            _screenOfRoot[root] = screen;
            if (HasRestPose(screen, root)) RememberPose(root, screen, isRoot: true);
        }
        _platform.Scene.ControlGate = this;
    }

    /// <summary>
    /// Where a part of a screen rests: the home its moves are written against, so a move cut short and begun
    /// again starts from the same place instead of from wherever the last one stopped.
    /// </summary>
    private Vector2 HomeOf(Element e) =>
        _homeOf.TryGetValue(e, out var home) ? home : throw new InvalidOperationException($"'{e.Name}' belongs to no screen, so it has no home.");

    private void RememberPose(Element e, ScreenId screen, bool isRoot)
    {
        _homeOf[e] = e.AnchoredPosition;
        _restPoses.Add(new PartPose(e, screen, isRoot, e.ActiveSelf, e.AnchoredPosition, e.Scale, e.Rotation, e.Group?.Alpha ?? 1f));
        foreach (var child in e.Children) RememberPose(child, screen, isRoot: false);
    }

    /// <summary>
    /// The open screen is being left for <paramref name="next"/>: its sequences stop, helpers included, all but the
    /// flow doing the leaving, and no control takes presses until <see cref="Arrive"/>.
    /// </summary>
    private void LeaveFor(ScreenId next)
    {
        _screenMoving = true;
        if (next == OpenScreen) return;
        HidePearlTip();
        var left = OpenScreen;
        // Before the first screen opens, what runs is the start-up's own work, not a screen's.
        if (left != ScreenId.None)
        {
            _platform.Sequences.StopOwned((int)left, (int)next);
            _leftScreen = left;
        }
        OpenScreen = next;
        PrepareScreen(next);
        _platform.Sequences.AmbientOwner = (int)next;
        _panelMoves.Clear();
    }

    /// <summary>The screen has come in and settled: its controls are live, and the screen left is back at rest.</summary>
    private void Arrive(ScreenId screen)
    {
        LeaveFor(screen);
        _screenMoving = false;
        var left = _leftScreen;
        _leftScreen = ScreenId.None;
        if (left == ScreenId.None || left == screen) return;
        PutAtRest(left);
        // Its pictures can go until it is about to open again.
        ReleaseScreen(left);
    }

    /// <summary>A screen about to open asks for its own parts' pictures, the ones let go when it was last left among them.</summary>
    private void PrepareScreen(ScreenId screen)
    {
        foreach (var (root, owner) in _screenOfRoot)
            if (owner == screen) _platform.App.PrepareScreen(root);
    }

    /// <summary>
    /// The screen left is at rest and out of sight: the host may let its pictures go (those still on show, the title
    /// under an overlay, stay). A screen asks for them again as it is about to open.
    /// </summary>
    private void ReleaseScreen(ScreenId screen)
    {
        foreach (var (root, owner) in _screenOfRoot)
            if (owner == screen) _platform.App.ReleaseScreen(root);
    }

    private void PutAtRest(ScreenId screen)
    {
        foreach (var pose in _restPoses)
        {
            // A part another screen has borrowed (a portrait on show in a reveal) is that screen's to bring back.
            if (pose.Screen != screen || ScreenOf(pose.Element) != screen) continue;
            var e = pose.Element;
            // A screen's own flows show and hide the screen itself; what lies inside it goes back as it was.
            if (!pose.IsRoot) e.SetActive(pose.Active);
            e.AnchoredPosition = pose.Position;
            e.Scale = pose.Scale;
            e.Rotation = pose.Rotation;
            if (e.Group is { } group) group.Alpha = pose.Alpha;
        }
    }

    /// <summary>The parts of the screens not on show that are away from their rest pose, as "name: what" lines; empty when all rest.</summary>
    public List<string> PartsAwayFromRest()
    {
        var away = new List<string>();
        foreach (var pose in _restPoses)
        {
            // The screen being left is still on its way out until the next one arrives.
            if (pose.Screen == OpenScreen || (_screenMoving && pose.Screen == _leftScreen)) continue;
            var e = pose.Element;
            if (e.IsDestroyed || ScreenOf(e) != pose.Screen) continue;
            if (!pose.IsRoot && e.ActiveSelf != pose.Active) away.Add($"{pose.Screen} {e.Name}: shown {e.ActiveSelf}, rests {pose.Active}");
            else if (Vector2.Distance(e.AnchoredPosition, pose.Position) > 0.01f) away.Add($"{pose.Screen} {e.Name}: at {e.AnchoredPosition}, rests at {pose.Position}");
            else if (Vector2.Distance(e.Scale, pose.Scale) > 1e-4f) away.Add($"{pose.Screen} {e.Name}: scale {e.Scale}, rests at {pose.Scale}");
            else if (MathF.Abs(e.Rotation - pose.Rotation) > 0.01f) away.Add($"{pose.Screen} {e.Name}: turned {e.Rotation}, rests at {pose.Rotation}");
            else if (e.Group is { } g && MathF.Abs(g.Alpha - pose.Alpha) > 1e-4f) away.Add($"{pose.Screen} {e.Name}: alpha {g.Alpha}, rests at {pose.Alpha}");
        }
        return away;
    }

    /// <summary>
    /// What is wrong at the seams right now, once the game has settled, as lines a maintainer can act on: a control
    /// live outside the open screen, another screen shown beside it, a part of a screen not on show away from its
    /// rest pose. Empty when all is well.
    /// </summary>
    public List<string> SeamFaults()
    {
        var faults = new List<string>();
        if (OpenScreen == ScreenId.None) faults.Add("no screen is open");
        CollectLiveControlsElsewhere(RT[(int)Names.canvas], faults);
        foreach (var pose in _restPoses)
            if (pose.IsRoot && pose.Screen != OpenScreen && !(_screenMoving && pose.Screen == _leftScreen) && !pose.Active && pose.Element.ActiveSelf)
                faults.Add($"the {pose.Screen} screen's '{pose.Element.Name}' is shown while {OpenScreen} is open");
        // The title stays under its overlays and folds for the story; over any other screen it must be gone.
        if (title_screen.ActiveInHierarchy && OpenScreen is not (ScreenId.Title or ScreenId.Settings or ScreenId.Banners or ScreenId.Story))
            faults.Add($"the title is shown while {OpenScreen} is open");
        foreach (var away in PartsAwayFromRest()) faults.Add("not at rest: " + away);
        return faults;
    }

    /// <summary>
    /// Controls of another screen that a press would reach and that would take it but for the one rule: shown,
    /// enabled, uncovered. The rule keeps them dead, but a screen left behind like that is a seam gone wrong.
    /// </summary>
    private void CollectLiveControlsElsewhere(Element e, List<string> faults)
    {
        // A shared control keeps its own rule (see SharedControlLive).
        if (e.Button is { Enabled: true, Interactable: true } b && e.ActiveInHierarchy && ScreenOf(b) is var screen
            && screen != OpenScreen && screen != ScreenId.None && _platform.Scene.Reaches(b))
            faults.Add($"'{e.Name}' of the {screen} screen is shown and would take presses while {OpenScreen} is open");
        foreach (var child in e.Children) CollectLiveControlsElsewhere(child, faults);
    }


    /// <summary>
    /// Starts a move of a panel inside the open screen (a category unfolding, a dialog popping in): until it ends, or
    /// the screen is left, none of the screen's controls takes a press.
    /// </summary>
    private Sequence StartPanelMove(IEnumerator move)
    {
        var s = StartSequence(move);
        _panelMoves.RemoveAll(static m => !m.Running);
        if (s.Running) _panelMoves.Add(s);
        return s;
    }

    private readonly record struct PartPose(Element Element, ScreenId Screen, bool IsRoot, bool Active, Vector2 Position, Vector2 Scale, float Rotation, float Alpha);
}
