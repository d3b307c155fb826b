/*
 * Runs the showroom, where the player looks through cars, buys one and picks it to drive.
 * SelectCarButton is the centre: it moves count, swaps the models and sets price, bars and buttons
 * from the ownership flags in PlayerPrefs, with CanPurchase deciding whether BUY can be pressed.
 * BuyButtonPressed and selectbtn act on the car that call left showing, so Start makes a first
 * call. The camera works apart from this: CamPosition sets a target, Update eases the rig towards
 * it, and in the showroom HandToOrbit passes control to the orbit camera after a delay.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Cameras;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>One car of the showroom: its model, price, currency and the fills of the four bars.</summary>
[System.Serializable]
public sealed class Vehicle
{
    public const string Coin = "Coin", Gems = "gems";

    public GameObject? vehicle;
    public int vehiclePrice;
    /// <summary>
    /// Copied unscaled into the bars' fillAmount, so 0.5 draws half a bar.
    /// </summary>
    public float vehicleSpeed, vehicleWeight, vehicleGrip, vehicleTurbo;
    /// <summary>"Coin" (paid from "Coins") or "gems" (paid from "Gems"); any other text cannot be bought.</summary>
    public string type = Coin;
    public GameObject? camPos;
    /// <summary>Shown above the price; not part of any rule.</summary>
    public string displayName = "";

    /// <summary>The balance key that pays for this car, or null when it cannot be bought.</summary>
    public string? CurrencyKey => type switch { Coin => PrefKeys.Coins, Gems => PrefKeys.Gems, _ => null };
}

/// <summary>The showroom: stepping through the cars, buying and confirming one, and the camera rig's flight
/// between the menu view and the showroom view.</summary>
public sealed class CarSelection : Behaviour
{
    public const string ShowroomView = "CarSelection", MenuView = "MainMenu";
    public static readonly Vector3 ShowroomPos = new(220.5807f, 1.348825f, 103.1766f);
    public static readonly Vector3 MenuPos = new(222.6328f, 1.97f, 103.42f);
    public static readonly Vector3 ViewAngles = new(4.333f, 48.644f, 0f);
    /// <summary>The highest index a confirmed car is stored as.</summary>
    public const int HighestSelectableCar = 15;
    public const float FlightSeconds = 1.5f;

    public Vehicle[] vehicleModel = System.Array.Empty<Vehicle>();
    /// <summary>
    /// count is the car to show and lastCar the one whose model is hidden for it; they are equal
    /// once SelectCarButton has finished a swap.
    /// </summary>
    public int count, lastCar;

    public Text? cashText, gemText, pricetext, carName;
    public GameObject? priceBG;
    /// <summary>Says what is missing next to a greyed BUY, and where the free coins or gems are when offered.</summary>
    public Text? shortText;
    public Button? freeCoinsOffer, freeGemsOffer;
    public Image? cash;
    public UiTexture? coinImage, gemImage;
    public Image? speedBar, gripBar, weightBar, turboBar;
    public Button? buy_Btn, selectbutton, Leftbtn, Rightbtn;
    public GameObject? mainmenu, carselectm, modeSelection, levelSelection;

    public Transform? cam_;
    public MouseOrbit? mouseOrbit_;
    public Vector3 tempCamPosition, tempCamRoation;
    /// <summary>
    /// True while Update moves the rig. HandToOrbit clears it after the showroom flight; the menu
    /// flight leaves it set.
    /// </summary>
    public bool startAnim;
    public Vector3 targetPos, targetRot;
    public int animState;
    public AudioSource? _audio;

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>();
        carselectm?.SetActive(false);
        var camera = GameObject.FindWithTag("MainCamera");
        // The camera's parent is moved when it has one, otherwise the camera itself.
        cam_ = camera?.transform.parent ?? camera?.transform;
        if (cam_ != null)
        {
            tempCamPosition = cam_.position;
            tempCamRoation = cam_.eulerAngles;
        }
        if (mouseOrbit_ != null) mouseOrbit_.enabled = false;
        // The first car is marked as owned at each start, so it needs no purchase.
        PlayerPrefs.SetInt(PrefKeys.Car(0), 1);
        int c = PlayerPrefs.GetInt(PrefKeys.CarSelected, 0);
        lastCar = c;
        // SelectCarButton adds its argument to count, so count must be 0 here for the saved index
        // to be taken as it is.
        count = 0;
        SelectCarButton(c);
        UpdateCash();
        InitPanel();
    }

    protected override void Update()
    {
        if (!startAnim || cam_ == null) return;
        // Each frame covers a share of the distance left, so the rig slows as it nears the target.
        // At 60 frames a second k is about 0.033, and after the 1.5 s flight about 5% of the way
        // remains.
        float k = 2f * Time.deltaTime;
        cam_.position = Vector3.Lerp(cam_.position, targetPos, k);
        // Each angle eases on its own, without wrap-around.
        var a = cam_.eulerAngles;
        cam_.eulerAngles = new Vector3(Mathf.Lerp(a.X, targetRot.X, k), Mathf.Lerp(a.Y, targetRot.Y, k), Mathf.Lerp(a.Z, targetRot.Z, k));
    }

    /// <summary>
    /// Gives null for an index outside the array, which a saved car number can be.
    /// </summary>
    Vehicle? Shown(int i) => i >= 0 && i < vehicleModel.Length ? vehicleModel[i] : null;
    void Click() => GameSounds.Click(_audio);

    public void SelectCarButton(int car)
    {
        if (vehicleModel.Length == 0) return;
        // The argument is a step, not an index, and the ends do not wrap: with 10 cars, a step of
        // 1 from index 9 stays at 9, and a saved 15 at the start also becomes 9.
        count = Mathf.Clamp(count + car, 0, vehicleModel.Length - 1);
        InitPanel();
        var v = vehicleModel[count];
        // A type that is neither coins nor gems gives null, and the currency pictures stay
        // unchanged.
        var currency = v.type == Vehicle.Coin ? coinImage : v.type == Vehicle.Gems ? gemImage : null;
        if (currency != null)
        {
            if (cash != null) cash.sprite = currency;
            // The buy button names the currency it spends too.
            if (buy_Btn?.transform.Find("Icon")?.GetComponent<Image>() is { } icon) icon.sprite = currency;
        }
        SetText(pricetext, v.vehiclePrice.ToString(CultureInfo.InvariantCulture));
        SetText(carName, v.displayName);
        // Hiding comes before showing because both can be the same car, as at the start or at the
        // end of the row; the other order would leave it hidden.
        if (Shown(lastCar)?.vehicle is { } previous)
        {
            previous.transform.localPosition = new Vector3(0f, 0.9f, 0f);
            previous.SetActive(false);
        }
        v.vehicle?.SetActive(true);
        UpdateVehicleSpecs(count);
        if (PlayerPrefs.GetInt(PrefKeys.Car(count), 0) == 1)
        {
            priceBG?.SetActive(false);
            selectbutton?.gameObject.SetActive(true);
            SetText(pricetext, "Ready To Drive");
            buy_Btn?.gameObject.SetActive(false);
            // CanPurchase does not run for an owned car, so a hint left by the car before must be
            // hidden here.
            shortText?.gameObject.SetActive(false);
        }
        else
        {
            priceBG?.SetActive(true);
            CanPurchase(count);
            selectbutton?.gameObject.SetActive(false);
            buy_Btn?.gameObject.SetActive(true);
        }
        lastCar = count;
    }

    static void SetText(Text? t, string s) { if (t != null) t.text = s; }

    public void BuyButtonPressed()
    {
        var v = Shown(lastCar);
        // The price, the car, the selection and the purchase count are one save: a crash between them must not
        // take the coins without giving the car.
        PlayerPrefs.Batch(() =>
        {
            if (v?.CurrencyKey is string key)
            {
                int balance = PlayerPrefs.GetInt(key, 0);
                // The balance is read again inside the batch, and an exact match is enough: 500
                // coins buy a car priced 500 and leave 0.
                if (balance >= v.vehiclePrice)
                {
                    PlayerPrefs.SetInt(key, balance - v.vehiclePrice);
                    PlayerPrefs.SetInt(PrefKeys.Car(lastCar), 1);
                }
            }
            PlayerPrefs.SetInt(PrefKeys.CarSelected, count);
            PrefKeys.AddStatistic(PrefKeys.VehiclePurchase, 1f);
        });
        priceBG?.SetActive(false);
        selectbutton?.gameObject.SetActive(true);
        buy_Btn?.gameObject.SetActive(false);
        shortText?.gameObject.SetActive(false);
        Click();
        // Runs after the batch so that the display is refreshed from the new balance.
        UpdateCash();
        if (PlayerPrefs.GetInt(PrefKeys.Car(count), 0) == 1) SetText(pricetext, "Ready To Drive");
    }

    public void CanPurchase(int car)
    {
        var v = Shown(car);
        if (v?.CurrencyKey is not string key || buy_Btn == null) return;
        // The same comparison as in BuyButtonPressed; the two must agree, or BUY would be open for
        // a car that cannot be paid for.
        buy_Btn.interactable = PlayerPrefs.GetInt(key, 0) >= v.vehiclePrice;
        if (shortText == null) return;
        shortText.gameObject.SetActive(!buy_Btn.interactable);
        // The free offer is mentioned when its button is really visible, parents included, so the
        // text does not point to a hidden button.
        if (!buy_Btn.interactable) shortText.text = ShortMessage(v.type, (v.type == Vehicle.Gems ? freeGemsOffer : freeCoinsOffer) is { } offer && offer.gameObject.activeInHierarchy);
    }

    public static string ShortMessage(string currency, bool offerShown)
    {
        // Anything but "gems" is worded as coins.
        var what = currency == Vehicle.Gems ? "gems" : "coins";
        return offerShown ? $"Not enough {what}\nFree {what}: press + at the top" : $"Not enough {what}";
    }

    public void selectbtn()
    {
        PlayerPrefs.Batch(() =>
        {
            // Caps the stored index: count 17 is saved as 15, while count itself stays 17.
            PlayerPrefs.SetInt(PrefKeys.CarSelected, count > HighestSelectableCar ? HighestSelectableCar : count);
            PlayerPrefs.SetInt(PrefKeys.IsStuntMode, 1);
        });
        TopBar.SetPage(TopBar.ModeSelection);
        // The showroom is left active beneath, and BackButtonInput relies on that to step back to
        // it.
        modeSelection?.SetActive(true);
    }

    public void UpdateVehicleSpecs(int carindex)
    {
        var v = Shown(carindex);
        if (v == null) return;
        if (speedBar != null) speedBar.fillAmount = v.vehicleSpeed;
        if (gripBar != null) gripBar.fillAmount = v.vehicleGrip;
        if (weightBar != null) weightBar.fillAmount = v.vehicleWeight;
        if (turboBar != null) turboBar.fillAmount = v.vehicleTurbo;
    }

    public void InitPanel()
    {
        // Hides the arrow that has nowhere to go: left at index 0, right at the last index, which
        // is 9 for 10 cars.
        Leftbtn?.gameObject.SetActive(count != 0);
        Rightbtn?.gameObject.SetActive(count != vehicleModel.Length - 1);
    }

    public void UpdateCash() => MainMenu.instance?.UpdateCoins();

    public void CamPosition(string pos)
    {
        startAnim = true;
        if (pos == ShowroomView)
        {
            targetPos = ShowroomPos;
            targetRot = ViewAngles;
            Invoke(nameof(HandToOrbit), FlightSeconds);
        }
        else if (pos == MenuView)
        {
            // Leaving within 1.5 s of entering would otherwise let the pending call switch the
            // orbit camera on during the flight back.
            CancelInvoke(nameof(HandToOrbit));
            if (mouseOrbit_ != null) mouseOrbit_.enabled = false;
            targetPos = MenuPos;
            targetRot = ViewAngles;
        }
    }

    void HandToOrbit()
    {
        if (mouseOrbit_ != null)
        {
            mouseOrbit_.enabled = true;
            mouseOrbit_.ResetPos();
        }
        // Stops the easing in Update, which would otherwise keep pulling the rig against the orbit
        // camera.
        startAnim = false;
    }

    public void carslectmenu()
    {
        Click();
        carselectm?.SetActive(true);
        MenuPages.SetFirstChild(mainmenu, false);
        UpdateCash();
    }

    public void backbtn()
    {
        Click();
        carselectm?.SetActive(false);
        MenuPages.SetFirstChild(mainmenu, true);
        UpdateCash();
    }

    /// <summary>Debounces an arrow: not pressable again for 0.6 s.</summary>
    public void CtrlCarChangeSpeed(Button target)
    {
        target.interactable = false;
        StartCoroutine(Reenable(target));
    }

    System.Collections.IEnumerator Reenable(Button target)
    {
        yield return new WaitForSeconds(0.6f);
        // The button may have been destroyed during the wait.
        if (EngineObject.Alive(target)) target.interactable = true;
    }

    public void HideObject(GameObject target) => target.SetActive(false);
}
