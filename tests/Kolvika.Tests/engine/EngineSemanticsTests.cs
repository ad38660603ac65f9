/*
 * Pins down the timing rules of the engine: fixed steps, coroutine waits, the order of life-cycle
 * calls, and animation clips. Each test puts components on nodes under the host's root, moves time
 * by hand with Frame, Step or RunSeconds, and then reads what was recorded. Nothing runs between
 * those calls, so the tests can state exact counts and times.
 */
using System.Collections;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Tests.Engine;

public sealed class EngineSemanticsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kolvika-engine-").FullName;
    readonly HeadlessHost host;

    public EngineSemanticsTests() => host = new HeadlessHost(new HeadlessServices(dir));

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Writes down its life-cycle calls and counts its fixed steps; a test can hand it a coroutine
    /// to run.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// One list given to several probes shows the order of calls between them, which the
        /// separate logs cannot.
        /// </summary>
        public List<string>? shared;
        public int fixedSteps;
        public string name = "";
        public Func<Probe, IEnumerator>? routine;
        void Log(string what) { log.Add(name + "." + what); shared?.Add(name + "." + what); }
        protected override void Awake() => Log("Awake");
        /// <summary>
        /// The coroutine begins in Start, so it does not exist until the probe has been through a
        /// frame while active.
        /// </summary>
        protected override void Start() { Log("Start"); if (routine != null) StartCoroutine(routine(this)); }
        protected override void OnEnable() => Log("OnEnable");
        protected override void OnDisable() => Log("OnDisable");
        protected override void FixedUpdate() => fixedSteps++;
        public float Now => Clock.Time;
    }

    /// <summary>
    /// The expected count is seconds times scale times 50, as a step is 0.02 s: 2.5 s at full speed
    /// gives 125, and 1 s at half speed gives 25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, 50)]
    [InlineData(1f, 2.5, 125)]
    [InlineData(0f, 1.0, 0)]
    [InlineData(0.5f, 1.0, 25)]
    public void Fixed_steps_follow_the_scaled_time(float timeScale, double seconds, int expected)
    {
        var probe = host.Root.Add("p").AddComponent(new Probe());
        host.Clock.TimeScale = timeScale;
        host.RunSeconds(seconds);
        Assert.Equal(expected, probe.fixedSteps);
    }

    [Fact]
    public void A_stalled_frame_catches_up_only_to_the_cap()
    {
        var probe = host.Root.Add("p").AddComponent(new Probe());
        host.Frame(5.0);
        // The small addition keeps a quotient that lands just under a whole number from being
        // floored to one step too few. Unscaled time is not capped and takes the full five
        // seconds.
        Assert.Equal((int)Math.Floor(Clock.MaxDeltaTime / Clock.FixedDeltaTime + 1e-9), probe.fixedSteps);
        Assert.Equal(5.0, host.Clock.UnscaledTime, 6);
    }

    [Fact]
    public void Frames_of_uneven_length_still_give_fifty_steps_a_second()
    {
        var probe = host.Root.Add("p").AddComponent(new Probe());
        // A frame of 1/60 s is shorter than a step of 0.02 s, so some frames run no step, and the
        // remainder has to carry over for the total to reach 50.
        for (int i = 0; i < 60; i++) host.Frame(1.0 / 60);
        Assert.Equal(50, probe.fixedSteps);
    }

    [Fact]
    public void Wait_for_seconds_resumes_on_the_first_frame_at_or_after_the_time()
    {
        float? resumedAt = null;
        IEnumerator Wait(Probe p) { yield return new WaitForSeconds(0.75f); resumedAt = p.Now; }
        host.Root.Add("p").AddComponent(new Probe { routine = Wait });
        // The wait counts from time 0: two frames reach 0.6, which is short of 0.75, and the third
        // reaches it.
        host.Frame(0.3); host.Frame(0.3);
        Assert.Null(resumedAt);
        host.Frame(0.15); // 0.75 exactly
        Assert.Equal(0.75f, resumedAt!.Value, 4);
    }

    [Fact]
    public void Wait_for_seconds_on_scaled_time_does_not_resume_while_stopped()
    {
        bool resumed = false;
        IEnumerator Wait(Probe p) { yield return new WaitForSeconds(0.5f); resumed = true; }
        host.Root.Add("p").AddComponent(new Probe { routine = Wait });
        // This step lets Start run, so the wait has already begun when time is stopped.
        host.Step();
        host.Clock.TimeScale = 0;
        host.RunSeconds(2);
        Assert.False(resumed);
        host.Clock.TimeScale = 1;
        host.RunSeconds(0.5);
        Assert.True(resumed);
    }

    [Fact]
    public void Wait_for_fixed_update_resumes_once_per_step_and_null_once_per_frame()
    {
        int steps = 0, frames = 0;
        // Both loops count after the yield, so the counters show how often each was resumed and
        // leave out the first run up to the yield.
        IEnumerator Fixed(Probe p) { while (true) { yield return WaitForFixedUpdate.Instance; steps++; } }
        IEnumerator Frames(Probe p) { while (true) { yield return null; frames++; } }
        host.Root.Add("a").AddComponent(new Probe { routine = Fixed });
        host.Root.Add("b").AddComponent(new Probe { routine = Frames });
        host.Frame(0.1); // five steps, one frame
        Assert.Equal(5, steps);
        Assert.Equal(1, frames);
    }

    [Fact]
    public void A_deactivated_nodes_coroutines_end_and_stay_ended()
    {
        int ticks = 0;
        IEnumerator Count(Probe p) { while (true) { ticks++; yield return null; } }
        var node = host.Root.Add("p");
        node.AddComponent(new Probe { routine = Count });
        host.Step(3);
        int before = ticks;
        node.SetActive(false);
        host.Step(3);
        // Start does not run a second time, so nothing launches the coroutine again; a rise in
        // ticks would mean the old one had survived.
        node.SetActive(true);
        host.Step(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Parent_deactivation_ends_a_childs_coroutines()
    {
        int ticks = 0;
        IEnumerator Count(Probe p) { while (true) { ticks++; yield return null; } }
        var parent = host.Root.Add("parent");
        // The child itself is never switched off; it becomes inactive through its parent alone.
        parent.Add("child").AddComponent(new Probe { routine = Count });
        host.Step(2);
        int before = ticks;
        parent.SetActive(false);
        host.Step(2);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Start_runs_after_every_awake_and_inactive_objects_wake_when_shown()
    {
        var log = new List<string>();
        var a = host.Root.Add("a").AddComponent(new Probe { name = "a" });
        var b = host.Root.Add("b").AddComponent(new Probe { name = "b" });
        var hidden = host.Root.Add("c");
        // Hidden before the probe is added, so that adding it does not wake it.
        hidden.SetActive(false);
        var c = hidden.AddComponent(new Probe { name = "c" });
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start" }, a.log);
        Assert.Contains("b.Start", b.log);
        Assert.Empty(c.log);
        hidden.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start" }, c.log);
        hidden.SetActive(false);
        Assert.Equal("c.OnDisable", c.log[^1]);
    }

    [Fact]
    public void An_object_hidden_before_its_first_frame_starts_only_when_shown()
    {
        // As the page manager does: created first, it hides the pages in its own Start.
        var hider = host.Root.Add("hider");
        var node = host.Root.Add("page");
        // The hider's node comes first, so its Start hides the page in the same frame, before the
        // probe's own Start would run.
        hider.AddComponent(new Hider(node));
        var probe = node.AddComponent(new Probe { name = "p" });
        host.Step();
        Assert.DoesNotContain("p.Start", probe.log);
        node.SetActive(true);
        host.Step();
        // Awake appears once although the page is shown twice, and Start waits for the second
        // showing.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start" }, probe.log);
    }

    sealed class Hider(Node page) : Behaviour
    {
        protected override void Start() => page.SetActive(false);
    }

    [Fact]
    public void Start_of_every_object_follows_all_awakes()
    {
        var shared = new List<string>();
        host.Root.Add("a").AddComponent(new Probe { name = "a", shared = shared });
        host.Root.Add("b").AddComponent(new Probe { name = "b", shared = shared });
        host.Step();
        // If each object were started straight after its own Awake, a.Start would come before
        // b.Awake.
        Assert.True(shared.IndexOf("b.Awake") < shared.IndexOf("a.Start"), string.Join(",", shared));
    }

    [Fact]
    public void The_call_at_the_end_of_hide_runs_once_after_the_clip()
    {
        var node = host.Root.Add("panel");
        var animator = node.AddComponent(new Animator());
        int calls = 0;
        // Alpha runs from 1 to 0 over 0.2 s, and the call at the end hides the node that the
        // animator itself sits on.
        var hide = new AnimationClip("hide", 0.2f).Add(0, 0.2f, 1, 0, v => node.Alpha = v).AtEnd(() => { calls++; node.SetActive(false); });
        animator.SetTriggerClip("hide", hide);
        host.Step();
        animator.SetTrigger("hide");
        Assert.Equal(0, calls);
        host.RunSeconds(0.1);
        Assert.Equal(0, calls);
        // Half of the clip has played, so alpha is near 0.5; the range leaves room for the length
        // of a frame.
        Assert.InRange(node.Alpha, 0.4f, 0.6f);
        host.RunSeconds(0.2);
        Assert.Equal(1, calls);
        Assert.False(node.ActiveSelf);
        host.RunSeconds(0.5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_entry_clip_plays_on_each_activation()
    {
        var node = host.Root.Add("fade");
        int shown = 0;
        var animator = node.AddComponent(new Animator { EntryClip = new AnimationClip("show", 0.1f).AtEnd(() => shown++) });
        host.RunSeconds(0.2);
        Assert.Equal(1, shown);
        Assert.False(host.Scene.IsAnimating);
        node.SetActive(false);
        node.SetActive(true);
        // Checked with no frame in between: activation alone must mark the scene as animating.
        Assert.True(host.Scene.IsAnimating);
        host.RunSeconds(0.2);
        Assert.Equal(2, shown);
    }
}
