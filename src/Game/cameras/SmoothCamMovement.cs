using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Cameras;

/// <summary>Glides its camera to a spot over about a second, then hands it to the showroom orbit.</summary>
public sealed class SmoothCamMovement : Behaviour
{
    public float speed;
    public GameObject? targetPos;
    public MouseOrbit? mouseOrbit_;

    public void CamMovement(GameObject carPos)
    {
        speed = 0f;
        targetPos = carPos;
    }

    protected override void LateUpdate()
    {
        if (targetPos == null || targetPos.IsDestroyed) return;
        speed += Time.deltaTime;
        transform.position = Vector3.Lerp(transform.position, targetPos.transform.position, Math.Clamp(speed, 0f, 1f));
        if (speed > 1f && mouseOrbit_ != null) mouseOrbit_.enabled = true;
    }
}
