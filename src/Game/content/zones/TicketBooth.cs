using Stuntfield.Engine;
namespace Stuntfield.Content.Zones;

/// <summary>A ticket booth whose barrier pole opens as the car drives in and closes as it leaves.</summary>
/// <remarks>The car is several colliders that enter and leave one after another: the pole opens when the first of
/// them enters and closes when the last has left, so it neither restarts its swing nor drops onto the car.</remarks>
public sealed class TicketBooth : Behaviour
{
    public GameObject? poll;
    readonly HashSet<Collider> carInside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackSignals.IsCar(other)) return;
        carInside.RemoveWhere(c => c == null || c.IsDestroyed || !c.enabled);
        bool first = carInside.Count == 0;
        carInside.Add(other);
        if (first) poll?.GetComponent<Animator>()?.Play("PollOpen");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!TrackSignals.IsCar(other) || !carInside.Remove(other) || carInside.Count > 0) return;
        poll?.GetComponent<Animator>()?.Play("PollClose");
    }
}
