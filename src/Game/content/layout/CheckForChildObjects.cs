using Stuntfield.Engine;

namespace Stuntfield.Content.Layout;

/// <summary>Keeps one random variant among an object's children when the object is created: one of the children
/// before the last is shown and the others before the last are destroyed; the last child is never touched.</summary>
public sealed class CheckForChildObjects : Behaviour
{
    public int randomChild;
    public bool executed;

    protected override void Awake() => Pick();

    public void Pick()
    {
        if (executed) return;
        executed = true;
        var t = transform;
        int n = t.childCount;
        if (n == 0) return;
        randomChild = n == 1 ? 0 : System.Random.Shared.Next(n - 1);
        var keep = t.GetChild(randomChild).gameObject;
        keep.SetActive(true);
        // Collect first: destroying while walking the children would shift the indices.
        var doomed = new List<GameObject>();
        for (int i = 0; i < n - 1; i++)
            if (i != randomChild) doomed.Add(t.GetChild(i).gameObject);
        foreach (var go in doomed) DestroyImmediate(go);
    }
}
