using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game;
using Silverback.Game.Menu;

namespace Silverback.Desktop.Host;

/// <summary>
/// Every key, mouse button and pad control the game hears, in one table, and the code that
/// copies them into the runtime's device input layer each frame before the tick.
/// </summary>
internal sealed class InputMap
{
    /// <summary>Keys the player cannot rebind: the focus ring's (Tab is read on its own).</summary>
    public static readonly (KeyboardKey Key, string Action)[] FixedKeys =
    {
        (KeyboardKey.Up, UIActions.Up),
        (KeyboardKey.Down, UIActions.Down),
        (KeyboardKey.Left, UIActions.Left),
        (KeyboardKey.Right, UIActions.Right),
        (KeyboardKey.Enter, UIActions.Submit),
        (KeyboardKey.KpEnter, UIActions.Submit),
        (KeyboardKey.Space, UIActions.Submit),
        (KeyboardKey.Escape, UIActions.Cancel),
        (KeyboardKey.Backspace, UIActions.Cancel),
    };

    /// <summary>The keys of every action, the player's where bound (rebuilt when the bindings change).</summary>
    public (KeyboardKey Key, string Action)[] Keys { get; private set; } = [];

    /// <summary>Keys for the movement axes: negative key, positive key (rebuilt with <see cref="Keys"/>).</summary>
    public (KeyboardKey Key, string Axis, float Sign)[] AxisKeys { get; private set; } = [];

    private KeyBindings? _bindings;
    private int _bindingsVersion = -1;

    /// <summary>A key name the window knows (the names the bindings are kept under).</summary>
    public static bool IsKey(string name) => Enum.TryParse<KeyboardKey>(name, out var k) && k != KeyboardKey.Null && Enum.IsDefined(k) && !char.IsDigit(name[0]);

