namespace Kalvora.Engine.Physics;

/// <summary>The rigid-body world stepped by the host; trigger callbacks follow each step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly GameHost host;

    internal PhysicsWorld(GameHost host) => this.host = host;

    public void Step(float dt) { }

    public void DispatchTriggers() { }

    public void Dispose() { }
}
