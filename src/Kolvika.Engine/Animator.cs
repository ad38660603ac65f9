namespace Kolvika.Engine;

/// <summary>
/// One tween of a clip: drives a value from one number to another between two clip times.
/// Before its start it leaves the value alone, so a later tween of the same value (a fade
/// that darkens and then lightens) does not overwrite the earlier one while that runs.
/// </summary>
public sealed record Tween(float Start, float End, float From, float To, Action<float> Apply, Func<float, float>? Ease = null)
{
    public void Sample(float time)
    {
        if (time < Start) return;
        float t = End <= Start ? (time >= End ? 1f : 0f) : Math.Clamp((time - Start) / (End - Start), 0f, 1f);
        if (Ease != null) t = Ease(t);
        Apply(From + (To - From) * t);
    }
}

/// <summary>A named animation: tweens and calls at chosen times.</summary>
public sealed class AnimationClip
{
    readonly List<Tween> tweens = new();
    readonly List<(float Time, Action Call)> events = new();

    public AnimationClip(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Tween> Tweens => tweens;
    public IReadOnlyList<(float Time, Action Call)> Events => events;

    /// <summary>
    /// Adds a tween. Tweens are kept in order of their start, so at any time the one that
    /// started last is applied last and its value is the one that shows.
    /// </summary>
    public AnimationClip Add(float start, float end, float from, float to, Action<float> apply, Func<float, float>? ease = null)
    {
        int at = tweens.Count;
        while (at > 0 && tweens[at - 1].Start > start) at--;
        tweens.Insert(at, new Tween(start, end, from, to, apply, ease));
        return this;
    }

    /// <summary>A call when the clip's time reaches <paramref name="time"/>; at the duration it runs after the clip ends.</summary>
    public AnimationClip At(float time, Action call)
    {
        events.Add((time, call));
        return this;
    }

    public AnimationClip AtEnd(Action call) => At(Duration, call);
}

/// <summary>Common easing curves.</summary>
public static class Ease
{
    public static float OutCubic(float t) => 1f - MathF.Pow(1f - t, 3f);
    public static float InCubic(float t) => t * t * t;
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
    }
}

/// <summary>
/// Plays clips: the entry clip when its node becomes active, and the clip of a trigger
/// ("show", "hide") when it is set. Runs after the frame's coroutines.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, AnimationClip> triggers = new();
    AnimationClip? playing;
    float elapsed;
    float lastEventTime;

    /// <summary>The clip played when the node becomes active; null plays nothing.</summary>
    public AnimationClip? EntryClip { get; set; }
    /// <summary>Advance on unscaled time, so the clip plays while the clock is stopped.</summary>
    public bool UseUnscaledTime { get; set; }
    public bool IsPlaying => playing != null;
    public string? PlayingClip => playing?.Name;

    public Animator SetTriggerClip(string trigger, AnimationClip clip)
    {
        triggers[trigger] = clip;
        return this;
    }

    /// <summary>Starts the clip of the trigger at once; unknown triggers are ignored.</summary>
    public void SetTrigger(string trigger)
    {
        if (!IsActiveAndEnabled) return;
        if (triggers.TryGetValue(trigger, out var clip)) Play(clip);
    }

    public void Play(AnimationClip clip)
    {
        playing = clip;
        elapsed = 0f;
        lastEventTime = -1f;
        foreach (var t in clip.Tweens) t.Sample(0f);
    }

    protected override void OnEnable()
    {
        if (EntryClip != null) Play(EntryClip);
    }

    protected override void OnDisable() => playing = null;

    internal void Animate(float scaledDelta, float unscaledDelta)
    {
        var clip = playing;
        if (clip == null) return;
        elapsed += UseUnscaledTime ? unscaledDelta : scaledDelta;
        float now = Math.Min(elapsed, clip.Duration);
        foreach (var t in clip.Tweens) t.Sample(now);
        bool finished = elapsed >= clip.Duration;
        if (finished) playing = null;
        float from = lastEventTime;
        lastEventTime = now;
        foreach (var (time, call) in clip.Events)
        {
            if (time > from && time <= now)
            {
                call();
                // A call may have started another clip or deactivated the node.
                if (!ReferenceEquals(playing, finished ? null : clip)) return;
            }
        }
    }
}
