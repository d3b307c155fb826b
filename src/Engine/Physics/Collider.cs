namespace Stuntfield.Engine;

/// <summary>Base of the collision shapes. (Filled in by the physics layer.)</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
}
