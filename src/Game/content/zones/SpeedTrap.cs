using Stuntfield.Engine;
namespace Stuntfield.Content.Zones;

/// <summary>Marks a speed-trap zone; no behaviour of its own.</summary>
public sealed class SpeedTrap : Behaviour { }
