/*
 * Moves its own transform behind and above a target in LateUpdate, easing the position but setting
 * the rotation outright. Snap applies the same placement without easing, and both do nothing while
 * the target is null.
 */
using System.Numerics;

namespace Stuntfield.Engine.Cameras;

/// <summary>A plain chase camera: behind and above the target along its direction of travel.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 8f;
    public float height = 3f;
    public float sharpness = 5f;

    protected internal override void LateUpdate()
    {
        if (target == null) return;
        var fwd = VectorUtil.ProjectOnPlane(target.forward, Vector3.UnitY);
        // A target facing almost straight up or down leaves no usable level direction, and
        // normalizing a zero vector would give NaN.
        if (fwd.LengthSquared() < 1e-4f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        var wanted = target.position - fwd * distance + Vector3.UnitY * height;
        // Frame-rate independent blend: sharpness 5 over 0.02 s gives 1 - e^-0.1, about 0.095.
        float k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, wanted, k);
        transform.rotation = VectorUtil.LookRotation(target.position + Vector3.UnitY - transform.position, Vector3.UnitY);
    }

    /// <summary>Jumps straight to the chase position.</summary>
    public void Snap()
    {
        if (target == null) return;
        var fwd = VectorUtil.SafeNormalize(VectorUtil.ProjectOnPlane(target.forward, Vector3.UnitY));
        transform.position = target.position - fwd * distance + Vector3.UnitY * height;
        transform.rotation = VectorUtil.LookRotation(target.position + Vector3.UnitY - transform.position, Vector3.UnitY);
    }
}
