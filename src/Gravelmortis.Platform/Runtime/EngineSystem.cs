namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// A layer of the engine that takes part in the frame (input, network, physics, animation, drawing).
/// Systems outlive scene loads; one of each type per engine.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Reads devices and fills the input state.</summary>
    public virtual void OnInput() { }
    /// <summary>Delivers what the network brought since the last frame.</summary>
    public virtual void OnNetworkDispatch() { }
    /// <summary>Advances the simulation by one fixed step, after the components' physics-step callbacks.</summary>
    public virtual void OnPhysicsStep(float deltaTime) { }
    /// <summary>Poses animated bodies after the components' after-frame callbacks.</summary>
    public virtual void OnAnimate(float deltaTime) { }
    /// <summary>Draws the frame (only the window has a drawing system).</summary>
    public virtual void OnDraw() { }
    /// <summary>Sends what this frame produced.</summary>
    public virtual void OnNetworkSend() { }
    /// <summary>The scene's objects are about to be destroyed for a scene load.</summary>
    public virtual void OnSceneUnloading() { }
    /// <summary>A scene finished loading and its objects are awake.</summary>
    public virtual void OnSceneLoaded(SceneInfo scene) { }
    /// <summary>An object is being destroyed (before its components' destroy step).</summary>
    public virtual void OnObjectDestroyed(SceneObject obj) { }
    /// <summary>The engine is shutting down.</summary>
    public virtual void OnShutdown() { }
}
