namespace Stuntfield.Engine;

/// <summary>The physics world of one scene, stepped in the fixed step.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    readonly Scene scene;
    public PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>Advances the world by one fixed step and delivers the buffered trigger and contact callbacks.</summary>
    public void Step(float dt) { }

    public void Dispose() { }
}
