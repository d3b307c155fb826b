using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Cameras;

/// <summary>The race intro's flight: an arc round the grid from behind it to its front, always looking at the grid's
/// middle, far enough out that every car on the grid stays in the picture.</summary>
public sealed class GridSweep : Behaviour
{
    public Vector3 centre;
    /// <summary>The grid's facing; the arc's angles are measured from straight behind the grid.</summary>
    public Quaternion facing = Quaternion.Identity;
    public float radius = 24f, fromDegrees = -35f, toDegrees = 200f, fromHeight = 10f, toHeight = 5f, seconds = 3f;
    float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        Place();
    }

    protected override void LateUpdate()
    {
        elapsed += Time.deltaTime;
        Place();
    }

    void Place()
    {
        float t = Math.Clamp(elapsed / MathF.Max(0.01f, seconds), 0f, 1f);
        float eased = t * t * (3f - 2f * t);
        float angle = (fromDegrees + (toDegrees - fromDegrees) * eased) * MathF.PI / 180f;
        float height = fromHeight + (toHeight - fromHeight) * eased;
        var offset = new Vector3(MathF.Sin(angle) * radius, height, -MathF.Cos(angle) * radius);
        transform.position = centre + Vector3.Transform(offset, facing);
        transform.LookAt(centre);
    }
}
