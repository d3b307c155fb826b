using Stuntfield.Engine;
namespace Stuntfield.Content.Props;

/// <summary>The layout tool of a prop cluster: turns hand-placed children into the cluster's pooled records.</summary>
public sealed class CreateLevel_ : Behaviour
{
    public int poolIndex;
    public RBhandler? rbhandler_;

    public int SetPoolIndex(string objName) => poolIndex = PoolIndex.Of(objName);

    /// <summary>One record per child (position, Euler rotation, pool index of its name); each child is hidden.</summary>
    public void SetChildsTransform()
    {
        var target = rbhandler_ ?? GetComponent<RBhandler>();
        if (target == null) return;
        target.Childtransforms.Clear();
        foreach (var child in transform.Children)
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
}
