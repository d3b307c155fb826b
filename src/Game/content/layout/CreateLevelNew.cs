using Stuntfield.Content.Props;
using Stuntfield.Engine;

namespace Stuntfield.Content.Layout;

/// <summary>The layout tool of a holder of hand-placed props: writes a layout data asset from the holder's
/// children, sorts props into named sub-holders and renames them.</summary>
public sealed class CreateLevelNew : Behaviour
{
    public ParkingData? item_list;
    public GameObject? parentObj;
    public List<string> itemName = new();
    public string item = "";
    public string newName = "";

    /// <summary>One item per child of the holder (name, position, Euler rotation, world scale), in child order.</summary>
    public void SetChildsTransform()
    {
        if (item_list == null || parentObj == null) return;
        foreach (var child in parentObj.transform.Children)
        {
            item_list.itemList.Add(new ScriptableItem
            {
                objectName = child.gameObject.name,
                pos = child.position,
                rot = child.eulerAngles,
                scale_ = child.lossyScale,
            });
            Debug.Log(child.gameObject.name);
        }
    }

    /// <summary>For each prefix, a new holder of that name with its own tool, and every shown prop whose name starts
    /// with the prefix moved under it.</summary>
    public void FindItems()
    {
        if (parentObj == null) return;
        foreach (var prefix in itemName)
        {
            var holder = new GameObject(prefix);
            var tool = holder.AddComponent<CreateLevelNew>();
            tool.item_list = item_list;
            tool.parentObj = holder;
            tool.item = prefix;
            foreach (var t in Matching(prefix)) t.SetParent(holder.transform, true);
        }
    }

    public void Renametems()
    {
        if (string.IsNullOrEmpty(newName) || parentObj == null) return;
        foreach (var t in Matching(item)) t.gameObject.name = newName;
    }

    List<Transform> Matching(string prefix)
    {
        var found = new List<Transform>();
        foreach (var r in parentObj!.GetComponentsInChildren<MeshRenderer>(true))
            if (r.enabled && r.gameObject.name.StartsWith(prefix, StringComparison.Ordinal)) found.Add(r.transform);
        return found;
    }
}
