using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Tracks;

namespace Stuntfield.Level;

/// <summary>A flat course with a start platform and a finish, used until the track builder is in.</summary>
public static class PlaceholderTrack
{
    public static List<Transform> Build(LevelData? level, Transform parent)
    {
        var platform = new GameObject("Start Platform");
        platform.transform.SetParent(parent, false);
        var sp = platform.AddComponent<StartPlatForm>();
        var origin = level?.Start.Position.ToVector3() ?? Vector3.Zero;
        for (int i = 0; i < 16; i++)
        {
            var p = new GameObject("Spawn " + i);
            p.transform.SetParent(platform.transform, false);
            p.transform.position = origin + new Vector3(0f, 0.5f, 0f);
            sp.carPositions.Add(p.transform);
        }
        return new List<Transform>(sp.carPositions);
    }
}
