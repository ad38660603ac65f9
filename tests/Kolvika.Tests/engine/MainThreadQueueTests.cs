/*
 * Checks the queue that carries work to the main thread: HeadlessHost.Step drains it once a frame,
 * in order, on the thread that steps, and work queued during a drain waits for the next one.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.Engine;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_queued_from_other_threads_runs_on_the_next_frame_in_order_and_what_it_queues_waits_a_frame()
    {
        var host = new HeadlessHost(new HeadlessServices(Path.GetTempPath()));
        var ran = new List<string>();
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Parallel.For returns once its four bodies have run, so the action queued after it is
        // surely fifth.
        Parallel.For(0, 4, i => host.Scene.MainThread.Enqueue(() => { lock (ran) ran.Add("w"); threads.Add(Environment.CurrentManagedThreadId); }));
        host.Scene.MainThread.Enqueue(() =>
        {
            ran.Add("a");
            host.Scene.MainThread.Enqueue(() => ran.Add("later"));
        });
        Assert.Empty(ran);

        host.Step();
        Assert.Equal(new[] { "w", "w", "w", "w", "a" }, ran);
        Assert.All(threads, t => Assert.Equal(main, t));
        host.Step();
        Assert.Equal("later", ran[^1]);
        Assert.Equal(0, host.Scene.MainThread.Count);
    }

    [Fact]
    public void An_action_that_throws_loses_nothing_queued_behind_it()
    {
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        queue.Enqueue(() => ran.Add(1));
        queue.Enqueue(() => throw new InvalidOperationException("boom"));
        queue.Enqueue(() => ran.Add(3));
        Assert.Throws<InvalidOperationException>(() => queue.Drain());
        // The throwing action has left the queue and the third still waits, so a second Drain goes
        // on from there without repeating the first.
        Assert.Equal(1, queue.Count);
        queue.Drain();
        Assert.Equal(new[] { 1, 3 }, ran);
    }
}
