/*
 * Checks two promises of the scene: PictureFingerprint changes with what is drawn, and
 * SecondsUntilDue tells how long a host may sleep. The digest tests compare the value before and
 * after one change on a small fixture, or across still and fading pages of the app. The sleeping
 * tests move time through SleepThenFrame, which takes its frame length from the scene's own
 * answer, so an answer that is too late shows up as a wait, toast or countdown that ends late.
 * SecondsUntilDue gives 0 when every frame is wanted and positive infinity when nothing is
 * planned.
 */
using System.Collections;
using System.Numerics;
using Kolvika.Engine;
using Kolvika.Tests.TestRun;

namespace Kolvika.Tests.Engine;

/// <summary>
/// What a host that draws only on demand relies on: the picture's digest changes exactly when
/// something drawn changes, and the scene says when it next has work, so a sleeping host misses nothing.
/// </summary>
public sealed class FramesOnDemandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kolvika-demand-").FullName;

    /// <summary>
    /// Tests that give this folder to an AppHarness have it deleted there first; the exception for
    /// a missing folder is an IOException and is ignored here.
    /// </summary>
    public void Dispose()
    {
        AppScene.ResetInstances();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Runs one frame the way the desktop host does: after sleeping as long as the scene asked, at most a quarter second.</summary>
    static void SleepThenFrame(HeadlessHost host)
    {
        double due = host.Scene.SecondsUntilDue();
        // With 0 due it runs a normal 1/60 s frame, with 0.1 due it sleeps 0.1 s, and with
        // infinity due it is cut to 0.25 s.
        host.Frame(due <= 0 ? 1 / 60.0 : Math.Min(due, 0.25));
    }

    sealed class Waiter : Behaviour
    {
        public double startedAt;
        public double? resumedAt;
        protected override void Start()
        {
            startedAt = Clock.TimeAsDouble;
            StartCoroutine(Wait());
        }
        IEnumerator Wait()
        {
            // As a float, 1.3 is slightly below the double 1.3, which is why the check on this
            // wait allows a little less than 1.3.
            yield return new WaitForSeconds(1.3f);
            resumedAt = Clock.TimeAsDouble;
        }
    }

    /// <summary>
    /// One scene with a part for each kind of change: a box with image, label and child, a scroll
    /// view, and two buttons in a focus scope.
    /// </summary>
    sealed class Fixture
    {
        public readonly HeadlessHost host;
        public readonly Node box, child, content;
        public readonly Image image;
        public readonly Label label;
        public readonly ScrollView scroll;
        public readonly Button first, second;

        public Fixture(string dir)
        {
            host = new HeadlessHost(new HeadlessServices(dir));
            var root = host.Root;
            root.AddComponent(new FocusScope());
            box = root.Add("Box");
            image = box.AddComponent(new Image { Color = Color.White });
            label = box.AddComponent(new Label { Text = "12" });
            child = box.Add("Child");
            child.AddComponent(new Image());
            var viewport = root.Add("Viewport");
            viewport.Size = new Vector2(100, 100);
            content = viewport.Add("Content");
            // Ten times the height of the viewport, so that the wheel has something to scroll.
            content.Size = new Vector2(100, 1000);
            scroll = viewport.AddComponent(new ScrollView(content, horizontal: false, vertical: true));
            viewport.X = 150;
            first = root.Add("First").AddComponent(new Button());
            second = root.Add("Second").AddComponent(new Button());
            first.Node.X = second.Node.X = -150;
            // Lets the first frames pass, so that start-up changes are not mistaken for the change
            // under test.
            host.Step(2);
        }
    }

    /// <summary>
    /// Each name must have a case in the switch below; one without would change nothing and fail
    /// the last check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "position", "size", "rotation", "scale", "anchor", "pivot", "alpha", "clip",
        "hidden", "shown", "added child", "image colour", "sprite", "fill method", "fill amount",
        "text", "text colour", "font size", "bold", "alignment", "wrap", "scrolled", "focus", "pressed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_kind_of_drawn_change_changes_the_digest_and_nothing_else_does(string change)
    {
        var f = new Fixture(dir);
        ulong before = f.host.Scene.PictureFingerprint();
        // Time passes but nothing drawn changes, so the digest must not depend on the clock or the
        // frame count.
        f.host.Step(3);
        Assert.Equal(before, f.host.Scene.PictureFingerprint());
        // Setting what is already there is no change.
        f.label.Text = new string("12".ToCharArray());
        f.box.AnchoredPosition = f.box.AnchoredPosition;
        f.image.Color = Color.White;
        // The label was given a new string object with the same characters, so equal text must
        // count as equal whichever object holds it.
        Assert.Equal(before, f.host.Scene.PictureFingerprint());

        switch (change)
        {
            case "position": f.box.X += 0.5f; break;
            case "size": f.box.Size += new Vector2(1, 0); break;
            case "rotation": f.box.Rotation = 3; break;
            case "scale": f.box.Scale = new Vector2(1.1f, 1.1f); break;
            case "anchor": f.box.Anchor = Vector2.Zero; break;
            case "pivot": f.box.Pivot = Vector2.One; break;
            case "alpha": f.box.Alpha = 0.5f; break;
            case "clip": f.box.ClipsChildren = true; break;
            case "hidden": f.child.SetActive(false); break;
            // The child is hidden first and the digest taken again, so that its return alone is
            // compared.
            case "shown": f.child.SetActive(false); f.host.Step(); before = f.host.Scene.PictureFingerprint(); f.child.SetActive(true); break;
            case "added child": f.box.Add("Late"); break;
            case "image colour": f.image.Color = Color.Black; break;
            case "sprite": f.image.Sprite = new Sprite("dot", SpriteShape.Circle, 10, 10); break;
            case "fill method": f.image.FillMethod = FillMethod.Radial360; break;
            // Changing the method changes the digest by itself, so the digest is taken again
            // before the amount is set.
            case "fill amount": f.image.FillMethod = FillMethod.Horizontal; f.host.Step(); before = f.host.Scene.PictureFingerprint(); f.image.FillAmount = 0.4f; break;
            case "text": f.label.Text = "13"; break;
            case "text colour": f.label.Color = Color.Black; break;
            case "font size": f.label.FontSize = 17; break;
            case "bold": f.label.Bold = true; break;
            case "alignment": f.label.Align = TextAlign.Left; break;
            case "wrap": f.label.Wrap = true; break;
            case "scrolled": f.host.Wheel("Viewport", -1); break;
            case "focus": f.host.Press(Key.Tab); break;
            case "pressed": f.second.Press(); break;
        }
        f.host.Step();
        Assert.NotEqual(before, f.host.Scene.PictureFingerprint());
    }

    [Fact]
    public void A_still_page_is_unchanged_and_asks_for_no_frame_once_its_animations_end()
    {
        using var app = new AppHarness(dir);
        app.Pm.FadeToBlack(PageManager.Page.history);
        // Into the fade's second half, where the overlay clears a little every frame.
        app.host.Step(12);
        // The fade plays on unscaled time: it wants every frame, and every frame draws something new.
        Assert.Equal(0, app.host.Scene.SecondsUntilDue());
        ulong during = app.host.Scene.PictureFingerprint();
        app.host.Step();
        Assert.NotEqual(during, app.host.Scene.PictureFingerprint());

        // Gives up after 3 s; the extra step that follows lets the last change of the fade settle
        // before the digest is taken.
        app.host.RunUntil(() => !app.host.Scene.IsAnimating, 3);
        app.host.Step();
        ulong still = app.host.Scene.PictureFingerprint();
        Assert.Equal(double.PositiveInfinity, app.host.Scene.SecondsUntilDue());
        app.host.RunSeconds(2);
        Assert.Equal(still, app.host.Scene.PictureFingerprint());
    }

    [Fact]
    public void A_test_whose_only_change_is_the_stopwatch_asks_to_be_woken_at_the_next_second()
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        var host = run.Host;
        // Stops on the frame where 00:59 first shows, so nearly a full second is left until the
        // next change.
        host.RunUntil(() => run.StopWatchShown == "00:59", 2);
        string shown = run.StopWatchShown;

        double due = host.Scene.SecondsUntilDue();
        Assert.InRange(due, 0.95, 1.0);
        ulong picture = host.Scene.PictureFingerprint();
        // Nothing drawn changes until then, in frames of any length.
        host.Frame(due / 3);
        host.Frame(due / 3);
        Assert.Equal(picture, host.Scene.PictureFingerprint());
        // Waking when asked (once more a step early at most) shows the next second in time.
        for (int i = 0; i < 3 && run.StopWatchShown == shown; i++) SleepThenFrame(host);
        // About a third of a second was left and a sleep is cut at 0.25 s, so two frames are
        // expected, about 0.25 and 0.08, with a third allowed.
        Assert.NotEqual(shown, run.StopWatchShown);
        Assert.NotEqual(picture, host.Scene.PictureFingerprint());
        // The display turns at the half second, so 00:58 is due at 1.5 s; it may come late by one
        // fixed step of 0.02 s.
        Assert.InRange(run.Elapsed, 1.5f - 0.001f, 1.5f + 0.02f + 0.001f);
    }

    [Fact]
    public void A_sleeping_host_misses_neither_a_timed_wait_nor_the_toasts_timeout()
    {
        using var app = new AppHarness(dir);
        var waiter = app.host.Root.Add("Waiter").AddComponent(new Waiter());
        // The waiter starts during this half second, before the toast, so its wait is measured
        // from its own start and not from shownAt.
        app.Settle();
        double shownAt = app.host.Clock.TimeAsDouble;
        app.Gc.ShowPopupMessage("saved");
        var toast = app.Gc.popupMessage!.Node;
        int frames = 0;
        // Six seconds cover the toast's five and also the end of the waiter's 1.3.
        while (app.host.Clock.TimeAsDouble < shownAt + 6)
        {
            bool visible = toast.ActiveInHierarchy;
            SleepThenFrame(app.host);
            frames++;
            // True just on the frame that hides the toast. Sleeps of up to 0.25 s must have been
            // shortened for that frame to land within one fixed step of 5 s.
            if (visible && !toast.ActiveInHierarchy)
                Assert.InRange(app.host.Clock.TimeAsDouble - shownAt, 5.0, 5.0 + 0.02 + 1e-6);
        }
        Assert.False(toast.ActiveInHierarchy);
        Assert.NotNull(waiter.resumedAt);
        Assert.InRange(waiter.resumedAt!.Value - waiter.startedAt, 1.3 - 1e-6, 1.3 + 1e-4);
        // Idle after the toast: a few frames a second, not sixty.
        frames = 0;
        for (double until = app.host.Clock.TimeAsDouble + 5; app.host.Clock.TimeAsDouble < until; frames++) SleepThenFrame(app.host);
        // Five seconds in sleeps of 0.25 s make 20 frames, where 60 a second would make 300.
        Assert.InRange(frames, 1, 25);
    }

    [Fact]
    public void A_countdown_under_a_sleeping_host_starts_the_test_at_the_same_moment()
    {
        using var run = new TestRunHarness();
        run.OpenTestPage();
        if (run.Game.nowPanel == PageGame.Panel.tutorial) run.Host.Press(Key.Enter);
        double pressed = run.Host.Clock.TimeAsDouble;
        int frames = 0;
        // The limit of 200 frames ends the loop if the test never starts, and the next check then
        // fails.
        while (run.Game.isGameOver && frames < 200) { SleepThenFrame(run.Host); frames++; }
        Assert.False(run.Game.isGameOver);
        // Four waits of 0.75 s, each ending on the first frame at or after it; frames at the display's
        // rate only while a digit's quarter-second entry plays, not for the whole three seconds.
        Assert.InRange(run.Game.startTime - pressed, 3.0 - 1e-4, 3.0 + 1e-4);
        // Four digits at a quarter second each take about 60 frames, plus a few sleeps; drawing
        // all three seconds at 60 a second would take 180.
        Assert.InRange(frames, 4, 100);
    }

    [Fact]
    public void A_wake_asked_for_by_hand_is_kept_until_it_passes()
    {
        var host = new HeadlessHost(new HeadlessServices(dir));
        host.Step();
        Assert.Equal(double.PositiveInfinity, host.Scene.SecondsUntilDue());
        // WakeAt takes a moment on the unscaled clock, while SecondsUntilDue answers with the time
        // left: 0.4, then 0.3 after a frame of 0.1.
        host.Scene.WakeAt(host.Clock.UnscaledTime + 0.4);
        Assert.Equal(0.4, host.Scene.SecondsUntilDue(), 6);
        host.Frame(0.1);
        Assert.Equal(0.3, host.Scene.SecondsUntilDue(), 6);
        host.Frame(0.3);
        // Once its moment is reached the wake is dropped; if it stayed, the scene would keep
        // asking for frames.
        Assert.Equal(double.PositiveInfinity, host.Scene.SecondsUntilDue());
    }
}
