using System.Numerics;
using System.Text.Json;
using Stuntfield.City;
using Stuntfield.Content.Props;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;

namespace Stuntfield.FreeRoam;

/// <summary>The missions' prepared courses: each course's checkpoint list as the layout tool writes it back from its
/// checkpoint markers, with the course's ring headings, crates and driving line. Written to assets/city by the
/// preparation command and read back by the running game.</summary>
public sealed class CityCourses
{
    public const string File = "courses.json";

    public int seed { get; set; }
    public List<CourseRecord> courses { get; set; } = new();

    public sealed class CourseRecord
    {
        /// <summary>The mission of the table the course belongs to.</summary>
        public string name { get; set; } = "";
        /// <summary>Index of its start zone in the map's mission zones.</summary>
        public int zone { get; set; }
        public List<float[]> rings { get; set; } = new();
        public List<float> ringHeadings { get; set; } = new();
        public List<float[]> crates { get; set; } = new();
        public List<float> crateHeadings { get; set; } = new();
        public List<float[]> route { get; set; } = new();
        public List<float> routeMinSpeeds { get; set; } = new();
    }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    static float R(float v) => MathF.Round(v, 3);
    static float[] A(Vector3 v) => new[] { R(v.X), R(v.Y), R(v.Z) };
    static Vector3 V(float[] a) => a.Length >= 3 ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;

    /// <summary>Lays the courses out on the map, puts each course's checkpoints out as markers under a checkpoint
    /// holder and has the holder's layout tool write them back into the course's tracker, in marker order.</summary>
    public static CityCourses Prepare(CityMap map)
    {
        var result = new CityCourses { seed = map.Seed };
        var root = new GameObject("Course Authoring");
        foreach (var plan in MissionCourses.Plan(map))
        {
            // A dormant template: the tracker must not wake into a running course here.
            var course = GameObject.CreateTemplate(plan.Row.Name + " Course");
            var tracker = course.AddComponent<LevelManager>();
            tracker.ringPosition = new List<Vector3>(plan.Rings);
            var holder = new GameObject(plan.Row.Name + " Checkpoints");
            holder.transform.SetParent(root.transform, false);
            var tool = holder.AddComponent<CreateLevel_>();
            tool.levelmanager_ = tracker;
            tool.CreateOldPoints();
            tool.SetCheckPoints();
            result.courses.Add(new CourseRecord
            {
                name = plan.Row.Name,
                zone = map.MissionZones.IndexOf(plan.Zone),
                rings = tracker.ringPosition.Select(A).ToList(),
                ringHeadings = plan.RingHeadings.Select(R).ToList(),
                crates = plan.Crates.Select(A).ToList(),
                crateHeadings = plan.CrateHeadings.Select(R).ToList(),
                route = plan.Route.Select(A).ToList(),
                routeMinSpeeds = plan.RouteMinSpeeds.Select(R).ToList(),
            });
            EngineObject.DestroyImmediate(course);
        }
        EngineObject.DestroyImmediate(root);
        return result;
    }

    public void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(Path.Combine(folder, File), JsonSerializer.Serialize(this, Json));
    }

    /// <summary>The courses in <paramref name="folder"/>, or null when the file is missing, unreadable or made for
    /// another seed.</summary>
    public static CityCourses? Read(string folder, int seed)
    {
        try
        {
            var path = Path.Combine(folder, File);
            if (!System.IO.File.Exists(path)) return null;
            var read = JsonSerializer.Deserialize<CityCourses>(System.IO.File.ReadAllText(path));
            return read != null && read.seed == seed ? read : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.Log("City courses not read: " + e.Message);
            return null;
        }
    }

    /// <summary>The courses as plans for the table's missions, or null when a record names no mission of the table
    /// or no zone of the map, or its lists do not fit together.</summary>
    public List<CoursePlan>? ToPlans(CityMap map)
    {
        var plans = new List<CoursePlan>();
        foreach (var c in courses)
        {
            var row = MissionCatalogue.Rows.FirstOrDefault(r => r.Name == c.name);
            if (row == null || c.zone < 0 || c.zone >= map.MissionZones.Count) return null;
            if (c.rings.Count < 2 || (c.ringHeadings.Count != 0 && c.ringHeadings.Count != c.rings.Count)
                || c.crateHeadings.Count != c.crates.Count || c.routeMinSpeeds.Count != c.route.Count) return null;
            var plan = new CoursePlan { Row = row, Zone = map.MissionZones[c.zone] };
            plan.Rings.AddRange(c.rings.Select(V));
            plan.RingHeadings.AddRange(c.ringHeadings);
            plan.Crates.AddRange(c.crates.Select(V));
            plan.CrateHeadings.AddRange(c.crateHeadings);
            plan.Route.AddRange(c.route.Select(V));
            plan.RouteMinSpeeds.AddRange(c.routeMinSpeeds);
            plans.Add(plan);
        }
        return plans;
    }

    /// <summary>The prepared courses for this map, or the same courses laid out now when the file is missing, broken
    /// or for another seed.</summary>
    public static List<CoursePlan> ForMap(CityMap map, out bool fromFiles)
    {
        var plans = Read(CityLayout.InstalledFolder, map.Seed)?.ToPlans(map);
        fromFiles = plans != null;
        return plans ?? MissionCourses.Plan(map);
    }
}
