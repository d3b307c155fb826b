using System.Globalization;
using Stuntfield.Engine;

namespace Stuntfield.Content.Course;

/// <summary>What the rings and breakable targets of a course need of the course objective tracker: the count of
/// rings taken, whether every target counts, and the two steps that follow a collected ring.</summary>
public interface ICourseTracker
{
    int collectedRings { get; set; }
    bool destructionMode_ { get; }
    void IsTaskComplete();
    void NextRing();
}

public static class CourseTrackers
{
    public const string Tag = "LevelManager";

    /// <summary>The tracker on the object tagged "LevelManager", or null when no course is running.</summary>
    public static ICourseTracker? Find()
    {
        var go = GameObject.FindWithTag(Tag);
        return go?.GetComponent<ICourseTracker>();
    }

    /// <summary>A ring's object name: its index in the course as a decimal number.</summary>
    public static string RingName(int index) => index.ToString(CultureInfo.InvariantCulture);
}
