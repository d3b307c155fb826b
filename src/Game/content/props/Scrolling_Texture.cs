using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Props;

/// <summary>Scrolls the main texture of its material sideways, for conveyors and road effects.</summary>
public sealed class Scrolling_Texture : Behaviour
{
    public float tExture_fLoat_sPeed = 0.5f;
    public MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var m = rend?.sharedMaterial;
        m?.SetTextureOffset(Material.MainTex, new Vector2(Time.time * tExture_fLoat_sPeed, 0f));
    }
}
