using Stuntfield.Engine;
namespace Stuntfield.Content.Zones;

/// <summary>The volume of a gravity section: switches its <see cref="Gravitytest"/> on while any part of the car is
/// inside and off when the last part has left.</summary>
public sealed class GravitySectionVolume : Behaviour
{
    public Gravitytest? gravity_;
    int inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackSignals.IsCar(other)) return;
        inside++;
        if (gravity_ != null) gravity_.enabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!TrackSignals.IsCar(other)) return;
        inside = Math.Max(0, inside - 1);
        if (inside == 0 && gravity_ != null) gravity_.enabled = false;
    }
}
