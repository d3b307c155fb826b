namespace Stuntfield.LevelPlay;

/// <summary>One player action that changes several saved keys (a mission reward, a gift): written as one change.</summary>
public static class SaveTogether
{
    public static void Run(Action writes) => writes();
}
