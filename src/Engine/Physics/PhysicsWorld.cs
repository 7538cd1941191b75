namespace Deadstack.Engine.Physics;

/// <summary>The runtime's physics: rigid bodies, colliders, triggers and ray casts. Stepped once per fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt) { }

    public void Dispose() { }
}
