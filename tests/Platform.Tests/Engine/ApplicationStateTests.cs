/*
 * Checks what losing focus or being minimized does to a running game. Each test steps a
 * HeadlessHost at 0.02 s a frame, reports a window change through rt.Application, runs more frames
 * and compares clocks, updates or voices with what they should then be. Setting runInBackground
 * keeps the frames advancing but does not hold back the StateChanged notice.
 */
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Engine;

public class ApplicationStateTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void In_the_background_no_frame_advances_the_game_until_it_comes_back()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var rt = host.Runtime;
        var counter = new GameObject(rt, "C").AddComponent<Counter>();
        int calls = 0;
        // Ten frames use up 0.2 s of the 0.5 s delay, so the call is still pending when the game
        // is suspended. The 30 frames after the return add 0.6 s, enough for the 0.3 s left.
        counter.Invoke(() => calls++, 0.5f);
        host.RunFrames(10);
        float time = rt.Time.time, real = rt.Time.unscaledTime;
        int updates = counter.Updates, frames = rt.Time.frameCount;

        var states = new List<AppState>();
        var pauses = new List<bool>();
        rt.Application.StateChanged += states.Add;
        rt.Application.PauseChanged += pauses.Add;
        rt.Application.ReportWindow(focused: false, minimized: false);
        rt.Application.ReportWindow(focused: false, minimized: true);
        host.RunFrames(500); // ten seconds behind another window
        Assert.Equal(time, rt.Time.time);
        Assert.Equal(real, rt.Time.unscaledTime);
        Assert.Equal(updates, counter.Updates);
        Assert.Equal(frames, rt.Time.frameCount);
        Assert.Equal(0, calls);
        // Frames asked for while suspended are counted here and not in frameCount.
        Assert.Equal(500, rt.SuspendedFrames);

        rt.Application.ReportWindow(focused: true, minimized: false);
        host.RunFrames(30);
        Assert.Equal(1, calls);
        Assert.Equal(updates + 30, counter.Updates);
        // one notification per change of state, not per report
        Assert.Equal([AppState.Background, AppState.Foreground], states);
        Assert.Equal([true, false], pauses);
    }

    [Fact]
    public void With_leave_to_run_in_the_background_the_game_goes_on_and_still_hears_of_it()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var rt = host.Runtime;
        rt.Application.runInBackground = true;
        var states = new List<AppState>();
        rt.Application.StateChanged += states.Add;
        rt.Application.ReportFocus(false);
        host.RunFrames(10);
        Assert.Equal(0.2f, rt.Time.time, 4);
        Assert.False(rt.Application.IsSuspended);
        Assert.Equal([AppState.Background], states);
    }

    [Fact]
    public void Sound_voices_stand_still_while_suspended()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var rt = host.Runtime;
        var src = new GameObject(rt, "S").AddComponent<AudioSource>();
        // Five seconds outlast the 2.2 s of frames run below, so the voice cannot stand still
        // merely because the clip ended.
        src.clip = AudioClip.Synthesize("t", new SoundRecipe { Duration = 5f });
        src.Play();
        host.RunFrames(10);
        var voice = rt.GetSystem<AudioSystem>().Voices[0];
        float at = voice.Position;
        rt.Application.ReportFocus(false);
        host.RunFrames(100);
        Assert.Equal(at, voice.Position);
    }
}
