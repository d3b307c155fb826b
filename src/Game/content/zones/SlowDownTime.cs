using Stuntfield.Engine;
namespace Stuntfield.Content.Zones;

/// <summary>Marks a zone; no behaviour of its own.</summary>
public sealed class SlowDownTime : Behaviour { }
