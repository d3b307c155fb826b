using Stuntfield.Engine;

namespace Stuntfield.Content.Layout;

/// <summary>The layout tool of a city block holder: counts and swaps the materials of its children and adds mesh
/// colliders. A preparation tool: no play logic calls it.</summary>
public sealed class CityObjecsManage : Behaviour
{
    public const string CountLogLine = "total obj found: ", ChangedLogLine = "Objects Material changed: ";

    public string targetMaterialName = "";
    public Material? targetMaterial;
    public Material? replaceMaterial;

    /// <summary>Children whose first material is named <see cref="targetMaterialName"/>.</summary>
    public int CountMaterials()
    {
        int found = 0;
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponent<MeshRenderer>() is { } r && r.sharedMaterials.Length > 0 && r.sharedMaterials[0]?.name == targetMaterialName) found++;
        Debug.Log(CountLogLine + found);
        return found;
    }

    /// <summary>In every child, each material named <see cref="targetMaterialName"/> becomes <see cref="replaceMaterial"/>.</summary>
    public int ChangeMaterials()
    {
        int changed = 0;
        foreach (var child in transform.Children)
        {
            if (child.gameObject.GetComponent<MeshRenderer>() is not { } r) continue;
            var mats = r.sharedMaterials;
            bool any = false;
            for (int i = 0; i < mats.Length; i++)
            {
                if (mats[i]?.name != targetMaterialName) continue;
                mats[i] = replaceMaterial;
                changed++;
                any = true;
            }
            if (any) r.sharedMaterials = mats;
        }
        Debug.Log(ChangedLogLine + changed);
        return changed;
    }

    /// <summary>Takes the holder's own first material's name as the target, and names each of its materials that
    /// carries it.</summary>
    public void GetMaterials_()
    {
        if (GetComponent<MeshRenderer>() is not { } r || r.sharedMaterials.Length == 0 || r.sharedMaterials[0] is not { } first) return;
        targetMaterialName = first.name;
        targetMaterial = first;
        var mats = r.sharedMaterials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i]?.name == targetMaterialName) Debug.Log("Material" + i + " Name: " + targetMaterialName);
    }

    /// <summary>A further mesh collider on every child that has both a mesh collider and a box collider.</summary>
    public int ToogleCollider()
    {
        int added = 0;
        foreach (var child in transform.Children)
        {
            var go = child.gameObject;
            if (go.GetComponent<MeshCollider>() == null || go.GetComponent<BoxCollider>() == null) continue;
            go.AddComponent<MeshCollider>();
            added++;
        }
        return added;
    }
}
