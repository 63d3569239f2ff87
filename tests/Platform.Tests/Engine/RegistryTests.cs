/*
 * Checks that the components the engine finds for drawing agree with what is enabled and active,
 * and that an animator still reacts after standing still. The ModelRenderer registry is read
 * afresh after each change, while lights and cameras are tested through their static finders. Each
 * test has its own HeadlessHost, and a frame is run after Destroy before the registry is read.
 */
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Engine;

public class RegistryTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.02f };

    public void Dispose() => _host.Dispose();

    private IReadOnlyList<ModelRenderer> Models => Registry<ModelRenderer>.Of(_host.Runtime).Items;

    [Fact]
    public void Drawables_join_when_enabled_and_active_and_leave_when_disabled_deactivated_or_destroyed()
    {
        var rt = _host.Runtime;
        var parent = new GameObject(rt, "Stage");
        var a = new GameObject(rt, "A").AddComponent<ModelRenderer>();
        var b = new GameObject(rt, "B").AddComponent<ModelRenderer>();
        var c = new GameObject(rt, "C").AddComponent<ModelRenderer>();
        b.transform.SetParent(parent.transform);
        Assert.Equal(3, Models.Count);

        b.enabled = false;
        Assert.DoesNotContain(b, Models);
        b.enabled = true;
        // The parent is switched off while b itself stays enabled, so the list has to follow
        // activity down the hierarchy.
        parent.SetActive(false);
        Assert.DoesNotContain(b, Models);
        parent.SetActive(true);
        Assert.Contains(b, Models);

        EngineObject.Destroy(a.gameObject);
        _host.Frame();
        // Compared as sets because membership and not order is tested here; the count after it
        // rules out a duplicate.
        Assert.Equal(new HashSet<ModelRenderer> { b, c }, Models.ToHashSet());
        Assert.Equal(2, Models.Count);
    }

    [Fact]
    public void The_first_light_and_the_cameras_are_chosen_as_a_walk_in_creation_order_would()
    {
        var rt = _host.Runtime;
        var first = new GameObject(rt, "Sun").AddComponent<Light>();
        var second = new GameObject(rt, "Moon").AddComponent<Light>();
        Assert.Same(first, Light.Find(rt));
        first.enabled = false;
        Assert.Same(second, Light.Find(rt));
        first.enabled = true; // back in, and first again though it joined last
        Assert.Same(first, Light.Find(rt));

        var plain = new GameObject(rt, "Cam").AddComponent<Camera>();
        var main = new GameObject(rt, "Main") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, Camera.Rendering(rt));
        Assert.Same(main, Camera.main);
        // Depth decides Rendering but not Camera.main, which goes by the MainCamera tag and is
        // null once that object is inactive, even though plain is still active.
        plain.depth = 5f;
        Assert.Same(plain, Camera.Rendering(rt));
        Assert.Same(main, Camera.main);
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_settled_animator_still_answers_a_parameter_change_and_a_timed_way_out()
    {
        // A null source lets a transition be taken from any state. Swing to Idle has no condition,
        // only its 1, which stands for the whole 0.5 s length of the swing.
        var controller = new Animation.AnimatorController("T")
            .State("Idle", 1f, true, PoseKind.Idle, isDefault: true)
            .State("Run", 1f, true, PoseKind.Locomotion)
            .State("Swing", 0.5f, false, PoseKind.Attack)
            .Transition(null, "Run", null, new AnimatorCondition("isRun", ConditionMode.If))
            .Transition("Run", "Idle", null, new AnimatorCondition("isRun", ConditionMode.IfNot))
            .Transition(null, "Swing", null, new AnimatorCondition("Go", ConditionMode.Trigger))
            .Transition("Swing", "Idle", 1f);
        var an = new GameObject(_host.Runtime, "A").AddComponent<Animator>();
        an.runtimeAnimatorController = controller;
        // Ten frames in one state let the animator settle, so the change below must reach one that
        // has nothing left to do.
        _host.RunFrames(10);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        an.SetBool("isRun", true);
        _host.Frame();
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        _host.RunFrames(10);
        an.SetBool("isRun", false);
        _host.Frame();
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        an.SetTrigger("Go");
        _host.Frame();
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        _host.RunFrames(24); // 0.48 s: nothing changes, but the swing ends on its own
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        // Brings the swing to 0.52 s, past its 0.5 s length, with no parameter touched.
        _host.RunFrames(2);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}
