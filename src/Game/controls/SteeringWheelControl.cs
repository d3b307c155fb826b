using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Controls;

/// <summary>The on-screen steering wheel of the "Steer" scheme: turned by dragging, returns to centre when let go.</summary>
public sealed class SteeringWheelControl : Behaviour, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public float maximumSteeringAngle = 270f;
    /// <summary>Degrees per frame the released wheel turns back; a fixed step, not scaled by frame time.</summary>
    public float wheelReleasedSpeed = 20f;
    public float deadZone = 5f;

    public float wheelAngle, wheelPrevAngle, output;
    public bool wheelBeingHeld;
    public Vector2 touchPos, centerPoint;
    public MobileInput? mobileInput;
    Image? wheel;
    bool keyboardHeld;

    protected override void Update()
    {
        wheel = GetComponent<Image>();
        var group = GetComponentInParent<CanvasGroup>();
        var rect = GetComponent<RectTransform>();
        if (wheel == null || group == null || rect == null)
        {
            if (wheel != null) wheel.enabled = false;
            return;
        }
        if (!wheel.enabled) wheel.enabled = true;
        centerPoint = rect.GetScreenRect().center;

        if (wheelBeingHeld)
        {
            float newAngle = AngleFromUp(touchPos - centerPoint);
            if (Vector2.Distance(touchPos, centerPoint) > deadZone)
                wheelAngle += touchPos.X > centerPoint.X ? newAngle - wheelPrevAngle : -(newAngle - wheelPrevAngle);
            wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
            wheelPrevAngle = newAngle;
        }
        else if (!keyboardHeld) ReturnTowardsCentre();
        keyboardHeld = false;

        transform.localRotation = VectorUtil.Euler(0f, 0f, -wheelAngle);
        output = MathF.Round(wheelAngle / maximumSteeringAngle * 100f, MidpointRounding.ToEven) / 100f;
        mobileInput?.SetSteerWheel(output);
    }

    void ReturnTowardsCentre()
    {
        if (MathF.Abs(wheelAngle) < 1e-4f) return;
        if (wheelReleasedSpeed > MathF.Abs(wheelAngle)) wheelAngle = 0f;
        else wheelAngle -= MathF.Sign(wheelAngle) * wheelReleasedSpeed;
    }

    /// <summary>Unsigned angle in degrees between the screen's up direction and a window-pixel offset (y down).</summary>
    static float AngleFromUp(Vector2 offset)
    {
        if (offset.LengthSquared() < 1e-8f) return 0f;
        var up = new Vector2(0f, -1f);
        float cos = Math.Clamp(Vector2.Dot(up, Vector2.Normalize(offset)), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>The keyboard turns the wheel as a held hand would: <paramref name="degrees"/> this frame.</summary>
    public void Turn(float degrees)
    {
        keyboardHeld = true;
        wheelAngle = Math.Clamp(wheelAngle + degrees, -maximumSteeringAngle, maximumSteeringAngle);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        wheelBeingHeld = true;
        touchPos = eventData.position;
        wheelPrevAngle = AngleFromUp(touchPos - centerPoint);
    }

    public void OnDrag(PointerEventData eventData) => touchPos = eventData.position;
    public void OnEndDrag(PointerEventData eventData) => wheelBeingHeld = false;
    // A press released without a drag would otherwise leave the wheel held for good.
    public void OnPointerUp(PointerEventData eventData) => wheelBeingHeld = false;

    protected override void OnDisable()
    {
        wheelBeingHeld = false;
        output = 0f;
    }
}
