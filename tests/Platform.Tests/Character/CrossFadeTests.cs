/*
 * Checks how an animator blends from one state to the next, using a small controller with a walk,
 * a swing and a fall. FadingFrom tells the pose being left and a weight that climbs to 1 when the
 * new state stands alone. The steps build on each other: the fall is measured from the swing that
 * the earlier steps entered and held.
 */
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Character;

public sealed class CrossFadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_change_of_state_fades_over_its_own_time_and_holding_a_state_does_not_restart_it()
    {
        var an = new GameObject("body").AddComponent<Animator>();
        an.runtimeAnimatorController = new AnimatorController("test")
            .State("Walk", 1f, true, PoseKind.Locomotion, isDefault: true)
            .State("Swing", 0.5f, false, PoseKind.Attack)
            .State("Fall", 1f, false, PoseKind.Dead)
            .Transition(null, "Swing", null, new AnimatorCondition("Swing", ConditionMode.Trigger))
            .Transition(null, "Fall", null, new AnimatorCondition("dead", ConditionMode.If))
            .Transition("Swing", "Walk", 1f)
            .Fade(null, "Swing", 0.1f)
            .Fade("Swing", "Fall", 0.4f);
        _host.RunFrames(30);
        Assert.Equal(1f, an.FadingFrom.Weight); // nothing to fade from yet

        an.SetTrigger("Swing");
        _host.RunFrames(1);
        var (from, _, w) = an.FadingFrom;
        Assert.Equal(PoseKind.Locomotion, from);
        Assert.InRange(w, 0f, 0.5f);
        _host.Advance(0.1f);
        Assert.Equal(1f, an.FadingFrom.Weight);

        // played again and again (an attack held at its wind-up): no fresh fade each time
        for (int n = 0; n < 5; n++)
        {
            // Playing the state it is already in only moves its time back to 0.2. This also keeps
            // the swing from reaching its end and returning to the walk before the fall is tested.
            an.Play("Swing", 0, 0.2f);
            _host.RunFrames(1);
        }
        Assert.Equal(1f, an.FadingFrom.Weight);

        // the pair's own time: a fall out of a swing takes 0.4 s to settle
        an.SetBool("dead", true);
        _host.RunFrames(1);
        // About half of the 0.4 s has passed. Had the swing's 0.1 s been used, the weight would
        // already be 1.
        _host.Advance(0.2f);
        var (was, _, half) = an.FadingFrom;
        Assert.Equal(PoseKind.Attack, was);
        Assert.InRange(half, 0.2f, 0.8f);
        _host.Advance(0.25f);
        Assert.Equal(1f, an.FadingFrom.Weight);
    }
}
