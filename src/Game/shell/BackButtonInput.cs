/*
 * Works out what one step back means in the main menu by testing which page objects are active.
 * Update passes the device key to BackKey, while TopBarBack serves the on-screen button; both hide
 * the page on top, bring back the one beneath and set the top bar to match. The showroom stays
 * active under the mode and level pages, so those are tested before the showroom alone. Levels
 * lead back to modes, modes to the showroom, and the showroom to the main page.
 */
using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>One step back in the main menu, from the device back key or the top bar's back button.</summary>
/// <remarks>Holds no page state: where "back" leads is read from which pages are shown.</remarks>
public sealed class BackButtonInput : Behaviour
{
    public GameObject? mainMenu, achievementPanel, carSelection, modeSelection, settingPanel, quitPanel;
    public GameObject? ratePopup, moreCoinsPopUp, moreCashPopUp;
    public GameObject?[] levelSelection = System.Array.Empty<GameObject?>();
    public GameObject? gameSound;
    public Image? backButtonImage;
    public UiTexture? back, quit;
    public int cheat;
    public AudioSource? audio_;

    /// <summary>
    /// Tests the same first child that SetFirstChild turns back on when a page closes.
    /// </summary>
    bool MainPageShown => MenuPages.FirstChildShown(mainMenu);
    static bool Shown(GameObject? go) => MenuPages.Shown(go);

    protected override void Start() => cheat = 0;

    protected override void Update()
    {
        if (Input.BackKeyDown) BackKey();
    }

    void Click() => gameSound?.GetComponent<GameSounds>()?.PlayClickSound();

    /// <summary>The device back key: pop-ups first, then the page stack, and the quit panel on the main page.</summary>
    public void BackKey()
    {
        Click();
        // One press closes one pop-up: with both open, the first press hides ratePopup and the
        // next hides moreCoinsPopUp, before the quit panel is touched.
        if (MainPageShown && Shown(ratePopup)) ratePopup!.SetActive(false);
        else if (MainPageShown && Shown(moreCoinsPopUp)) moreCoinsPopUp!.SetActive(false);
        else if (MainPageShown)
        {
            // A toggle, so a second press on the main page closes the quit panel again.
            quitPanel?.SetActive(!Shown(quitPanel));
            Debug.Log("Quit");
            QuitButtonImage();
        }
        else if (Shown(moreCoinsPopUp)) moreCoinsPopUp!.SetActive(false);
        else if (Shown(settingPanel))
        {
            settingPanel!.SetActive(false);
            MenuPages.SetFirstChild(mainMenu, true);
            QuitButtonImage();
        }
        else if (Shown(carSelection) && Shown(modeSelection))
        {
            TopBar.SetPage(TopBar.Showroom);
            modeSelection!.SetActive(false);
        }
        else if (Shown(carSelection) && checkLevelSelection())
        {
            OffLevelSelection();
            modeSelection?.SetActive(true);
            TopBar.SetPage(TopBar.ModeSelection);
        }
        else if (Shown(carSelection)) LeaveShowroom();
        else if (Shown(modeSelection))
        {
            modeSelection!.SetActive(false);
            MenuPages.SetFirstChild(mainMenu, true);
            QuitButtonImage();
        }
        else if (Shown(achievementPanel))
        {
            // The skip pop-up and the records page close first, like every pop-up.
            if (achievementPanel!.GetComponent<Achievements.AchievementManager>()?.CloseInner() == true) return;
            // Reached when CloseInner closed nothing, or when the panel has no AchievementManager,
            // since null does not equal true.
            achievementPanel.SetActive(false);
            MenuPages.SetFirstChild(mainMenu, true);
            QuitButtonImage();
        }
        else QuitButtonImage();
    }

    /// <summary>The top bar's back button: like the back key, but it leaves pop-ups alone and keeps going after
    /// toggling the quit panel.</summary>
    public void TopBarBack()
    {
        Click();
        if (MainPageShown) quitPanel?.SetActive(!Shown(quitPanel));
        if (Shown(settingPanel))
        {
            settingPanel!.SetActive(false);
            MenuPages.SetFirstChild(mainMenu, true);
        }
        else if (Shown(carSelection))
        {
            if (Shown(modeSelection))
            {
                modeSelection!.SetActive(false);
                TopBar.SetPage(TopBar.Showroom);
                // Without this return the same press would go on to leave the showroom too, two
                // steps instead of one.
                return;
            }
            if (checkLevelSelection())
            {
                OffLevelSelection();
                TopBar.SetPage(TopBar.ModeSelection);
                modeSelection?.SetActive(true);
                return;
            }
            // The last line of this method sets the picture, so LeaveShowroom need not.
            LeaveShowroom(setPicture: false);
        }
        if (Shown(modeSelection))
        {
            modeSelection!.SetActive(false);
            MenuPages.SetFirstChild(mainMenu, true);
        }
        QuitButtonImage();
    }

    /// <summary>
    /// Callers must have checked that carSelection is shown, as it is used here without a null
    /// test.
    /// </summary>
    void LeaveShowroom(bool setPicture = true)
    {
        carSelection!.SetActive(false);
        MenuPages.SetFirstChild(mainMenu, true);
        Debug.Log("CamPosFunction");
        // Starts the flight back to the menu view, which also takes control away from the orbit
        // camera.
        FindObjectOfType<CarSelection>()?.CamPosition(CarSelection.MenuView);
        TopBar.SetPage(TopBar.MainPage);
        if (setPicture) QuitButtonImage();
    }

    public void BackButtonImage() { if (backButtonImage != null) backButtonImage.sprite = back; }
    public void QuitButtonImage() { if (backButtonImage != null) backButtonImage.sprite = quit; }

    /// <summary>
    /// An empty array gives false, so back then treats the showroom as the page on top.
    /// </summary>
    public bool checkLevelSelection()
    {
        foreach (var panel in levelSelection) if (Shown(panel)) return true;
        return false;
    }

    public void OffLevelSelection()
    {
        foreach (var panel in levelSelection) if (Shown(panel)) panel!.SetActive(false);
    }
}
