using Stuntfield.Engine;
using Stuntfield.Engine.Pools;
namespace Stuntfield.Content.Props;

/// <summary>The numbered prop pools of a level, in pool-index order (0 other, 1 Cone ... 6 Arrow).</summary>
public sealed class AllPools : Behaviour
{
    public const string TemplateName = "AllPools";
    public List<SpawnPool> Pools_ = new();

    /// <summary>A pool set with one pool per index, as a child of nothing; the level's pool handler makes it when
    /// the scene has none and the resources hold no template.</summary>
    public static AllPools Create(int count)
    {
        var go = new GameObject(TemplateName);
        var set = go.AddComponent<AllPools>();
        for (int i = 0; i < count; i++)
        {
            var p = new GameObject("Pool " + i);
            p.transform.SetParent(go.transform, false);
            set.Pools_.Add(p.AddComponent<SpawnPool>());
        }
        return set;
    }
}
