namespace Stuntfield.Content.Props;

/// <summary>The pool index of a prop from its object name, compared whole and case-sensitively.</summary>
public static class PoolIndex
{
    public const int Count = 7;
    public static readonly string[] Names = { "", "Cone", "Barrel", "Barrier", "RoadBlock", "Wheel", "Arrow" };

    public static int Of(string name) => name switch
    {
        "Cone" => 1,
        "Barrel" => 2,
        "Barrier" => 3,
        "RoadBlock" => 4,
        "Wheel" => 5,
        "Arrow" => 6,
        _ => 0,
    };
}
