using Stuntfield.Engine;

namespace Stuntfield.FreeRoam;

/// <summary>The floating route arrow: turns smoothly towards the checkpoint to collect next.</summary>
/// <remarks>In the free-roam city it is hidden for good: missions there are found with the minimap.</remarks>
public sealed class DirectionalArrowScript : Behaviour
{
    /// <summary>The scene that runs without the arrow.</summary>
    public static int CitySceneIndex = 54;

    public Transform? Target;
    public float damping = 3f;
    /// <summary>The arrow's mesh, shown by <see cref="CheckOnStatus"/>; none: the renderers under this object.</summary>
    public MeshRenderer[] meshes = System.Array.Empty<MeshRenderer>();

    protected override void Awake()
    {
        if (meshes.Length == 0) meshes = GetComponentsInChildren<MeshRenderer>(true);
        if (SceneManager.GetActiveScene().buildIndex == CitySceneIndex) gameObject.SetActive(false);
        SetMeshes(false);
    }

    public void CheckOnStatus(bool status) => SetMeshes(status);

    void SetMeshes(bool on)
    {
        foreach (var m in meshes) if (m != null) m.enabled = on;
    }

    /// <summary>True while the mesh is shown.</summary>
    public bool shown => meshes.Length > 0 && meshes[0] != null && meshes[0].enabled;

    protected override void Update()
    {
        if (GameObject.FindWithTag("LevelManager") != null && GameObject.FindWithTag("PickUp") is { } pick) Target = pick.transform;
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var to = Target.position - transform.position;
        if (to.LengthSquared() < 1e-6f) return;
        var desired = VectorUtil.LookRotation(to);
        float t = Time.deltaTime * damping;
        transform.rotation = t >= 1f ? desired : System.Numerics.Quaternion.Slerp(transform.rotation, desired, MathF.Max(0f, t));
    }
}
