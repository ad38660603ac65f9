namespace Kolvika.Engine;

/// <summary>
/// Runs a scene with a manual clock, one fixed step per frame, for tests: advance time,
/// press keys, click buttons by node path, read labels.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(HeadlessServices services)
    {
        Services = services;
        Scene = new Scene(services);
    }

    public HeadlessHost(Scene scene, HeadlessServices services)
    {
        Services = services;
        Scene = scene;
    }

    public Scene Scene { get; }
    public HeadlessServices Services { get; }
    public Node Root => Scene.Root;
    public Clock Clock => Scene.Clock;

    /// <summary>Runs one frame of one fixed step (0.02 s), moving the wall clock along.</summary>
    public void Frame(double seconds = Clock.FixedDeltaTime)
    {
        Services.UtcNow += TimeSpan.FromSeconds(seconds);
        Scene.Frame(seconds);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs whole fixed steps covering the given seconds.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Round(seconds / Clock.FixedDeltaTime));

    /// <summary>Runs frames until the condition holds; fails after the time-out.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        int frames = (int)Math.Round(timeoutSeconds / Clock.FixedDeltaTime);
        for (int i = 0; i < frames && !condition(); i++) Frame();
        if (!condition()) throw new TimeoutException($"condition not met within {timeoutSeconds} s");
    }

    /// <summary>Presses keys that all arrive in the same frame, then runs that frame.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys) Scene.Input.QueueKey(new KeyPress(k));
        Frame();
    }

    public void PressShift(Key key)
    {
        Scene.Input.QueueKey(new KeyPress(key, Shift: true));
        Frame();
    }

    /// <summary>Types digits, one frame each.</summary>
    public void TypeDigits(string digits)
    {
        foreach (var ch in digits)
        {
            if (ch < '0' || ch > '9') throw new ArgumentException($"not a digit: {ch}");
            Press(Key.D0 + (ch - '0'));
        }
    }

    /// <summary>Types text into the frame's character queue, then runs that frame.</summary>
    public void TypeText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int codePoint = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            Scene.Input.QueueChar(codePoint);
        }
        Frame();
    }

    public Node Find(string path) =>
        Root.Find(path) ?? throw new InvalidOperationException($"no node at {path}");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public string Label(string path) => Get<Label>(path).Text;

    public bool IsActive(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Clicks the centre of a node with the pointer, as a user would; returns whether its button was pressed.</summary>
    public bool Click(string path)
    {
        var node = Find(path);
        var button = node.GetComponent<Button>();
        int before = button?.PressCount ?? 0;
        var at = node.WorldCenter;
        Scene.Input.QueuePointer(new PointerEvent(PointerKind.Down, at));
        Scene.Input.QueuePointer(new PointerEvent(PointerKind.Up, at));
        Frame();
        return button != null && button.PressCount > before;
    }

    /// <summary>Clicks and fails when the button could not be pressed.</summary>
    public void ClickOrFail(string path)
    {
        if (!Click(path)) throw new InvalidOperationException($"{path} could not be clicked");
    }

    /// <summary>Scrolls the mouse wheel over a node.</summary>
    public void Wheel(string path, float notches)
    {
        Scene.Input.QueuePointer(new PointerEvent(PointerKind.Wheel, Find(path).WorldCenter, notches));
        Frame();
    }

    /// <summary>Drags from the centre of a node by a canvas offset.</summary>
    public void Drag(string path, System.Numerics.Vector2 by, int steps = 5)
    {
        var start = Find(path).WorldCenter;
        Scene.Input.QueuePointer(new PointerEvent(PointerKind.Down, start));
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Scene.Input.QueuePointer(new PointerEvent(PointerKind.Move, start + by * (i / (float)steps)));
            Frame();
        }
        Scene.Input.QueuePointer(new PointerEvent(PointerKind.Up, start + by));
        Frame();
    }
}
