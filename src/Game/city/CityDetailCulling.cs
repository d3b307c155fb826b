using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

/// <summary>Far blocks are drawn cheaply: the merged cells of small things (lamps, furniture, trees, road paint)
/// are drawn only near the main camera; beyond, the haze leaves only the buildings, roads and ground to see, and the
/// buildings of a cell beyond <see cref="BlockDistance"/> are one plain mesh in their tones instead of their
/// textured facades, roofs and roof plant; a square of such cells all far is drawn by its group's one mesh.</summary>
public sealed class CityDetailCulling : Behaviour
{
    public const float DetailDistance = 260f;
    /// <summary>Deep enough in the haze that the facades' windows no longer read.</summary>
    public const float BlockDistance = 380f;
    public const int EveryFrames = 6;

    public CityWorld world = null!;
    /// <summary>The distances in use (the bench widens them to see what the cheapening saves).</summary>
    public float detailDistance = DetailDistance, blockDistance = BlockDistance;
    /// <summary>Whether far groups stand in for their cells (the bench turns it off to measure what they save).</summary>
    public bool groupFar = true;
    bool groupedLast = true;
    Camera? cam;
    int frame;
    Vector2[]? centres;

    protected override void LateUpdate()
    {
        if (frame++ % EveryFrames != 0) return;
        Refresh();
    }

    /// <summary>Switches the cells for the camera's place now.</summary>
    public void Refresh()
    {
        if (world == null) return;
        if (cam == null || cam.IsDestroyed) cam = Camera.main;
        if (cam == null) return;
        var details = world.details;
        if (centres == null || centres.Length != details.Count)
        {
            centres = new Vector2[details.Count];
            for (int i = 0; i < centres.Length; i++) { var c = details[i].GetComponent<MeshRenderer>()!.bounds.center; centres[i] = new Vector2(c.X, c.Z); }
        }
        var at = cam.transform.position;
        var here = new Vector2(at.X, at.Z);
        float reach = detailDistance + CityWorld.CellSize * 0.71f;
        for (int i = 0; i < centres.Length; i++)
        {
            bool near = reach >= float.MaxValue || Vector2.DistanceSquared(centres[i], here) < reach * reach;
            if (details[i].activeSelf != near) details[i].SetActive(near);
        }
        float blockReach = blockDistance + CityWorld.CellSize * 0.5f;
        bool changed = false;
        foreach (var cell in world.blockCells)
        {
            // A cell without a far mesh keeps its own.
            bool far = cell.far != null && blockReach < float.MaxValue && Vector2.DistanceSquared(cell.centre, here) > blockReach * blockReach;
            if (cell.showsFar == far) continue;
            cell.showsFar = far;
            changed = true;
            foreach (var n in cell.near) n.SetActive(!far);
            if (!cell.grouped) cell.far?.SetActive(far);
        }
        if (!changed && groupedLast == groupFar) return;
        groupedLast = groupFar;
        // A group whose cells are all far draws them in one mesh instead of one each.
        foreach (var g in world.farGroups)
        {
            bool whole = groupFar;
            foreach (var c in g.cells) whole &= c.showsFar;
            if (g.mesh.activeSelf != whole) g.mesh.SetActive(whole);
            foreach (var c in g.cells)
            {
                bool own = c.showsFar && !whole;
                if (c.far!.activeSelf != own) c.far.SetActive(own);
            }
        }
    }
}
