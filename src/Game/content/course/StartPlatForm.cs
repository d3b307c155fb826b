using Stuntfield.Engine;

namespace Stuntfield.Content.Course;

/// <summary>Marks the start platform; one spawn position per car number.</summary>
public sealed class StartPlatForm : Behaviour
{
    public List<Transform> carPositions = new();
}
