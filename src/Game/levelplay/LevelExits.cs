using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Stuntfield.LevelPlay;

/// <summary>The ways out of a level shared by the pop-ups and the pause panel.</summary>
public static class LevelExits
{
    public static void Restart()
    {
        LevelSound.PlayClick();
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>To the main menu through the loading screen (straight there when the screen is missing).</summary>
    public static void Home()
    {
        LevelSound.PlayClick();
        Time.timeScale = 1f;
        LoadingScreen.Open(BuildList.MainMenu);
    }
}
