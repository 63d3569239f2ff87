using Silverback.Platform.Engine;

namespace Silverback.Desktop;

/// <summary>One program run: the runtime, its store and its scenes, shared by both hosts.</summary>
public sealed class GameSession : IDisposable
{
    public Runtime Runtime { get; }
    public LaunchOptions Options { get; }
    public string DataDir { get; }

    public GameSession(LaunchOptions options, string dataDir)
    {
        Options = options;
        DataDir = dataDir;
        Runtime = new Runtime().MakeCurrent();
        Runtime.Application.DataPath = dataDir;
        Runtime.Scenes.Register(0, "Empty", static _ => { });
        Runtime.Scenes.LoadSceneNow(0);
    }

    public int RunHeadless()
    {
        int frames = Options.Frames ?? int.MaxValue;
        const float frameTime = 1f / 60f;
        for (int i = 0; i < frames && !Runtime.Application.QuitRequested; i++) Runtime.Tick(frameTime);
        return 0;
    }

    public void Dispose() => Runtime.ClearCurrent();
}
