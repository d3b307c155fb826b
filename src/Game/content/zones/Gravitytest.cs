using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Zones;

/// <summary>A gravity switch: while enabled it sets the world's gravity to 1 unit/s², up when <see cref="check"/>
/// is set and down otherwise, every frame.</summary>
/// <remarks>On the tracks it is enabled by its section's volume only while the car is inside; switching it off
/// gives the world its usual gravity back, so a car that leaves a section does not keep floating.</remarks>
public sealed class Gravitytest : Behaviour
{
    public static readonly Vector3 Normal = new(0f, -9.81f, 0f);

    public GameObject? instance;
    public bool check;

    protected override void Awake() => instance = GameObject.FindWithTag(TrackSignals.CarTag);

    protected override void Update() => Apply();

    protected override void OnEnable() => Apply();

    void Apply() => Physics.gravity = check ? new Vector3(0f, 1f, 0f) : new Vector3(0f, -1f, 0f);

    protected override void OnDisable() => Physics.gravity = Normal;
}
