/*
 * Slides a wall back and forth on a single timer: Update waits until minlimit, moves until
 * maxlimit, then resets the timer and flips dooropen to reverse the next slide.
 */
using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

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
        // With the defaults the wall rests for 1 second and moves for 2 at speed 2, about 4 units
        // each way.
        if (time > minlimit)
            transform.position += (dooropen ? transform.forward : -transform.forward) * (Time.deltaTime * speed);
        if (time > maxlimit)
        {
            time = 0f;
            dooropen = !dooropen;
        }
    }
}
