/*
 * Turns pointer drags and wheel movement into an orbit around the target, worked out in LateUpdate
 * while the panel is active. StartRotation arms a drag, which lasts until the button is released.
 * MoveToNextCar swaps the target and restarts the glide, which LateUpdate then carries from the
 * old position to the new orbit.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Cameras;

/// <summary>Pointer movement in the units the showroom's speeds are tuned for: a tenth of a pixel, y up.</summary>
public static class PointerAxes
{
    public const float UnitsPerPixel = 0.1f;
    public static float X => Input.pointerDelta.X * UnitsPerPixel;
    public static float Y => -Input.pointerDelta.Y * UnitsPerPixel;
}

/// <summary>The showroom's orbit camera: dragging turns it around the car, the wheel moves it closer.</summary>
public sealed class MouseOrbit : Behaviour
{
    public const float MinPitch = 5f, MaxPitch = 60f;
    /// <summary>The wheel's zoom stays outside the car and inside the studio.</summary>
    public const float MinDistance = 3.5f, MaxDistance = 16f;

    public Transform? target;
    public GameObject? panel;
    public float distance = 6f;
    public float xSpeed = 2.5f, ySpeed = 1.2f;
    public float x, y;
    /// <summary>
    /// Progress of the glide from initPos: 0 at its start, 1 or more once the camera sits on the
    /// orbit.
    /// </summary>
    public float CamMoveSpeed = 1f;
    public Vector3 initPos;
    public bool isMouseDown, isRotationActive;
    public Vector3 currentPos, currentRot;
    public CarSelection? carSelection_;

    protected override void Start()
    {
        CamMoveSpeed = 1f;
        isMouseDown = isRotationActive = false;
        var angles = transform.eulerAngles;
        x = angles.Y;
        y = angles.X;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.constraints |= RigidbodyConstraints.FreezeRotation;
        currentPos = transform.position;
        currentRot = transform.eulerAngles;
    }

    protected override void LateUpdate()
    {
        if (panel == null || !panel.activeInHierarchy) return;
        // Positive scroll adds distance: from 6, one unit gives 11, and the clamp stops at 16.
        if (Input.mouseScrollDelta != 0f) distance = Mathf.Clamp(distance + Input.mouseScrollDelta * 5f, MinDistance, MaxDistance);
        if ((Input.GetMouseButton(0) && isRotationActive) || CamMoveSpeed < 1f)
        {
            float dx = 0f, dy = 0f;
            // The first frame of a drag only sets the flag, so pointer movement from before it
            // doesn't jerk the view.
            if (isMouseDown)
            {
                dx = PointerAxes.X * xSpeed;
                dy = PointerAxes.Y * ySpeed;
            }
            isMouseDown = true;
            // During a glide the yaw advances by xSpeed each frame, replacing any drag.
            if (CamMoveSpeed < 1f) dx = xSpeed;
            x = Wrap(x + dx);
            y = Wrap(Mathf.Clamp(y - dy, MinPitch, MaxPitch));
            currentRot = new Vector3(y, x, 0f);
            transform.rotation = VectorUtil.Euler(currentRot);
        }
        else isMouseDown = isRotationActive = false;

        if (target != null)
        {
            // Uses the rotation set above, so the target stays centred at the chosen distance.
            var goal = target.position - transform.forward * distance;
            currentPos = goal;
            transform.position = Vector3.Lerp(initPos, goal, Mathf.Clamp01(CamMoveSpeed));
            // At 2 per second a glide takes half a second.
            CamMoveSpeed += 2f * Time.deltaTime;
        }
    }

    static float Wrap(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }

    /// <summary>
    /// Moves nothing: rereads yaw and pitch from the transform, so the next drag continues from the
    /// present rotation.
    /// </summary>
    public void ResetPos()
    {
        var angles = transform.eulerAngles;
        x = angles.Y;
        y = angles.X;
        currentPos = transform.position;
        currentRot = angles;
    }

    /// <summary>Bound to the press on the showroom's drag area.</summary>
    public void StartRotation() => isRotationActive = true;

    public void MoveToNextCar(Transform t)
    {
        CamMoveSpeed = 0f;
        initPos = transform.position;
        target = t;
    }
}
