namespace Rollaway.Engine.Physics;

/// <summary>The rigid-body world of the runtime.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Simulate(float dt) { }

    internal void DispatchContacts() { }

    internal void OnSceneUnloaded() { }

    public void Dispose() { }
}
