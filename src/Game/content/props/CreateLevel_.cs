using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;

namespace Stuntfield.Content.Props;

/// <summary>The layout tool of a prop cluster or checkpoint holder: turns hand-placed children into the cluster's
/// pooled records or a course's checkpoint list, and tidies the holder. A preparation tool: no play logic calls it.</summary>
public sealed class CreateLevel_ : Behaviour
{
    public const string KeptLogLine = "UnComment The Line :";
    /// <summary>Side of the cube markers <see cref="CreateOldPoints"/> makes.</summary>
    public const float MarkerSize = 1f;

    public int poolIndex;
    /// <summary>The objective tracker whose checkpoints are edited.</summary>
    public LevelManager? levelmanager_;
    /// <summary>The cluster to fill; the holder's own when unset.</summary>
    public RBhandler? rbhandler_;

    public int SetPoolIndex(string objName) => poolIndex = PoolIndex.Of(objName);

    RBhandler? Target => rbhandler_ ?? GetComponent<RBhandler>();

    List<Transform> Children => transform.Children.ToList();

    /// <summary>One record per child (position, Euler rotation, pool index of its name); each child is hidden.</summary>
    public void SetChildsTransform()
    {
        var target = Target;
        if (target == null) return;
        target.Childtransforms.Clear();
        foreach (var child in Children)
        {
            target.Childtransforms.Add(new Childtransform
            {
                objPos = child.position,
                objRot = child.eulerAngles,
                poolIndex = SetPoolIndex(child.gameObject.name),
            });
            child.gameObject.SetActive(false);
        }
    }

    /// <summary>Runs <see cref="SetChildsTransform"/> on the tool of every child.</summary>
    public void callChildSet()
    {
        foreach (var child in Children) child.gameObject.GetComponent<CreateLevel_>()?.SetChildsTransform();
    }

    /// <summary>Puts each child back to its record's pose and scale, so the designer sees what the records hold.</summary>
    public void PreiewChildTransform()
    {
        var target = Target;
        if (target == null) return;
        var children = Children;
        for (int i = 0; i < children.Count && i < target.Childtransforms.Count; i++)
        {
            var r = target.Childtransforms[i];
            children[i].SetPositionAndRotation(r.objPos, VectorUtil.Euler(r.objRot.X, r.objRot.Y, r.objRot.Z));
            children[i].localScale = r.objScale;
        }
    }

    /// <summary>A cube marker at each of the tracker's checkpoints, as children in checkpoint order, to be moved by hand.</summary>
    public void CreateOldPoints()
    {
        if (levelmanager_ == null) return;
        var cube = MeshBuilder.Box(Vector3.One * MarkerSize, Color.white);
        for (int i = 0; i < levelmanager_.ringPosition.Count; i++)
        {
            var marker = new GameObject("Point " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            marker.AddComponent<MeshFilter>().sharedMesh = cube;
            marker.AddComponent<MeshRenderer>();
            marker.transform.SetParent(transform, false);
            marker.transform.position = levelmanager_.ringPosition[i];
        }
    }

    /// <summary>The tracker's checkpoints become the children's positions, one per child in child order (the first
    /// the start, the last the finish); each child is hidden.</summary>
    public void SetCheckPoints()
    {
        if (levelmanager_ == null) return;
        levelmanager_.ringPosition.Clear();
        foreach (var child in Children)
        {
            levelmanager_.ringPosition.Add(child.position);
            child.gameObject.SetActive(false);
        }
    }

    public void RemoveRigidbody()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>(true)) DestroyImmediate(body);
    }

    public void AllChildOn() => Show(true);
    public void AllChildOFF() => Show(false);

    void Show(bool on)
    {
        foreach (var child in Children) child.gameObject.SetActive(on);
    }

    /// <summary>The children of every child become direct children of the holder, keeping their world pose.</summary>
    public void MakeAll_GO_Child()
    {
        foreach (var child in Children)
            foreach (var grandchild in child.Children.ToList()) grandchild.SetParent(transform, true);
    }

    /// <summary>Removes every grandchild.</summary>
    public void DeleteChild()
    {
        foreach (var child in Children)
            foreach (var grandchild in child.Children.ToList()) DestroyImmediate(grandchild.gameObject);
    }

    /// <summary>Removes nothing: the removal is kept switched off and only says so, once per child.</summary>
    public void destroyChild()
    {
        foreach (var _ in Children) Debug.Log(KeptLogLine);
    }
}
