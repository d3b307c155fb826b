using System.Collections;
using Stuntfield.Engine;

namespace Stuntfield.FreeRoam;

/// <summary>The minimap camera: hangs above the car at its own height, looking straight down, car heading up.</summary>
public sealed class Minimap : Behaviour
{
    public Transform? player;

    protected override void Start() => StartCoroutine(FindPlayer());

    IEnumerator FindPlayer()
    {
        yield return new WaitForEndOfFrame();
        while (player == null)
        {
            player = GameObject.FindWithTag("Car")?.transform;
            if (player == null) yield return null;
        }
    }

    protected override void LateUpdate()
    {
        if (player == null) return;
        var p = player.position;
        transform.position = new System.Numerics.Vector3(p.X, transform.position.Y, p.Z);
        transform.rotation = VectorUtil.Euler(90f, player.eulerAngles.Y, 0f);
    }
}
