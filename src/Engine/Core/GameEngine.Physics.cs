namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    /// <summary>The rigid bodies and colliders of the scene, stepped at the fixed step.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    private void InitializePhysics() => Physics = new PhysicsWorld(this);

    partial void StepPhysics(float step) => Physics.Step(step);
}
