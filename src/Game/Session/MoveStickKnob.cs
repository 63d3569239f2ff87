using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Session;

/// <summary>Moves the on-screen stick's knob with the movement axes, so the player sees the input.</summary>
public class MoveStickKnob : Behaviour
{
    public float reach = 55f;
    private RectTransform? _rect;

    protected override void Update()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null) return;
        var v = new Vector2(Input.GetAxis(InputActions.Horizontal), Input.GetAxis(InputActions.Vertical));
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        _rect.anchoredPosition = v * reach;
    }
}
