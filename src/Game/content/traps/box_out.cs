/*
 * Runs a launch pad as an endless coroutine that moves the pad's local height up, down and then
 * holds it. The collider is enabled only for the rise, so OnTriggerEnter pushes bodies just in
 * that phase. Start fetches the collider first because Cycle switches it.
 */
using System.Collections;
using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

/// <summary>A pop-up launch pad: rises, sinks and rests for ever; whatever enters it during the rise is pushed up.</summary>
public sealed class box_out : Behaviour
{
    public const float Top = 1f, Bottom = 0.06f, Floor = 0.036f;
    public static readonly Vector3 PushForce = new(0f, 140f, 0f);

    public float launchSpeed = 2f;
    public float compressSpeed = 1f;
    /// <summary>Rest time at the bottom, seconds.</summary>
    public float frequency = 1f;
    public Rigidbody? carBody;
    public object? hit;

    BoxCollider? box;
    float rest;

    protected override void Start()
    {
        box = GetComponent<BoxCollider>();
        StartCoroutine(Cycle());
    }

    IEnumerator Cycle()
    {
        while (true)
        {
            rest = 0f;
            if (box != null) box.enabled = true;
            while (Height < Top)
            {
                // Clamping stops the rise exactly at Top, which ends the loop. From 0.06 at speed
                // 2 it takes about half a second.
                Height = Mathf.Clamp(Height + Time.deltaTime * launchSpeed, Floor, Top);
                yield return null;
            }
            if (box != null) box.enabled = false;
            while (Height > Bottom)
            {
                // Not clamped, so the last step may end slightly under Bottom; the next rise lifts
                // it to at least Floor.
                Height -= Time.deltaTime * compressSpeed;
                yield return null;
            }
            while (rest < frequency)
            {
                rest += Time.deltaTime;
                yield return null;
            }
        }
    }

    float Height
    {
        get => transform.localPosition.Y;
        set { var p = transform.localPosition; p.Y = value; transform.localPosition = p; }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var rb = other.attachedRigidbody;
        if (rb == null) return;
        // Pushing at the contact side rather than the centre of mass can also tip the body.
        rb.AddForceAtPosition(PushForce, other.ClosestPointOnBounds(transform.position), ForceMode.Force);
    }
}
