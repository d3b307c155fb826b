using Stuntfield.Engine;
namespace Stuntfield.Content.Boosts;

/// <summary>Marks a force zone; no behaviour of its own.</summary>
public sealed class AddForce : Behaviour { }