    private void Rebuild(KeyBindings bindings)
    {
        _bindings = bindings;
        _bindingsVersion = bindings.Version;
        var keys = new List<(KeyboardKey, string)>();
        var axes = new List<(KeyboardKey, string, float)>();
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            string id = KeyBindings.Actions[i].Id;
            var bound = bindings.KeysAt(i);
            for (int k = 0; k < bound.Count; k++)
            {
                if (!Enum.TryParse<KeyboardKey>(bound[k], out var key)) continue;
                switch (id)
                {
                    case KeyBindings.MoveForward: axes.Add((key, InputActions.Vertical, 1f)); break;
                    case KeyBindings.MoveBack: axes.Add((key, InputActions.Vertical, -1f)); break;
                    case KeyBindings.MoveLeft: axes.Add((key, InputActions.Horizontal, -1f)); break;
                    case KeyBindings.MoveRight: axes.Add((key, InputActions.Horizontal, 1f)); break;
                    default: keys.Add((key, id)); break;
                }
            }
        }
        keys.AddRange(FixedKeys);
        Keys = keys.ToArray();
        AxisKeys = axes.ToArray();
    }

    /// <summary>Pad buttons for each action.</summary>
    public static readonly (GamepadButton Button, string Action)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, InputActions.Attack),   // A / cross
        (GamepadButton.RightFaceDown, InputActions.Confirm),
        (GamepadButton.RightFaceRight, GameActions.Roar),    // B / circle
        (GamepadButton.RightTrigger2, InputActions.Dodge),   // RT / R2
        (GamepadButton.RightFaceLeft, GameActions.LockOn),   // X / square
        (GamepadButton.RightTrigger1, GameActions.LockOn),
        (GamepadButton.RightFaceUp, GameActions.Cancel),     // Y / triangle
        (GamepadButton.RightFaceUp, GameActions.Revive),
        (GamepadButton.LeftTrigger1, InputActions.Sprint),
        (GamepadButton.LeftThumb, InputActions.Sprint),
        (GamepadButton.MiddleRight, InputActions.Pause),      // start
        (GamepadButton.LeftFaceUp, UIActions.Up),            // d-pad
        (GamepadButton.LeftFaceDown, UIActions.Down),
        (GamepadButton.LeftFaceLeft, UIActions.Left),
        (GamepadButton.LeftFaceRight, UIActions.Right),
        (GamepadButton.RightFaceDown, UIActions.Submit),
        (GamepadButton.RightFaceRight, UIActions.Cancel),
    };

    /// <summary>The name a pad's B press is reported under while a key is awaited.</summary>
    public const string PadBack = ControlsScreen.PadBack;

    /// <summary>Mouse pixels per frame that make a full orbit axis.</summary>
    public const float MousePixelsForFullAxis = 12f;
    private const float StickDeadZone = 0.18f;

    private static readonly string[] ActionNames =
    {
        InputActions.Sprint, InputActions.Attack, InputActions.Dodge, GameActions.Roar, GameActions.LockOn, GameActions.Cancel, GameActions.Revive,
        InputActions.Pause, InputActions.Confirm,
        UIActions.Up, UIActions.Down, UIActions.Left, UIActions.Right, UIActions.Next, UIActions.Previous, UIActions.Submit, UIActions.Cancel,
    };

    /// <summary>How far the left stick must lean to move the focus.</summary>
    private const float StickNavigate = 0.6f;

    private bool _pressStartedOnUI;
    private bool _worldPress;

    /// <summary>The last action that went down, for the showcase and the debug overlay.</summary>
    public string? LastAction { get; private set; }

    public void Fill(Runtime rt)
    {
        var d = rt.Input.Device;
        var bindings = KeyBindings.Of(rt);
        if (bindings != _bindings || _bindingsVersion != bindings.Version) Rebuild(bindings);
        for (int i = 0; i < ActionNames.Length; i++) d.SetButton(ActionNames[i], false);
        // the key a CONTROLS screen may be waiting for (named only when one goes down)
        int pressed = Raylib.GetKeyPressed();
        while (Raylib.GetKeyPressed() != 0) { }
        d.KeyPressed = pressed != 0 ? ((KeyboardKey)pressed).ToString() : null;

        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyDown(Keys[i].Key)) Hold(d, Keys[i].Action);
        if (Raylib.IsKeyDown(KeyboardKey.Tab))
        {
            bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            Hold(d, shift ? UIActions.Previous : UIActions.Next);
        }

        float h = 0f, v = 0f;
        var axisKeys = AxisKeys;
        for (int i = 0; i < axisKeys.Length; i++)
        {
            if (!Raylib.IsKeyDown(axisKeys[i].Key)) continue;
            if (axisKeys[i].Axis == InputActions.Horizontal) h += axisKeys[i].Sign;
            else v += axisKeys[i].Sign;
        }

        // pointer: Raylib counts from the top, the game from the bottom
        var mouse = Raylib.GetMousePosition();
        int screenH = Raylib.GetScreenHeight();
        var pointer = new Vector2(mouse.X, screenH - mouse.Y);
        d.PointerPosition = pointer;
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        d.PointerHeld = left;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var ui = rt.FindSystem<UISystem>();
            _pressStartedOnUI = ui != null && ui.IsOverUI(pointer);
            _worldPress = !_pressStartedOnUI;
        }
        if (!left) _worldPress = false;
        // a left click in the world is an attack; on the UI it belongs to the UI alone
        if (_worldPress) Hold(d, InputActions.Attack);

        float mx = 0f, my = 0f;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            // as pixels per sixtieth of a second, so the orbit turns the same per pixel at any frame rate
            var delta = Raylib.GetMouseDelta();
            float frames = MathF.Max(1e-3f, Raylib.GetFrameTime() * 60f);
            mx = delta.X / (MousePixelsForFullAxis * frames);
            my = -delta.Y / (MousePixelsForFullAxis * frames);
        }

        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            h += Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            v -= Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            mx += Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            my -= Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) h -= 1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) h += 1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp)) v += 1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown)) v -= 1f;
            for (int i = 0; i < PadButtons.Length; i++)
                if (Raylib.IsGamepadButtonDown(pad, PadButtons[i].Button)) Hold(d, PadButtons[i].Action);
            // B gives up waiting for a key, as Escape does
            if (d.KeyPressed == null && Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight)) d.KeyPressed = PadBack;
            float sx = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), sy = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            if (sx < -StickNavigate) Hold(d, UIActions.Left);
            if (sx > StickNavigate) Hold(d, UIActions.Right);
            if (sy < -StickNavigate) Hold(d, UIActions.Up);
            if (sy > StickNavigate) Hold(d, UIActions.Down);
        }

        d.SetAxis(InputActions.Horizontal, h);
        d.SetAxis(InputActions.Vertical, v);
        d.SetAxis(InputActions.MouseX, mx);
        d.SetAxis(InputActions.MouseY, my);

        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyPressed(Keys[i].Key)) LastAction = Keys[i].Action;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && _worldPress) LastAction = InputActions.Attack;
    }

    private static void Hold(InputLayer d, string action) => d.SetButton(action, true);

    private static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
