using System.Collections;
using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Props;

/// <summary>Watches the player's car from the end of the first frame until it is found.</summary>
public abstract class CarWatcher : Behaviour
{
    public GameObject? car_;
    public float distance;
    public bool transformHandled;
    public bool canCheckDistance;

    protected override void Start() => StartCoroutine(FindCar());

    IEnumerator FindCar()
    {
        yield return new WaitForEndOfFrame();
        while (car_ == null)
        {
            car_ = GameObject.FindWithTag(TrackSignals.CarTag);
            if (car_ == null) yield return null;
        }
        canCheckDistance = true;
        OnCarFound();
    }

    protected virtual void OnCarFound() { }

    protected abstract float Radius { get; }
    protected abstract void Load();
    protected abstract void Unload();

    /// <summary>Loads once on entering the radius and unloads once on leaving it; at exactly the radius nothing changes.</summary>
    public void CheckDistance()
    {
        if (car_ == null || car_.IsDestroyed) return;
        distance = Vector3.Distance(transform.position, car_.transform.position);
        if (distance > Radius && transformHandled)
        {
            Unload();
            transformHandled = false;
        }
        else if (distance < Radius && !transformHandled)
        {
            Load();
            transformHandled = true;
        }
    }
}
