using System.Numerics;

namespace Stuntfield.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>Holds the mesh a renderer draws.</summary>
/// <remarks><see cref="mesh"/> gives this object its own copy of a shared mesh on first access (so denting one
/// car leaves the others alone); <see cref="sharedMesh"/> is the mesh as assigned.</remarks>
public sealed class MeshFilter : Component
{
    Mesh? meshValue;
    bool ownsMesh;

    public Mesh? sharedMesh { get => meshValue; set { meshValue = value; ownsMesh = false; } }
    public Mesh? mesh
    {
        get
        {
            if (meshValue != null && !ownsMesh) { meshValue = meshValue.Clone(); ownsMesh = true; }
            return meshValue;
        }
        set { meshValue = value; ownsMesh = true; }
    }

    protected internal override void OnCloned() => ownsMesh = false;
}

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/> with one material per submesh.</summary>
public sealed class MeshRenderer : Behaviour, IRegistrySlot
{
    Material?[] materialsValue = { null };
    bool[] instanced = { false };
    MeshFilter? filter;
    Bounds cachedBounds;
    int boundsTransformVersion = -1;
    Mesh? boundsMesh;
    Bounds boundsMeshLocal;

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    /// <summary>Set by the static batcher on renderers whose geometry was merged into a batch.</summary>
    public bool isPartOfStaticBatch { get; internal set; }

    int registrySlot = -1;
    int IRegistrySlot.RegistrySlot { get => registrySlot; set => registrySlot = value; }

    public MeshFilter? meshFilter => filter != null && !filter.IsDestroyed ? filter : filter = GetComponent<MeshFilter>();

    /// <summary>The first material as assigned (shared with every renderer using it).</summary>
    public Material? sharedMaterial
    {
        get => materialsValue.Length > 0 ? materialsValue[0] : null;
        set { EnsureSlots(1); materialsValue[0] = value; instanced[0] = false; }
    }
    public Material?[] sharedMaterials
    {
        get => (Material?[])materialsValue.Clone();
        set { materialsValue = (Material?[])(value ?? Array.Empty<Material?>()).Clone(); instanced = new bool[materialsValue.Length]; }
    }

    /// <summary>This renderer's own copy of its first material, made on first access; changing it changes only
    /// this renderer.</summary>
    public Material? material
    {
        get => InstanceAt(0);
        set { EnsureSlots(1); materialsValue[0] = value; instanced[0] = true; }
    }
    public Material?[] materials
    {
        get { for (int i = 0; i < materialsValue.Length; i++) InstanceAt(i); return (Material?[])materialsValue.Clone(); }
        set { materialsValue = (Material?[])(value ?? Array.Empty<Material?>()).Clone(); instanced = new bool[materialsValue.Length]; Array.Fill(instanced, true); }
    }
    internal Material?[] MaterialSlots => materialsValue;

    Material? InstanceAt(int i)
    {
        if (i >= materialsValue.Length) return null;
        var m = materialsValue[i];
        if (m != null && !instanced[i])
        {
            m = new Material(m) { name = m.name + " (Instance)" };
            materialsValue[i] = m;
            instanced[i] = true;
        }
        return m;
    }

    void EnsureSlots(int n)
    {
        if (materialsValue.Length >= n) return;
        Array.Resize(ref materialsValue, n);
        Array.Resize(ref instanced, n);
    }

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = meshFilter?.sharedMesh;
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            var t = transform;
            if (t.version != boundsTransformVersion || !ReferenceEquals(mesh, boundsMesh) || mesh.bounds != boundsMeshLocal)
            {
                cachedBounds = mesh.bounds.Transformed(t.localToWorldMatrix);
                boundsTransformVersion = t.version;
                boundsMesh = mesh;
                boundsMeshLocal = mesh.bounds;
            }
            return cachedBounds;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Current.renderers.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.renderers.Remove(this);

    protected internal override void OnCloned()
    {
        materialsValue = (Material?[])materialsValue.Clone();
        instanced = new bool[materialsValue.Length];
        registrySlot = -1;
        filter = null;
        boundsTransformVersion = -1;
    }
}
