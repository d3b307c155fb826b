/*
 * Turns two fixed tables of plaza-relative placements into the world-space ramps and features of
 * the stunt park. PlaceStuntPark reads the plaza rectangle, so StuntPlaza has to be set before it
 * runs, and it appends to the Ramps and StuntFeatures lists that the rest of the map exposes.
 * Feature then searches the filled list by name.
 */
using System.Numerics;

namespace Stuntfield.City;

public sealed partial class CityMap
{
    /// <summary>The stunt park's ramps, relative to the plaza's south-west corner: x, z of the foot, heading
    /// (0 north, 90 east), lip height, run length, width.</summary>
    static readonly (string name, float x, float z, float heading, float top, float length, float width)[] RampTable =
    {
        ("Kicker Small", 40f, 40f, 0f, 1.5f, 8f, 8f),
        ("Kicker Medium", 90f, 40f, 0f, 3f, 13f, 10f),
        ("Kicker Large", 145f, 40f, 0f, 5f, 19f, 12f),
        ("Building Jump", 255f, 30f, 0f, 6.5f, 26f, 14f),
        ("Mega Ramp", 420f, 70f, 0f, 22f, 95f, 16f),
        ("Spine East", 300f, 300f, 90f, 3.5f, 14f, 12f),
        ("Spine West", 272f, 300f, -90f, 3.5f, 14f, 12f),
        ("Table Top", 120f, 250f, 0f, 4f, 16f, 14f),
    };

    /// <summary>The other features on the plaza: centre x, z (from the south-west corner), heading and size.</summary>
    static readonly (string name, float x, float z, float heading, Vector3 size)[] FeatureTable =
    {
        ("Building Row", 255f, 120f, 0f, new Vector3(36f, 7f, 16f)),
        ("Building Jump Landing", 255f, 175f, 0f, new Vector3(14f, 6f, 34f)),
        ("Mega Ramp Landing", 420f, 290f, 0f, new Vector3(18f, 14f, 100f)),
        ("Table Top Deck", 120f, 286f, 0f, new Vector3(14f, 4f, 20f)),
        ("Loop", 60f, 430f, 0f, new Vector3(10f, 22f, 24f)),
        ("Half Pipe", 270f, 500f, 90f, new Vector3(22f, 6f, 130f)),
        ("Crate Drop", 150f, 400f, 0f, new Vector3(40f, 14f, 40f)),
    };

    /// <summary>
    /// Takes the first exact, case-sensitive match and throws InvalidOperationException when there
    /// is none, which includes any call before the list is filled. Ramp names are not searched.
    /// </summary>
    public StuntFeature Feature(string name) => StuntFeatures.First(f => f.Name == name);

    /// <summary>
    /// Appends without clearing, so a second call would double every entry.
    /// </summary>
    void PlaceStuntPark()
    {
        var origin = new Vector3(StuntPlaza.MinX, 0f, StuntPlaza.MinZ);
        foreach (var (name, x, z, heading, top, length, width) in RampTable)
        {
            // Sine goes to x and cosine to z, so 0 gives +z and 90 gives +x. The result has unit
            // length, which StuntRamp.Lip relies on: Mega Ramp's foot at z 70 plus its 95 m run
            // puts the lip at 165.
            float a = heading * MathF.PI / 180f;
            Ramps.Add(new StuntRamp(name, origin + new Vector3(x, 0f, z), new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), top, length, width));
        }
        // Features keep their heading in degrees, while ramps store a direction.
        foreach (var (name, x, z, heading, size) in FeatureTable)
            StuntFeatures.Add(new StuntFeature(name, origin + new Vector3(x, 0f, z), heading, size));
    }
}
