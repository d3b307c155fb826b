using Stuntfield.Engine;

namespace Stuntfield.LevelPlay;

/// <summary>One player action that changes several saved keys (a mission reward, a gift): written as one change,
/// a single commit of the preference store, so a crash keeps all of them or none.</summary>
public static class SaveTogether
{
    public static void Run(Action writes) => PlayerPrefs.Batch(writes);
}
