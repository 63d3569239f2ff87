using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game;

namespace Silverback.Desktop.Host;

/// <summary>
/// Every key, mouse button and pad control the game hears, in one table, and the code that
/// copies them into the runtime's device input layer each frame before the tick.
/// </summary>
internal sealed class InputMap
{
    /// <summary>Keyboard keys for each action (an action is held while any of its keys is).</summary>
    public static readonly (KeyboardKey Key, string Action)[] Keys =
    {
        (KeyboardKey.LeftShift, InputActions.Sprint),
        (KeyboardKey.RightShift, InputActions.Sprint),
        (KeyboardKey.J, InputActions.Attack),
        (KeyboardKey.K, InputActions.Dodge),
        (KeyboardKey.LeftControl, InputActions.Dodge),
        (KeyboardKey.R, GameActions.Roar),
        (KeyboardKey.Space, GameActions.LockOn),
        (KeyboardKey.F, GameActions.LockOn),
        (KeyboardKey.C, GameActions.Cancel),
        (KeyboardKey.V, GameActions.Revive),
        (KeyboardKey.Escape, InputActions.Pause),
        (KeyboardKey.P, InputActions.Pause),
        (KeyboardKey.Enter, InputActions.Confirm),
        (KeyboardKey.KpEnter, InputActions.Confirm),
        // moving the focus between on-screen controls (menus that take it)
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

    /// <summary>Keys for the movement axes: negative key, positive key.</summary>
    public static readonly (KeyboardKey Negative, KeyboardKey Positive, string Axis)[] AxisKeys =
    {
        (KeyboardKey.A, KeyboardKey.D, InputActions.Horizontal),
        (KeyboardKey.Left, KeyboardKey.Right, InputActions.Horizontal),
        (KeyboardKey.S, KeyboardKey.W, InputActions.Vertical),
        (KeyboardKey.Down, KeyboardKey.Up, InputActions.Vertical),
    };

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
        for (int i = 0; i < ActionNames.Length; i++) d.SetButton(ActionNames[i], false);

        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyDown(Keys[i].Key)) Hold(d, Keys[i].Action);
        if (Raylib.IsKeyDown(KeyboardKey.Tab))
        {
            bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            Hold(d, shift ? UIActions.Previous : UIActions.Next);
        }

        float h = 0f, v = 0f;
        for (int i = 0; i < AxisKeys.Length; i++)
        {
            float a = (Raylib.IsKeyDown(AxisKeys[i].Positive) ? 1f : 0f) - (Raylib.IsKeyDown(AxisKeys[i].Negative) ? 1f : 0f);
            if (AxisKeys[i].Axis == InputActions.Horizontal) h += a;
            else v += a;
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
