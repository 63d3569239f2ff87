using System.Numerics;

namespace Silverback.Platform.Engine;

/// <summary>One source of input: the physical devices, or a virtual player (bot, test).</summary>
public sealed class InputLayer
{
    internal readonly Dictionary<string, float> Axes = new();
    internal readonly Dictionary<string, bool> Buttons = new();

    public Vector2? PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    /// <summary>The name of a key that went down this frame (the host's own names), or null; read once per frame.</summary>
    public string? KeyPressed { get; set; }

    public void SetAxis(string name, float value) => Axes[name] = Math.Clamp(value, -1f, 1f);
    public void SetButton(string action, bool held) => Buttons[action] = held;

    public void Clear()
    {
        foreach (var k in Axes.Keys) Axes[k] = 0f;
        foreach (var k in Buttons.Keys) Buttons[k] = false;
        PointerHeld = false;
        KeyPressed = null;
    }
}

/// <summary>
/// Input as game code sees it: axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y") and named
/// actions, merged from the device layer and the virtual layer; edges computed once per frame.
/// </summary>
public sealed class InputState
{
    public InputLayer Device { get; } = new();
    public InputLayer Virtual { get; } = new();

    private readonly Dictionary<string, ButtonEdge> _edges = new();
    private bool _pointerWasHeld;

    private sealed class ButtonEdge
    {
        public bool Held, WasHeld, Down, Up;
        // taken by a cover while held: it stays silent until it is let go
        public bool Swallowed;
    }

    public Vector2 mousePosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool anyKeyDown { get; private set; }

    /// <summary>The key that went down this frame, by name, or null.</summary>
    public string? keyPressed { get; private set; }

    /// <summary>
    /// While set, a screen is waiting for a key to bind: the key is reported in
    /// <see cref="keyPressed"/> and no action reaches the game or the focus ring.
    /// </summary>
    public bool CapturingKey { get; set; }

    internal void BeginFrame()
    {
        anyKeyDown = false;
        keyPressed = Virtual.KeyPressed ?? Device.KeyPressed;
        Virtual.KeyPressed = null;
        Device.KeyPressed = null;
        Merge(Device.Buttons);
        Merge(Virtual.Buttons);
        foreach (var e in _edges.Values)
        {
            e.Down = e.Held && !e.WasHeld;
            e.Up = !e.Held && e.WasHeld && !e.Swallowed;
            if (!e.Held) e.Swallowed = false;
            e.WasHeld = e.Held;
            e.Held = false;
            if (e.Down) anyKeyDown = true;
        }

        var pos = Virtual.PointerPosition ?? Device.PointerPosition;
        if (pos.HasValue) mousePosition = pos.Value;
        PointerHeld = Device.PointerHeld || Virtual.PointerHeld;
        PointerDown = PointerHeld && !_pointerWasHeld;
        PointerUp = !PointerHeld && _pointerWasHeld;
        _pointerWasHeld = PointerHeld;
        if (PointerDown) anyKeyDown = true;
        if (CapturingKey) SuppressEdges();
    }

    // a key held when the wait ends (the Escape that ended it) must not go down again after it
    private void SuppressEdges()
    {
        foreach (var e in _edges.Values)
        {
            e.Down = false;
            e.Up = false;
        }
        anyKeyDown = PointerDown;
        foreach (var k in Device.Axes.Keys) Device.Axes[k] = 0f;
        foreach (var k in Virtual.Axes.Keys) Virtual.Axes[k] = 0f;
    }

    private void Merge(Dictionary<string, bool> source)
    {
        foreach (var (name, held) in source)
        {
            if (!_edges.TryGetValue(name, out var e)) _edges[name] = e = new ButtonEdge();
            e.Held |= held;
        }
    }

    /// <summary>
    /// Takes this frame's keys, buttons and axes away from the game, for something that covers
    /// the screen (an ad, a form); the pointer stays, so the cover itself can be used. A key
    /// held meanwhile stays silent until it is let go, so the press that closed the cover does
    /// not reach the game once it is gone.
    /// </summary>
    public void SuppressActions()
    {
        foreach (var e in _edges.Values)
        {
            if (e.WasHeld) e.Swallowed = true;
            e.Down = false;
            e.Up = false;
        }
        anyKeyDown = PointerDown;
        foreach (var k in Device.Axes.Keys) Device.Axes[k] = 0f;
        foreach (var k in Virtual.Axes.Keys) Virtual.Axes[k] = 0f;
    }

    public float GetAxis(string name)
    {
        float v = 0f;
        if (Device.Axes.TryGetValue(name, out var d)) v += d;
        if (Virtual.Axes.TryGetValue(name, out var b)) v += b;
        return Math.Clamp(v, -1f, 1f);
    }

    public bool GetButton(string action) => _edges.TryGetValue(action, out var e) && e.WasHeld && !e.Swallowed;
    public bool GetButtonDown(string action) => _edges.TryGetValue(action, out var e) && e.Down;
    public bool GetButtonUp(string action) => _edges.TryGetValue(action, out var e) && e.Up;
}

/// <summary>The input of the current runtime, the way game code reads it.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxis(name);
    public static bool GetButton(string action) => S.GetButton(action);
    public static bool GetButtonDown(string action) => S.GetButtonDown(action);
    public static bool GetButtonUp(string action) => S.GetButtonUp(action);
    public static Vector2 mousePosition => S.mousePosition;
    public static bool anyKeyDown => S.anyKeyDown;
}

/// <summary>
/// Names of the generic input actions and axes (the character controller reads them); the host
/// maps keys and pads onto them. A game adds its own actions under names of its own.
/// </summary>
public static class InputActions
{
    public const string Sprint = "Sprint";
    public const string Attack = "Attack";
    public const string Dodge = "Dodge";
    public const string Pause = "Pause";
    public const string Confirm = "Confirm";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
}
