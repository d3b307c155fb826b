using Stuntfield.Engine;
namespace Stuntfield.Content.Zones;

/// <summary>A ticket booth whose barrier pole opens as the car drives in and closes as it leaves.</summary>
public sealed class TicketBooth : Behaviour
{
    public GameObject? poll;

    protected override void OnTriggerEnter(Collider other)
    {
        if (TrackSignals.IsCar(other)) poll?.GetComponent<Animator>()?.Play("PollOpen");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrackSignals.IsCar(other)) poll?.GetComponent<Animator>()?.Play("PollClose");
    }
}
