using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Cameras;

/// <summary>The "STUNTS" chase camera: trails the car's camera pivot at a distance and height, catching up smoothly.</summary>
public sealed class SmoothFollow : Behaviour
{
    public const string PivotTag = "CameraPivot";

    public Transform? target;
    public float distance = 10f, height = 5f, heightDamping = 2f, rotationDamping = 3f;

    protected override void FixedUpdate()
    {
        if (target == null)
        {
            target = GameObject.FindWithTag(PivotTag)?.transform;
            if (target == null) return;
        }
        float wantedYaw = target.eulerAngles.Y;
        float wantedHeight = target.position.Y + height;
        float yaw = Mathf.LerpAngle(transform.eulerAngles.Y, wantedYaw, rotationDamping * Time.deltaTime);
        float h = Mathf.Lerp(transform.position.Y, wantedHeight, heightDamping * Time.deltaTime);
        var pos = target.position - Vector3.Transform(Vector3.UnitZ, VectorUtil.Euler(0f, yaw, 0f)) * distance;
        pos.Y = h;
        transform.position = pos;
        transform.LookAt(target);
    }

    /// <summary>Turns the pivot about the vertical, keeping its other two angles (the camera-look slider).</summary>
    public void AddCameraYOffset(float value)
    {
        if (target == null) return;
        var e = target.localEulerAngles;
        target.localEulerAngles = new Vector3(e.X, value, e.Z);
    }
}
