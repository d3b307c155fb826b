using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

/// <summary>Far blocks are drawn cheaply: the merged cells of small things (lamps, furniture, trees, road paint)
/// are drawn only near the main camera; beyond, the haze leaves only the buildings, roads and ground to see.</summary>
public sealed class CityDetailCulling : Behaviour
{
    public const float DetailDistance = 260f;
    public const int EveryFrames = 6;

    public CityWorld world = null!;
    Camera? cam;
    int frame;
    Vector2[]? centres;

    protected override void LateUpdate()
    {
        if (frame++ % EveryFrames != 0 || world == null) return;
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
        float reach = DetailDistance + CityWorld.CellSize * 0.71f;
        for (int i = 0; i < centres.Length; i++)
        {
            bool near = Vector2.DistanceSquared(centres[i], here) < reach * reach;
            if (details[i].activeSelf != near) details[i].SetActive(near);
        }
    }
}
