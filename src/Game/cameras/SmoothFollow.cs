using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;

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
        transform.position = KeepInView(target.position, pos);
        transform.LookAt(target);
    }

    /// <summary>Height of the water surface over a point, or null where there is none.</summary>
    public Func<Vector3, float?>? surfaceAt;
    public const float UnderwaterDistance = 4.5f;

    /// <summary>Where a wall, a prop or the road stands between the car and the spot behind it, a higher and closer
    /// spot that sees over it, else the spot pulled in; always on the car's side of a water surface.</summary>
    Vector3 KeepInView(Vector3 pivot, Vector3 pos)
    {
        var car = target!.GetComponentInParent<Rigidbody>();
        float? surface = surfaceAt?.Invoke(pivot);
        var back = pos - pivot;
        // Under water the car is seen from close by, through little of it.
        if (surface is float s && pivot.Y < s && back.Length() > UnderwaterDistance) back *= UnderwaterDistance / back.Length();
        Span<Vector3> spots = stackalloc Vector3[Rises.Length];
        for (int i = 0; i < Rises.Length; i++)
            spots[i] = CameraClearance.KeepSide(pivot, pivot + back * Rises[i].Y + Vector3.UnitY * Rises[i].X, surface);
        var spot = CameraClearance.FirstClear(pivot, spots, car, Physics.DefaultRaycastLayers);
        if (car == null) return CameraClearance.PullIn(pivot, spot, car, Physics.DefaultRaycastLayers);
        return CameraClearance.PullIn(pivot, spot, car, Physics.DefaultRaycastLayers, hull.Of(car), Vector3.UnitY);
    }

    CameraClearance.CarHull hull;

    /// <summary>Extra height (m) and share of the way back of the spots tried in turn.</summary>
    static readonly Vector2[] Rises = { new(0f, 1f), new(2f, 0.7f), new(4f, 0.45f) };

    /// <summary>Turns the pivot about the vertical, keeping its other two angles (the camera-look slider).</summary>
    public void AddCameraYOffset(float value)
    {
        if (target == null) return;
        var e = target.localEulerAngles;
        target.localEulerAngles = new Vector3(e.X, value, e.Z);
    }
}
