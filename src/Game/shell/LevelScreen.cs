/*
 * Start collects the children of levelButtons in child order, and that order decides the page a
 * button falls on. Next and Previous then activate one group of eight and deactivate the other,
 * while the Animator's State goes to 2 or 1. The back key and BackToMenu's other callers share one
 * path, which opens the loading screen for the main menu.
 */
using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.Scenes;

namespace Stuntfield.Shell;

/// <summary>The paged level screen of the "Level Selection" scene: two pages of eight buttons.</summary>
public sealed class LevelScreen : Behaviour
{
    public const int PageSize = 8;

    public GameObject? levelButtons;
    public GameObject[] buttons = System.Array.Empty<GameObject>();
    public Animator? anim;
    public AudioSource? _audio;

    protected override void Start()
    {
        if (levelButtons != null)
        {
            var t = levelButtons.transform;
            buttons = new GameObject[t.childCount];
            for (int i = 0; i < buttons.Length; i++) buttons[i] = t.GetChild(i).gameObject;
            anim = levelButtons.GetComponent<Animator>();
        }
        _audio = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (Input.BackKeyDown) BackToMenu();
    }

    public void Next() => ShowPage(2, second: true);
    public void Previous() => ShowPage(1, second: false);

    /// <summary>
    /// With 12 buttons, the second page shows indexes 8 to 11 and hides 0 to 7; indexes from 16 up
    /// are left as they are.
    /// </summary>
    void ShowPage(int state, bool second)
    {
        GameSounds.Click(_audio);
        anim?.SetInteger("State", state);
        // A set shorter than two pages leaves the rest of the second page empty.
        for (int i = 0; i < PageSize; i++)
        {
            if (i < buttons.Length) buttons[i].SetActive(!second);
            if (i + PageSize < buttons.Length) buttons[i + PageSize].SetActive(second);
        }
    }

    public void BackToMenu()
    {
        LoadingScreen.Open(BuildList.MainMenu);
        GameSounds.Click(_audio);
    }
}
