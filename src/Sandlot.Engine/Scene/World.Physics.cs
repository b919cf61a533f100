using Sandlot.Engine.Physics;

namespace Sandlot.Engine.Scene;

/// <summary>The world's rigid-body physics: created with the world, stepped inside each fixed step (see <see cref="Frame"/>).</summary>
public sealed partial class World
{
    /// <summary>This world's physics: gravity, layers, queries, settings.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    partial void CreatePhysics() => Physics = new PhysicsWorld(this);

    partial void StepPhysicsEngine(float deltaTime) => Physics.Step(deltaTime);

    partial void ReportContacts() => Physics.ReportContacts();
}
