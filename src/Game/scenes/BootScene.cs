using Stuntfield.Engine;

namespace Stuntfield.Scenes;

/// <summary>Scene 0: consent and splash (placeholder until the shell lands).</summary>
public static class BootScene
{
    public static void Build()
    {
        new GameObject("Boot");
    }
}
