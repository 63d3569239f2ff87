using System.Numerics;
using System.Runtime.CompilerServices;
using Silverback.Game.Camera;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Camera;

public class FightViewTests
{
    [Fact]
    public void A_measured_model_is_let_go_with_its_scene()
    {
        // every level builds its boss anew: the measure must not keep the old ones for the whole run
        var gone = MeasureAndDrop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MeasureAndDrop()
    {
        var model = new Model("Boss");
        model.Cylinder(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), new Color(1f, 1f, 1f));
        Assert.Equal((new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f)), FightView.LocalBox(model));
        return new WeakReference(model);
    }
}
