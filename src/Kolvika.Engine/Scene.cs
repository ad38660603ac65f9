using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Kolvika.Engine;

/// <summary>
/// The tree of nodes with its clock, input and behaviours. Each frame: the work queued for
/// the main thread, the fixed steps owed (FixedUpdate, then coroutines waiting for the step), input, Update, coroutines
/// waiting for seconds or the next frame, animators. The host draws afterwards.
/// </summary>
public sealed class Scene
{
    const float DragThreshold = 8f;

    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> toStart = new();
    readonly List<Coroutine> coroutines = new();
    readonly List<Behaviour> snapshot = new();
    static readonly ConcurrentDictionary<Type, bool> overridesFixedUpdate = new();
    bool live;
    double wakeAt = double.PositiveInfinity;

    Node? pressed;
    ScrollView? pressedScroll;
    Vector2 pressPosition, lastPointer;
    bool dragging;

    public Scene(IPlatformServices services)
    {
        Services = services;
        Root = new Node("Canvas")
        {
            Anchor = Vector2.Zero,
            Pivot = Vector2.Zero,
            Size = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight),
        };
        Root.ownScene = this;
    }

    public Node Root { get; }
    public Clock Clock { get; } = new();
    public Input Input { get; } = new();
    public IPlatformServices Services { get; }
    /// <summary>Work other threads and services hand to the main thread; drained at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; } = new();
    public bool IsLive => live;

    /// <summary>
    /// The size a label's text takes when wrapped to a width (its widest line, the height of its
    /// lines), as the window's fonts draw it; null in a headless host, which has no fonts.
    /// </summary>
    public Func<Label, float, Vector2>? MeasureText { get; set; }

    /// <summary>The button that holds the keyboard focus, drawn with a ring.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>Whether any animator is still playing a clip.</summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var b in behaviours) if (b is Animator { IsPlaying: true, IsActiveAndEnabled: true }) return true;
            return false;
        }
    }

    /// <summary>Wakes every active behaviour and starts them; the first frame calls it when needed.</summary>
    public void Begin()
    {
        if (live) return;
        live = true;
        foreach (var b in behaviours.ToArray())
            if (!b.destroyed && b.Node.ActiveInHierarchy) Enable(b);
        RunPendingStarts();
    }

    /// <summary>Runs one frame that advanced <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(double realDeltaSeconds)
    {
        Begin();
        RunPendingStarts();
        MainThread.Drain();
        RunPendingStarts();
        int steps = Clock.BeginFrame(realDeltaSeconds);
        for (int i = 0; i < steps; i++)
        {
            Clock.EnterFixedStep();
            foreach (var b in Snapshot()) if (b.IsActiveAndEnabled) b.CallFixedUpdate();
            ResumeCoroutines(Coroutine.WaitKind.FixedStep);
            Clock.LeaveFixedStep();
            RunPendingStarts();
        }

        Input.BeginFrame();
        RoutePointer();
        RouteFocusKeys();

        foreach (var b in Snapshot()) if (b.IsActiveAndEnabled) b.CallUpdate();
        ResumeCoroutines(Coroutine.WaitKind.Seconds);
        ResumeCoroutines(Coroutine.WaitKind.Frame);

        float unscaled = (float)Math.Min(realDeltaSeconds, Clock.MaxDeltaTime);
        foreach (var b in Snapshot()) if (b is Animator a && a.IsActiveAndEnabled) a.Animate(Clock.DeltaTime, unscaled);
        coroutines.RemoveAll(c => c.IsDone);
        if (Clock.UnscaledTime + 1e-9 >= wakeAt) wakeAt = double.PositiveInfinity;
    }

    // ---- frames on demand ----

    /// <summary>A digest of everything drawn: equal digests after two frames mean an unchanged picture.</summary>
    public ulong PictureFingerprint() => PictureHash.Of(this);

    /// <summary>Asks for a frame at the given unscaled time, for work the scene cannot see coming (a blinking caret).</summary>
    public void WakeAt(double unscaledTime)
    {
        if (unscaledTime < wakeAt) wakeAt = unscaledTime;
    }

    /// <summary>
    /// Real seconds from the last frame until the scene next has work that can change the picture:
    /// 0 for the next frame, infinity when only input can change it. A host that draws on demand may
    /// sleep this long, or until input arrives, and then run its next frame.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (!live || toStart.Count > 0 || Input.HasPending || MainThread.Count > 0) return 0;
        double now = Clock.TimeAsDouble;
        double nextStep = (Clock.FixedStepCount + 1) * Clock.FixedDeltaTime;
        double scaledDue = double.PositiveInfinity;
        foreach (var c in coroutines)
        {
            if (c.IsDone) continue;
            switch (c.Waiting)
            {
                case Coroutine.WaitKind.Frame: return 0;
                case Coroutine.WaitKind.FixedStep: scaledDue = Math.Min(scaledDue, nextStep); break;
                default: scaledDue = Math.Min(scaledDue, c.ResumeAt); break;
            }
        }
        foreach (var b in behaviours)
        {
            if (!b.IsActiveAndEnabled) continue;
            if (b is Animator { IsPlaying: true } a)
            {
                if (a.UseUnscaledTime) return 0;
                scaledDue = Math.Min(scaledDue, now);
                continue;
            }
            double due = b.FixedWorkDue;
            if (double.IsNaN(due))
            {
                if (OverridesFixedUpdate(b.GetType())) scaledDue = Math.Min(scaledDue, nextStep);
            }
            else if (due < double.PositiveInfinity)
            {
                // The work runs in the first fixed step at or after its time.
                double step = Math.Ceiling(due / Clock.FixedDeltaTime - 1e-6) * Clock.FixedDeltaTime;
                scaledDue = Math.Min(scaledDue, Math.Max(nextStep, step));
            }
        }
        double seconds = wakeAt - Clock.UnscaledTime;
        if (scaledDue < double.PositiveInfinity && Clock.TimeScale > 0)
            seconds = Math.Min(seconds, (scaledDue - now) / Clock.TimeScale);
        return Math.Max(0, seconds);
    }

    static bool OverridesFixedUpdate(Type type) => overridesFixedUpdate.GetOrAdd(type, static t =>
        t.GetMethod("FixedUpdate", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public) is { } method
        && method.DeclaringType != typeof(Behaviour));

    List<Behaviour> Snapshot()
    {
        snapshot.Clear();
        snapshot.AddRange(behaviours);
        return snapshot;
    }

    void RunPendingStarts()
    {
        while (toStart.Count > 0)
        {
            var b = toStart[0];
            toStart.RemoveAt(0);
            // One deactivated before its first frame starts when it is next enabled.
            if (b.destroyed || b.started || !b.enabledNow) continue;
            b.started = true;
            b.CallStart();
        }
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        if (live && b.Node.ActiveInHierarchy) Enable(b);
    }

    internal void OnAttached(Node subtree, bool wasActive)
    {
        var found = new List<Behaviour>();
        Collect(subtree, found, activeOnly: false, root: true);
        behaviours.AddRange(found);
        if (live && subtree.ActiveInHierarchy)
        {
            found.Clear();
            Collect(subtree, found, activeOnly: true, root: true);
            foreach (var b in found) Enable(b);
        }
    }

    internal void OnActiveChanged(Node node, bool nowActive)
    {
        if (!live) return;
        var found = new List<Behaviour>();
        Collect(node, found, activeOnly: true, root: true);
        foreach (var b in found)
        {
            if (b.destroyed) continue;
            if (nowActive) Enable(b);
            else Disable(b);
        }
        if (!nowActive && FocusedButton != null && !FocusedButton.Node.ActiveInHierarchy) FocusedButton = null;
    }

    static void Collect(Node n, List<Behaviour> into, bool activeOnly, bool root)
    {
        if (activeOnly && !root && !n.ActiveSelf) return;
        foreach (var c in n.Components) if (c is Behaviour b) into.Add(b);
        foreach (var child in n.Children) Collect(child, into, activeOnly, false);
    }

    void Enable(Behaviour b)
    {
        if (b.enabledNow) return;
        if (!b.awoken)
        {
            b.awoken = true;
            b.CallAwake();
            if (b.destroyed || !b.Node.ActiveInHierarchy) return;
        }
        b.enabledNow = true;
        b.CallOnEnable();
        if (!b.started) toStart.Add(b);
    }

    void Disable(Behaviour b)
    {
        if (!b.enabledNow) return;
        b.enabledNow = false;
        StopCoroutines(b);
        b.CallOnDisable();
    }

    internal void Forget(Behaviour b)
    {
        behaviours.Remove(b);
        toStart.Remove(b);
    }

    // ---- coroutines ----

    internal Coroutine StartCoroutine(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        coroutines.Add(c);
        c.Advance(Clock);
        return c;
    }

    internal void StopCoroutines(Behaviour owner)
    {
        foreach (var c in coroutines) if (c.Owner == owner) c.Stop();
    }

    void ResumeCoroutines(Coroutine.WaitKind kind)
    {
        int count = coroutines.Count; // routines started now wait for their own turn
        for (int i = 0; i < count; i++)
        {
            var c = coroutines[i];
            if (c.IsDone || c.Waiting != kind) continue;
            bool due = kind switch
            {
                Coroutine.WaitKind.Seconds => Clock.TimeAsDouble + 1e-9 >= c.ResumeAt,
                Coroutine.WaitKind.Frame => Clock.FrameCount > c.ResumeAfterFrame,
                _ => true,
            };
            if (due) c.Advance(Clock);
        }
    }

    // ---- pointer ----

    /// <summary>The topmost active node under a canvas point that takes pointer input.</summary>
    public Node? HitTest(Vector2 p)
    {
        Node? hit = null;
        Visit(Root);
        return hit;

        void Visit(Node n)
        {
            if (!n.ActiveSelf) return;
            if (n != Root && TakesPointer(n) && n.Contains(p) && n.VisibleThroughClips(p)) hit = n;
            foreach (var c in n.Children) Visit(c);
        }
    }

    static bool TakesPointer(Node n)
    {
        foreach (var c in n.Components)
            if (c is Button or ScrollView || c is Image { BlocksPointer: true }) return true;
        return false;
    }

    /// <summary>The scroll view on the node or on its nearest ancestor that has one.</summary>
    internal static ScrollView? ScrollOf(Node? n)
    {
        for (; n != null; n = n.Parent)
        {
            var s = n.GetComponent<ScrollView>();
            if (s != null) return s;
        }
        return null;
    }

    void RoutePointer()
    {
        foreach (var e in Input.PointerEvents)
        {
            switch (e.Kind)
            {
                case PointerKind.Down:
                    pressed = HitTest(e.Position);
                    pressedScroll = ScrollOf(pressed);
                    pressPosition = lastPointer = e.Position;
                    dragging = false;
                    FocusedButton = null;
                    break;
                case PointerKind.Move:
                    if (pressed != null && pressedScroll != null)
                    {
                        if (!dragging && Vector2.Distance(e.Position, pressPosition) > DragThreshold)
                        {
                            dragging = true;
                            pressedScroll.DragBy(e.Position - pressPosition);
                        }
                        else if (dragging) pressedScroll.DragBy(e.Position - lastPointer);
                    }
                    lastPointer = e.Position;
                    break;
                case PointerKind.Up:
                    if (pressed != null && !dragging && HitTest(e.Position) == pressed)
                        pressed.GetComponent<Button>()?.Press();
                    pressed = null;
                    pressedScroll = null;
                    dragging = false;
                    break;
                case PointerKind.Wheel:
                    ScrollOf(HitTest(e.Position))?.Wheel(e.Wheel);
                    break;
            }
        }
    }

    // ---- keyboard focus ----

    /// <summary>Puts the keyboard focus on a button (or nowhere), as a text field does when its panel opens.</summary>
    public void Focus(Button? button) => FocusedButton = button;

    /// <summary>The last active focus scope in drawing order: the page or panel on top.</summary>
    public FocusScope? TopFocusScope()
    {
        FocusScope? top = null;
        Visit(Root);
        return top;

        void Visit(Node n)
        {
            if (!n.ActiveSelf || !n.InputEnabled) return;
            var s = n.GetComponent<FocusScope>();
            if (s != null) top = s;
            foreach (var c in n.Children) Visit(c);
        }
    }

    /// <summary>The buttons Tab moves through in the scope, in drawing order.</summary>
    public static List<Button> FocusOrder(FocusScope scope)
    {
        var list = new List<Button>();
        Visit(scope.Node);
        return list;

        void Visit(Node n)
        {
            if (!n.ActiveSelf) return;
            if (!n.InputEnabled) return;
            var b = n.GetComponent<Button>();
            // A list's button out of view still takes its turn: Tab scrolls it into view.
            if (b is { Interactable: true } && (n.VisibleThroughClips(n.WorldCenter) || KeyboardNavigation.HiddenOnlyByScrolling(n))) list.Add(b);
            foreach (var c in n.Children) Visit(c);
        }
    }

    void RouteFocusKeys()
    {
        var scope = TopFocusScope();
        if (FocusedButton != null && (scope == null || !FocusOrder(scope).Contains(FocusedButton))) FocusedButton = null;
        if (scope == null) return;
        foreach (var k in Input.KeysDown)
        {
            switch (k.Key)
            {
                case Key.Tab:
                {
                    var order = FocusOrder(scope);
                    if (order.Count == 0) break;
                    int i = FocusedButton == null ? -1 : order.IndexOf(FocusedButton);
                    i = i < 0 ? (k.Shift ? order.Count - 1 : 0) : (i + (k.Shift ? -1 : 1) + order.Count) % order.Count;
                    FocusedButton = KeyboardNavigation.Land(scope, FocusedButton, order[i], k.Shift);
                    break;
                }
                case var key when KeyboardNavigation.IsScrollKey(key) && !(key is Key.Left or Key.Right && FocusedButton is { KeepsSideArrows: true }):
                    FocusedButton = KeyboardNavigation.Scroll(scope, FocusedButton, key);
                    break;
                case Key.Enter or Key.KeypadEnter or Key.Space:
                    if (FocusedButton != null) FocusedButton.Press();
                    else if (k.Key != Key.Space) scope.DefaultButton?.Press();
                    // A press may open another page or panel: the rest of the frame's keys wait for it.
                    scope = TopFocusScope();
                    if (scope == null) return;
                    break;
            }
        }
    }
}
