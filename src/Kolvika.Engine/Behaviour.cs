using System.Collections;

namespace Kolvika.Engine;

/// <summary>
/// The base of every app object the engine calls: Awake when first active, Start once
/// before its first frame, OnEnable / OnDisable, FixedUpdate each fixed step, Update each frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken;
    internal bool started;
    internal bool enabledNow;
    internal bool destroyed;

    /// <summary>The clock of the scene this behaviour lives in.</summary>
    protected Clock Clock => Scene!.Clock;
    /// <summary>The frame's input.</summary>
    protected Input Input => Scene!.Input;
    /// <summary>The host's platform services.</summary>
    protected IPlatformServices Services => Scene!.Services;

    public bool IsActiveAndEnabled => enabledNow && !destroyed;

    /// <summary>
    /// Scaled time at which FixedUpdate next has work that can change the picture, so that a host
    /// drawing on demand knows when to wake; NaN (the default) means every step while FixedUpdate is overridden.
    /// </summary>
    public virtual double FixedWorkDue => double.NaN;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }

    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();

    /// <summary>Starts an iterator that runs now up to its first yield; null when not active.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled || Scene == null) return null;
        return Scene.StartCoroutine(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Scene?.StopCoroutines(this);

    /// <summary>Removes this behaviour: it gets no more calls.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        StopAllCoroutines();
        destroyed = true;
        enabledNow = false;
        Node.RemoveComponent(this);
        Scene?.Forget(this);
    }
}
