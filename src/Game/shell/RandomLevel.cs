using Stuntfield.Engine;

namespace Stuntfield.Shell;

/// <summary>Randomises a group of crates when the level starts: about one in nine is removed, the others get a
/// delayed drop.</summary>
public sealed class RandomLevel : Behaviour
{
    /// <summary>The delayed-drop behaviour the level content attaches to each remaining crate.</summary>
    public System.Type? delayedDrop;
    /// <summary>Draws from 1 to 9 inclusive; the level's seeded generator in play, fixed in tests.</summary>
    public System.Func<int>? roll;

    protected override void Start()
    {
        var draw = roll ?? DefaultRoll();
        foreach (var collider in GetComponentsInChildren<Collider>())
        {
            if (draw() == 5) Destroy(collider.gameObject);
            else if (delayedDrop != null && collider.gameObject.GetComponent(delayedDrop) == null) collider.gameObject.AddComponent(delayedDrop);
        }
    }

    static System.Func<int> DefaultRoll()
    {
        var random = new System.Random();
        return () => random.Next(1, 10);
    }
}
