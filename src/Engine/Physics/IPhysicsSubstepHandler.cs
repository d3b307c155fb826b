namespace Stuntfield.Engine;

/// <summary>Code that must act on every physics sub-step, such as a vehicle's wheel and engine forces.</summary>
/// <remarks>
/// Register with <see cref="Physics.AddSubstepHandler"/> (usually in OnEnable) and remove with
/// <see cref="Physics.RemoveSubstepHandler"/> (in OnDisable). The world calls <see cref="OnPhysicsSubstep"/> on the
/// main thread at the start of each of the <see cref="Physics.substeps"/> sub-steps of a fixed step, before the
/// solver runs, with the sub-step's duration. Inside it, <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/>
/// and its relatives change the body's velocity for that sub-step only, ray casts see the poses of the sub-step,
/// and body or collider changes (adding, removing, enabling) wait until the step ends.
/// </remarks>
public interface IPhysicsSubstepHandler
{
    void OnPhysicsSubstep(float dt);
}
