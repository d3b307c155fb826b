/*
 * Keeps a GPU copy of the engine meshes and textures that are drawn, found by engine object and
 * compared by version number. Get and TextureId are the way in: they add an empty record for a new
 * object, bring it up to date when its version differs, and return the result. A mesh with
 * unchanged triangles can be rewritten in place by Refill; otherwise Free drops the old buffers
 * and Upload builds new ones through Build and Fill. Both resident sets receive a Free method at
 * construction for releasing their records. The raylib calls here need an open window's GL
 * context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Stuntfield.Engine.Raylib;

/// <summary>GPU copies of engine meshes and textures, made on first draw and remade when their version changes.</summary>
/// <remarks>raylib draws 16-bit indices, so a submesh with more than 65,000 vertices is split into chunks.</remarks>
internal sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Below 65,536, so a position within a chunk fits the ushort indices that Upload writes.
    /// </summary>
    const int MaxChunkVertices = 65000;

    internal sealed class GpuMesh
    {
        public int version = -1;
        /// <summary>Per submesh, its chunks.</summary>
        public RlMesh[][] submeshes = Array.Empty<RlMesh[]>();
        /// <summary>Dynamic meshes only: per submesh and chunk the source vertex of each chunk vertex, and the
        /// indices uploaded, so a change of vertex data alone rewrites the buffers in place.</summary>
        public int[][][]? sources;
        public int[][]? indices;
        public int vertexCount;
    }

    internal sealed class GpuTexture { public int version = -1; public RlTexture texture; }

    readonly ResidentSet<Mesh, GpuMesh> meshes = new(Free);
    readonly ResidentSet<Texture2D, GpuTexture> textures = new(Free);
    /// <summary>
    /// Counts full mesh builds and texture uploads, in-place texture updates included; a Refill
    /// does not add to it.
    /// </summary>
    public int uploads;

    /// <summary>Meshes and textures on the device now.</summary>
    public (int meshes, int textures) Resident => (meshes.Count, textures.Count);

    public GpuMesh Get(Mesh mesh)
    {
        if (!meshes.TryGet(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
        }
        if (gpu.version != mesh.version)
        {
            // A new record has no sources, so it fails this test and goes to Upload; Free then
            // finds no chunks to unload.
            if (SameTopology(mesh, gpu)) Refill(mesh, gpu);
            else
            {
                Free(gpu);
                Upload(mesh, gpu);
            }
            gpu.version = mesh.version;
        }
        return gpu;
    }

    static bool SameTopology(Mesh mesh, GpuMesh gpu)
    {
        // Sources exist only for meshes uploaded as dynamic, so a static mesh with a new version
        // is rebuilt in full.
        if (gpu.sources == null || gpu.indices == null || gpu.vertexCount != mesh.vertexCount || gpu.indices.Length != mesh.subMeshCount) return false;
        for (int s = 0; s < gpu.indices.Length; s++)
            if (!mesh.GetTriangles(s).AsSpan().SequenceEqual(gpu.indices[s])) return false;
        return true;
    }

    /// <summary>New vertex data for unchanged triangles (skid marks every frame): no buffers are made or freed.</summary>
    static unsafe void Refill(Mesh mesh, GpuMesh gpu)
    {
        for (int s = 0; s < gpu.submeshes.Length; s++)
            for (int k = 0; k < gpu.submeshes[s].Length; k++)
            {
                // This is a struct copy, but its pointers and buffer ids are those of the stored
                // chunk, so filling through it changes the very arrays uploaded below.
                var m = gpu.submeshes[s][k];
                Fill(m, gpu.sources![s][k], mesh.vertices, mesh.normals, mesh.uv, mesh.colors32);
                // The slots follow raylib's buffer order: positions, texture coordinates, normals,
                // colours. Sizes are in bytes, so 100 vertices send 1,200 bytes of positions
                // (three floats each) but 400 of colours.
                RL.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 12, 0);
                RL.UpdateMeshBuffer(m, 1, m.TexCoords, m.VertexCount * 8, 0);
                RL.UpdateMeshBuffer(m, 2, m.Normals, m.VertexCount * 12, 0);
                RL.UpdateMeshBuffer(m, 3, m.Colors, m.VertexCount * 4, 0);
            }
    }

    unsafe void Upload(Mesh mesh, GpuMesh gpu)
    {
        uploads++;
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.uv; var c = mesh.colors32;
        // Maps a source vertex to its position in the current chunk, or -1 when it is not there
        // yet; local is the reverse list.
        var map = new int[v.Length];
        var chunks = new List<RlMesh>();
        var local = new List<int>();
        var tri = new List<ushort>();
        gpu.submeshes = new RlMesh[mesh.subMeshCount][];
        var sources = mesh.isDynamic ? new int[mesh.subMeshCount][][] : null;
        var sourceChunks = new List<int[]>();
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            sourceChunks.Clear();
            var idx = mesh.GetTriangles(s);
            chunks.Clear();
            Array.Fill(map, -1);
            local.Clear(); tri.Clear();
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                // Tests for the worst case of three new vertices before taking the triangle: with
                // 64,997 held it still fits, with 64,998 the chunk is closed first. A triangle is
                // thus never split between chunks.
                if (local.Count + 3 > MaxChunkVertices)
                {
                    chunks.Add(Build(local, tri, v, n, t, c, mesh.isDynamic));
                    if (sources != null) sourceChunks.Add(local.ToArray());
                    // Resets just the entries this chunk used. A vertex shared with the next chunk
                    // is added again there, because a chunk's indices reach only its own vertices.
                    foreach (var o in local) map[o] = -1;
                    local.Clear(); tri.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int o = idx[i + k];
                    // Triangles 7,8,9 and 9,8,12 put 7,8,9,12 into local and give the indices
                    // 0,1,2 and 2,1,3.
                    if (map[o] < 0) { map[o] = local.Count; local.Add(o); }
                    tri.Add((ushort)map[o]);
                }
            }
            if (tri.Count > 0)
            {
                chunks.Add(Build(local, tri, v, n, t, c, mesh.isDynamic));
                if (sources != null) sourceChunks.Add(local.ToArray());
            }
            // A submesh without triangles stores an empty array, which keeps the positions in line
            // with the submesh numbers.
            gpu.submeshes[s] = chunks.ToArray();
            if (sources != null) sources[s] = sourceChunks.ToArray();
        }
        gpu.sources = sources;
        gpu.vertexCount = v.Length;
        if (sources != null)
        {
            gpu.indices = new int[mesh.subMeshCount][];
            // Cloned so that SameTopology compares with what was uploaded, even if the mesh's own
            // array is edited later.
            for (int s = 0; s < mesh.subMeshCount; s++) gpu.indices[s] = (int[])mesh.GetTriangles(s).Clone();
        }
        else gpu.indices = null;
    }

    static unsafe RlMesh Build(List<int> local, List<ushort> tri, Vector3[] v, Vector3[] n, Vector2[] t, Color32[] c, bool dynamic)
    {
        var m = new RlMesh(local.Count, tri.Count / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        Fill(m, CollectionsMarshal.AsSpan(local), v, n, t, c);
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < tri.Count; i++) pi[i] = tri[i];
        // Writes the buffer ids into m, so m must be returned after this call. The CPU arrays stay
        // allocated, and Refill writes into them again.
        RL.UploadMesh(ref m, dynamic);
        return m;
    }

    /// <summary>Copies the chunk's vertices (<paramref name="local"/>: their source indices) into its CPU arrays.</summary>
    static void Fill(RlMesh m, ReadOnlySpan<int> local, Vector3[] v, Vector3[] n, Vector2[] t, Color32[] c)
    {
        var pv = m.VerticesAs<Vector3>(); var pn = m.NormalsAs<Vector3>(); var pt = m.TexCoordsAs<Vector2>();
        var pc = m.ColorsAs<Color32>();
        var white = new Color32(255, 255, 255);
        for (int i = 0; i < local.Length; i++)
        {
            int o = local[i];
            // Attribute arrays may be empty or shorter than the vertex array: missing normals
            // point up and missing colours are white, so a mesh without colours is not tinted.
            pv[i] = o < v.Length ? v[o] : Vector3.Zero;
            pn[i] = o < n.Length ? n[o] : Vector3.UnitY;
            pt[i] = o < t.Length ? t[o] : Vector2.Zero;
            pc[i] = o < c.Length ? c[o] : white;
        }
    }

    static void Free(GpuMesh gpu)
    {
        // Unloading releases a chunk's GPU buffers and CPU arrays together; emptying the list
        // afterwards keeps a second Free from unloading them twice.
        foreach (var sub in gpu.submeshes) foreach (var m in sub) RL.UnloadMesh(m);
        gpu.submeshes = Array.Empty<RlMesh[]>();
        gpu.sources = null;
        gpu.indices = null;
    }

    /// <summary>The GL texture id of an engine texture (0: none, use white).</summary>
    public unsafe uint TextureId(Texture? texture)
    {
        if (texture is not Texture2D t2) return 0;
        if (!textures.TryGet(t2, out var gpu))
        {
            gpu = new GpuTexture();
            textures.Add(t2, gpu);
        }
        if (gpu.version != t2.version)
        {
            // An in-place update needs the same dimensions, so a resized texture is unloaded and
            // loaded anew, and its id can change. Callers should ask for the id again rather than
            // keep it.
            if (gpu.texture.Id != 0 && (gpu.texture.Width != t2.width || gpu.texture.Height != t2.height))
            {
                RL.UnloadTexture(gpu.texture);
                gpu.texture = default;
            }
            fixed (Color32* p = t2.RawPixels)
            {
                if (gpu.texture.Id == 0)
                {
                    uint id = Rlgl.LoadTexture(p, t2.width, t2.height, PixelFormat.UncompressedR8G8B8A8, 1);
                    gpu.texture = new RlTexture { Id = id, Width = t2.width, Height = t2.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
                else RL.UpdateTexture(gpu.texture, p);
            }
            // Both branches above write only the base level, so the smaller levels are rebuilt
            // after each change. Point filtering samples the base level alone and skips this.
            if (t2.filterMode != FilterMode.Point) RL.GenTextureMipmaps(ref gpu.texture);
            // Bilinear becomes trilinear to make use of the mipmaps just generated, blending
            // between levels as well.
            RL.SetTextureFilter(gpu.texture, t2.filterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Bilinear => TextureFilter.Trilinear,
                _ => TextureFilter.Anisotropic4X,
            });
            RL.SetTextureWrap(gpu.texture, t2.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            gpu.version = t2.version;
            uploads++;
        }
        return gpu.texture.Id;
    }

    static void Free(GpuTexture gpu)
    {
        if (gpu.texture.Id != 0) RL.UnloadTexture(gpu.texture);
        gpu.texture = default;
    }

    /// <summary>Frees the GPU copies of meshes and textures the game no longer holds.</summary>
    public void Sweep()
    {
        meshes.ReleaseCollected();
        textures.ReleaseCollected();
    }

    /// <summary>After a scene change: frees every copy the scenes still loaded do not draw (see <see cref="SceneResources"/>);
    /// <paramref name="keepMesh"/> and <paramref name="keepTexture"/> are the renderer's own.</summary>
    public void ReleaseUnused(RenderRegistry registry, Mesh? keepMesh, Texture? keepTexture) =>
        SceneResources.ReleaseUnused(registry, meshes, textures, keepMesh, keepTexture);

    public void Dispose()
    {
        // Has to run before the window closes, as raylib's unload calls need the GL context;
        // RaylibBackend.Dispose disposes the renderer ahead of CloseWindow.
        meshes.Clear();
        textures.Clear();
    }
}
