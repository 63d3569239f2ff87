/*
 * Checks that HitFlash tints its model for a hit, a glow or a timed flash and sleeps when there is
 * nothing left to change. ChangeHealth, glow and FlashFor each have to wake it, and the host's
 * frames then carry the colour to the model's tint.
 */
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Session;

public class HitFlashTests
{
    [Fact]
    public void It_rests_between_flashes_and_a_hit_or_a_glow_brings_it_back_at_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("deer");
        var model = go.AddComponent<ModelRenderer>();
        var health = go.AddComponent<Health>();
        var flash = go.AddComponent<HitFlash>();
        host.RunFrames(2);
        Assert.True(flash.IsAsleep);
        Assert.Equal(Color.white, model.tint);

        health.ChangeHealth(-5);
        Assert.False(flash.IsAsleep);
        host.Frame();
        Assert.NotEqual(Color.white, model.tint);
        host.RunFrames(10); // 0.15 s of red, then back
        Assert.Equal(Color.white, model.tint);
        Assert.True(flash.IsAsleep);

        // a boss's wind-up glow shows on the next frame, and its end too
        var amber = new Color(1f, 0.7f, 0.3f);
        flash.glow = amber;
        host.Frame();
        Assert.Equal(amber, model.tint);
        // The component sleeps again while the glow is still amber, so setting it back to white
        // has to wake it once more.
        host.Frame();
        Assert.True(flash.IsAsleep);
        flash.glow = Color.white;
        host.Frame();
        Assert.Equal(Color.white, model.tint);

        flash.FlashFor(0.5f);
        host.RunFrames(20);
        Assert.NotEqual(Color.white, model.tint);
        // Twenty frames fall inside the half second and thirty-two lie beyond it; at 60 frames a
        // second the flash would end at the thirtieth.
        host.RunFrames(12);
        Assert.Equal(Color.white, model.tint);
    }
}
