using Stuntfield.Engine;

namespace Stuntfield.Content.Breakables;

/// <summary>A prop that vanishes a few seconds after the car first hits it.</summary>
public sealed class DestroyObjafterCollision : Behaviour
{
    public float destroyAfter = 3f;
    public bool isTriggered;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isTriggered || !TrackSignals.IsCar(collision.collider)) return;
        Destroy(gameObject, destroyAfter);
        isTriggered = true;
    }
}
