using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Autoplay;

/// <summary>
/// Random input as a careless player gives it, through the device layer only: clicks anywhere,
/// keys held for a few frames, sticks and mouse axes, focus lost and back, the window resized.
/// It makes <see cref="Budget"/> events in all, a few frames apart, from its own seeded source.
/// It never presses the menu's EXIT (by click or by confirming it while focused), so a long
/// run goes on to its last event instead of ending the program.
/// </summary>
public sealed class Monkey
{
    private static readonly string[] Keys =
        [InputActions.Attack, InputActions.Sprint, GameActions.Roar, GameActions.LockOn, InputActions.Pause, InputActions.Confirm];
    private static readonly string[] Axes =
        [InputActions.Horizontal, InputActions.Vertical, InputActions.MouseX, InputActions.MouseY];

    private readonly Random _r;
    private readonly int[] _keyFrames = new int[Keys.Length];
    private readonly int[] _axisFrames = new int[Axes.Length];
    private int _clickFrames;
    private int _unfocusedFrames;
    private int _quiet;

    public Monkey(int budget, int seed)
    {
        Budget = budget;
        _r = new Random(seed);
    }

    /// <summary>The control that would end the program.</summary>
    public const string ExitButton = "ExitButton";

    private static bool IsExit(Selectable? s) => s != null && s.gameObject.name == ExitButton;

    public int Budget { get; }
    public int Events { get; private set; }
    public bool Done => Events >= Budget;

    /// <summary>Called before every frame, to feed this frame's input.</summary>
    public void Drive(Runtime rt)
    {
        var d = rt.Input.Device;
        // what is held runs out first
        for (int i = 0; i < Keys.Length; i++)
            if (_keyFrames[i] > 0 && --_keyFrames[i] == 0) d.SetButton(Keys[i], false);
        for (int i = 0; i < Axes.Length; i++)
            if (_axisFrames[i] > 0 && --_axisFrames[i] == 0) d.SetAxis(Axes[i], 0f);
        if (_clickFrames > 0 && --_clickFrames == 0) d.PointerHeld = false;
        if (_unfocusedFrames > 0 && --_unfocusedFrames == 0) rt.Application.ReportFocus(true);

        if (Done || _quiet-- > 0) return;
        _quiet = _r.Next(0, 4);
        Events++;
        int kind = _r.Next(100);
        if (kind < 40)
        {
            if (_clickFrames > 0) return;
            // a click: a press held two to four frames, somewhere on the screen
            var at = new Vector2(_r.NextSingle() * rt.Screen.width, _r.NextSingle() * rt.Screen.height);
            if (IsExit(rt.FindSystem<UISystem>()?.HitTest(at, out _))) return;
            d.PointerPosition = at;
            d.PointerHeld = true;
            _clickFrames = _r.Next(2, 5);
        }
        else if (kind < 70)
        {
            int k = _r.Next(Keys.Length);
            if (Keys[k] == InputActions.Confirm && IsExit(rt.FindSystem<UISystem>()?.Selected)) return;
            d.SetButton(Keys[k], true);
            _keyFrames[k] = _r.Next(2, 20);
        }
        else if (kind < 95)
        {
            int a = _r.Next(Axes.Length);
            d.SetAxis(Axes[a], _r.NextSingle() * 2f - 1f);
            _axisFrames[a] = _r.Next(2, 90);
        }
        else if (kind < 98)
        {
            if (_unfocusedFrames > 0) return;
            rt.Application.ReportFocus(false);
            _unfocusedFrames = _r.Next(2, 60);
        }
        else
        {
            rt.Screen.width = _r.Next(320, 1921);
            rt.Screen.height = _r.Next(180, 1081);
        }
    }
}
