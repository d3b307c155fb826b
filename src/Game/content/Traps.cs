using System.Collections;
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content;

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
                Height = Mathf.Clamp(Height + Time.deltaTime * launchSpeed, Floor, Top);
                yield return null;
            }
            if (box != null) box.enabled = false;
            while (Height > Bottom)
            {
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
        rb.AddForceAtPosition(PushForce, other.ClosestPointOnBounds(transform.position), ForceMode.Force);
    }
}

/// <summary>A barrier arm that opens while a "Player" object is inside its volume and closes when it leaves.</summary>
public sealed class BarrierOpeningScript : Behaviour
{
    public Transform? barrierPivot;
    public bool xAxis, yAxis, zAxis;
    public float rotationSpeed = 0.1f;
    public float maxAngel = 90f;
    public float minAngel;
    public bool rotate;
    /// <summary>1 opening, −1 closing, 0 idle.</summary>
    public int direction;
    public Transform? tempEulerangles;
    public Vector3 tempEulerangles_;
    public bool isReverse;
    public bool makeItChild;

    protected override void OnTriggerEnter(Collider other)
    {
        if (TrackSignals.RootOf(other).CompareTag("Player")) direction = 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrackSignals.RootOf(other).CompareTag("Player")) direction = -1;
    }

    protected override void FixedUpdate()
    {
        if (barrierPivot == null) return;
        var e = barrierPivot.localEulerAngles;
        float step = Time.fixedDeltaTime * rotationSpeed;
        if (xAxis) e.X = Turn(e.X, step);
        if (yAxis) e.Y = Turn(e.Y, step);
        if (zAxis) e.Z = Turn(e.Z, step);
        barrierPivot.localEulerAngles = e;
    }

    float Turn(float a, float step) => (isReverse, direction) switch
    {
        (false, 1) => a < maxAngel ? a + step : a,
        (false, -1) => a > minAngel ? a - step : a,
        (true, 1) => a > maxAngel ? a - step : a,
        (true, -1) => a < minAngel ? a + step : a,
        _ => a,
    };
}

/// <summary>A crate that starts to fall and tumble three seconds after anything touches it.</summary>
public sealed class DelayedMoveBox : Behaviour
{
    public const float Delay = 3f;

    protected override void OnCollisionEnter(Collision collision) => Invoke(nameof(Drop), Delay);

    public void Drop()
    {
        if (GetComponent<Rigidbody>() == null) gameObject.AddComponent<Rigidbody>();
    }
}

/// <summary>A wall that pauses, slides forward, pauses, slides back, for ever.</summary>
public sealed class WallsCollide : Behaviour
{
    public float minlimit = 1f, maxlimit = 3f;
    public Vector3 direction;
    public float speed = 2f;
    public bool dooropen;
    public Vector3 startingposition;
    public Rigidbody? rb;
    public float time;

    protected override void Start()
    {
        dooropen = true;
        startingposition = transform.position;
        rb = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time > minlimit)
            transform.position += (dooropen ? transform.forward : -transform.forward) * (Time.deltaTime * speed);
        if (time > maxlimit)
        {
            time = 0f;
            dooropen = !dooropen;
        }
    }
}

/// <summary>A hammer swinging about its own right axis.</summary>
public sealed class HammerRotation : Behaviour
{
    public float speed = 90f;
    protected override void Update() => transform.Rotate(Vector3.UnitX, Time.deltaTime * speed, Space.Self);
}

/// <summary>A fan turning about its own backward axis.</summary>
public sealed class FanRotation : Behaviour
{
    public float speed = 180f;
    protected override void Update() => transform.Rotate(-Vector3.UnitZ, Time.deltaTime * speed, Space.Self);
}

/// <summary>Turns about all three local axes at once.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 1f;
    public Vector3 rotation_ = new(0f, 90f, 0f);
    protected override void Update() => transform.Rotate(rotation_ * (Time.deltaTime * speed), Space.Self);
}

/// <summary>Turns about its local right axis, then its local up axis.</summary>
public sealed class Rotator : Behaviour
{
    public float rightSpeed = 10f, upSpeed = 10f;

    protected override void Update()
    {
        transform.Rotate(Vector3.UnitX, rightSpeed * Time.deltaTime, Space.Self);
        transform.Rotate(Vector3.UnitY, upSpeed * Time.deltaTime, Space.Self);
    }
}

/// <summary>A falling ball that clears itself away once it has come down near the car's height.</summary>
public sealed class SphereBall : Behaviour
{
    public GameObject? car;
    public float destoryDistance = 2f;

    protected override void Start() => car = GameObject.FindWithTag(TrackSignals.CarTag);

    protected override void FixedUpdate()
    {
        // The level's balls start before the spawner has made the car: keep looking until it is there.
        if (car == null || car.IsDestroyed) car = GameObject.FindWithTag(TrackSignals.CarTag);
        if (car == null) return;
        if (car.transform.position.Y > transform.position.Y - destoryDistance) Destroy(gameObject);
    }
}

/// <summary>A ball pushed along its own up direction every physics step.</summary>
public sealed class Ballz : Behaviour
{
    public float thrust = 10f;
    public Rigidbody? rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate() => rb?.AddForce(transform.up * thrust, ForceMode.Force);
}
