namespace Silverback.Platform.Engine;

/// <summary>
/// A per-runtime service stepped by the frame loop (physics, navigation, UI input...).
/// Hooks run after the behaviours' callbacks of the same phase.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    public virtual void OnInput() { }
    public virtual void OnFixedStep(float dt) { }
    public virtual void OnUpdate(float dt) { }
    public virtual void OnLateUpdate() { }
    public virtual void OnSceneUnload() { }
    public virtual void OnSceneLoaded() { }

    /// <summary>Set when a hook threw; the frame loop calls it no more.</summary>
    internal bool Faulted { get; set; }
}
