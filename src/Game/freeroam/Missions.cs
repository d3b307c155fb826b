using Stuntfield.Engine;

namespace Stuntfield.FreeRoam;

/// <summary>One free-roam mission: its type, course template and where it is placed, its texts, and its base time,
/// target and reward (difficulty 0).</summary>
public sealed class Missions
{
    /// <summary>Mission types with handling of their own; every other type uses the generic path.</summary>
    public const int Destruction = 0, TimeTrial = 1, StuntType = 8;

    public string missionName = "";
    public int missionType;
    public GameObject? missionPrefab;
    public Transform? spawnPoints;
    public string discription = "";
    public float time;
    public int target;
    public int reward;
    public string statement_ = "";
    public bool isUnlocked = true;
    public bool isTimeBounded;
    /// <summary>The achievement tier that opens a locked mission.</summary>
    public int unlockTier = int.MaxValue;

    public Missions Copy() => (Missions)MemberwiseClone();
}
