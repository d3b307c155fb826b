using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>Dents the body where the car hits something hard and shakes parts loose; <see cref="Repair"/> puts
/// every vertex and part back exactly.</summary>
public sealed class DamageModel : Behaviour
{
    /// <summary>Body meshes that dent.</summary>
    public List<MeshFilter> deformableMeshes = new();
    /// <summary>Parts (bumpers, spoilers, mirrors) that tilt and sag on hard hits.</summary>
    public List<Transform> looseParts = new();
    /// <summary>Impacts slower than this (m/s, relative) leave no mark.</summary>
    public float minImpactSpeed = 5f;
    /// <summary>Radius of a dent in metres.</summary>
    public float dentRadius = 0.7f;
    /// <summary>Depth of a dent per m/s of impact speed above the threshold.</summary>
    public float dentPerSpeed = 0.012f;
    /// <summary>No vertex moves farther than this from where it was built.</summary>
    public float maxDent = 0.22f;
    /// <summary>Hits within this distance of a loose part shake it.</summary>
    public float partReach = 1.2f;

    /// <summary>0 for a new car, rising towards 1 with every hard hit.</summary>
    public float damage { get; private set; }
    public int impacts { get; private set; }

    Vector3[][] original = Array.Empty<Vector3[]>();
    Vector3[][] working = Array.Empty<Vector3[]>();
    Mesh?[] meshes = Array.Empty<Mesh?>();
    Vector3[] partPositions = Array.Empty<Vector3>();
    Quaternion[] partRotations = Array.Empty<Quaternion>();

    protected internal override void Awake() => Capture();

    protected internal override void OnCloned()
    {
        original = working = Array.Empty<Vector3[]>();
        meshes = Array.Empty<Mesh?>();
    }

    /// <summary>Records the undamaged shape (the car factory calls it after building; Awake does otherwise).</summary>
    public void Capture()
    {
        int n = deformableMeshes.Count;
        original = new Vector3[n][];
        working = new Vector3[n][];
        meshes = new Mesh?[n];
        for (int i = 0; i < n; i++)
        {
            var m = deformableMeshes[i]?.mesh;
            // Each dent rewrites the vertices: updatable buffers take them in place instead of new ones per impact.
            m?.MarkDynamic();
            meshes[i] = m;
            original[i] = m != null ? (Vector3[])m.vertices.Clone() : Array.Empty<Vector3>();
            working[i] = (Vector3[])original[i].Clone();
        }
        partPositions = new Vector3[looseParts.Count];
        partRotations = new Quaternion[looseParts.Count];
        for (int i = 0; i < looseParts.Count; i++)
        {
            partPositions[i] = looseParts[i].localPosition;
            partRotations[i] = looseParts[i].localRotation;
        }
        damage = 0f;
        impacts = 0;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        float impact = collision.relativeVelocity.Length();
        if (impact < minImpactSpeed) return;
        if (collision.contactCount > 0)
        {
            var c = collision.GetContact(0);
            Dent(c.point, c.normal, impact);
            return;
        }
        // A contact reported before its points exist: dent where the other collider is nearest.
        var centre = collision.thisCollider.bounds.center;
        var point = collision.collider.ClosestPoint(centre);
        Dent(point, VectorUtil.SafeNormalize(centre - point), impact);
    }

    /// <summary>Dents the body at a world point, pushed along <paramref name="normal"/> (pointing into the car's surface from outside).</summary>
    public void Dent(Vector3 worldPoint, Vector3 normal, float impactSpeed)
    {
        float depth = MathF.Min(maxDent, (impactSpeed - minImpactSpeed) * dentPerSpeed);
        if (depth <= 0f) return;
        impacts++;
        damage = MathF.Min(1f, damage + depth / maxDent * 0.2f);
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = meshes[i];
            var filter = deformableMeshes[i];
            if (mesh == null || filter == null) continue;
            var t = filter.transform;
            var local = t.InverseTransformPoint(worldPoint);
            var push = VectorUtil.SafeNormalize(t.InverseTransformDirection(normal)) * depth;
            var verts = working[i];
            var orig = original[i];
            bool changed = false;
            float r2 = dentRadius * dentRadius;
            for (int v = 0; v < verts.Length; v++)
            {
                float d2 = Vector3.DistanceSquared(verts[v], local);
                if (d2 >= r2) continue;
                float fall = 1f - MathF.Sqrt(d2) / dentRadius;
                var moved = verts[v] + push * (fall * fall);
                verts[v] = orig[v] + VectorUtil.ClampMagnitude(moved - orig[v], maxDent);
                changed = true;
            }
            if (changed) mesh.vertices = verts;
        }
        for (int i = 0; i < looseParts.Count; i++)
        {
            var p = looseParts[i];
            if (p == null || Vector3.Distance(p.position, worldPoint) > partReach) continue;
            float k = MathF.Min(1f, impactSpeed / 25f);
            p.localRotation = partRotations[i] * VectorUtil.Euler(8f * k, 0f, 12f * k * (i % 2 == 0 ? 1f : -1f));
            p.localPosition = partPositions[i] - Vector3.UnitY * (0.06f * k);
        }
    }

    /// <summary>Restores every vertex and part to its undamaged state.</summary>
    public void Repair()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = meshes[i];
            if (mesh == null) continue;
            Array.Copy(original[i], working[i], original[i].Length);
            mesh.vertices = working[i];
        }
        for (int i = 0; i < looseParts.Count && i < partPositions.Length; i++)
        {
            if (looseParts[i] == null) continue;
            looseParts[i].localPosition = partPositions[i];
            looseParts[i].localRotation = partRotations[i];
        }
        damage = 0f;
    }

    /// <summary>True when every vertex is where it was built.</summary>
    public bool IsPristine()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            var m = meshes[i];
            if (m == null) continue;
            var v = m.vertices;
            for (int j = 0; j < v.Length; j++) if (v[j] != original[i][j]) return false;
        }
        return true;
    }
}
