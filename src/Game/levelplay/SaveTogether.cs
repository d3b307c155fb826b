using Stuntfield.Engine;
using Stuntfield.Audio;
using Stuntfield.Cameras;
using Stuntfield.Career;
using Stuntfield.Content;
using Stuntfield.Content.Breakables;
using Stuntfield.Content.Course;
using Stuntfield.Content.Props;
using Stuntfield.Content.Zones;
using Stuntfield.Controls;
using Stuntfield.FreeRoam;
using Stuntfield.Hud;
using Stuntfield.Launch;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Stuntfield.LevelPlay;

/// <summary>One player action that changes several saved keys (a mission reward, a gift): written as one change,
/// a single commit of the preference store, so a crash keeps all of them or none.</summary>
public static class SaveTogether
{
    public static void Run(Action writes) => PlayerPrefs.Batch(writes);
}
