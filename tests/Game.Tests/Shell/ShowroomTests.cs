/*
 * Exercises the car showroom: browsing, prices and buying, confirming a car, and the cameras
 * around it. Play leads from the menu to the showroom, where CarSelection holds the current car in
 * count and the car data in vehicleModel. Tests that need an exact balance start on the menu, read
 * the price, store the balance and only then press Play. SelectCarButton takes a step and not an
 * index, so a test starting on car 0 can pass a car's index directly. Camera tests must first wait
 * for the flight to end.
 */
using System.Numerics;
using Stuntfield.Cameras;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

public class ShowroomTests
{
    /// <summary>
    /// Does not wait for the camera flight, so tests using it work while the rig may still be
    /// moving.
    /// </summary>
    static ShellGame InShowroom(params (string, object)[] prefs) => ShellGame.InShowroom(false, prefs);

    [Fact]
    public void FreshInstall_OpensOnTheFirstCar_OwnedAndReadyToDrive()
    {
        using var game = InShowroom();
        var cs = game.Get<CarSelection>();
        Assert.Equal(0, cs.count);
        // The first car is stored as owned without a purchase, which is why Select is offered and
        // Buy is hidden.
        Assert.Equal(1, game.Int(PrefKeys.Car(0)));
        Assert.Equal("Ready To Drive", cs.pricetext!.text);
        Assert.True(game.CanClick("Select"));
        Assert.False(cs.buy_Btn!.gameObject.activeSelf);
        Assert.False(cs.Leftbtn!.gameObject.activeSelf);
        Assert.True(cs.vehicleModel[0].vehicle!.activeSelf);
        Assert.Equal(16, cs.vehicleModel.Length);
    }

    [Fact]
    public void TheStoredCar_IsShownFirst()
    {
        using var game = InShowroom((PrefKeys.CarSelected, 3), (PrefKeys.Car(3), 1));
        var cs = game.Get<CarSelection>();
        Assert.Equal(3, cs.count);
        Assert.True(cs.vehicleModel[3].vehicle!.activeSelf);
        Assert.False(cs.vehicleModel[0].vehicle!.activeSelf);
    }

    [Fact]
    public void SteppingRightFromTheLastCar_StaysThere_WithTheRightArrowHidden()
    {
        // There are 16 cars, so index 15 is the last one. The direct call below gets past the
        // hidden arrow and shows that the step itself is limited too.
        using var game = InShowroom((PrefKeys.CarSelected, 15));
        var cs = game.Get<CarSelection>();
        Assert.Equal(15, cs.count);
        Assert.False(cs.Rightbtn!.gameObject.activeSelf);
        cs.SelectCarButton(1);
        Assert.Equal(15, cs.count);
        Assert.False(cs.Rightbtn!.gameObject.activeSelf);
        Assert.True(cs.Leftbtn!.gameObject.activeSelf);
    }

    [Fact]
    public void TheArrows_StepOneCar_AndWaitSixTenthsBeforeTheNextPress()
    {
        using var game = InShowroom();
        var cs = game.Get<CarSelection>();
        game.Click("Right");
        Assert.Equal(1, cs.count);
        Assert.False(cs.Rightbtn!.interactable);
        Assert.False(game.CanClick("Right"));
        // The two waits straddle the pause of 0.6 seconds: after 0.5 the arrow is still locked,
        // and after 0.65 in all it works again.
        game.RunSeconds(0.5f);
        Assert.False(cs.Rightbtn.interactable);
        game.RunSeconds(0.15f);
        Assert.True(cs.Rightbtn.interactable);
        Assert.False(cs.vehicleModel[0].vehicle!.activeSelf);
        // The car that was left is hidden and must also be back at its resting place, ready to be
        // shown again.
        Assert.Equal(new Vector3(0f, 0.9f, 0f), cs.vehicleModel[0].vehicle!.transform.localPosition);
        Assert.True(cs.vehicleModel[1].vehicle!.activeSelf);
    }

    [Fact]
    public void ACarForSale_ShowsItsPriceInItsCurrency_AndItsBars()
    {
        using var game = InShowroom();
        var cs = game.Get<CarSelection>();
        // Cars are found by currency, so the test does not depend on their order in the table.
        var car = Array.FindIndex(cs.vehicleModel, v => v.type == Vehicle.Gems);
        cs.SelectCarButton(car);
        Assert.Same(ShellArt.Gem, cs.cash!.sprite);
        Assert.Equal(cs.vehicleModel[car].vehiclePrice.ToString(), cs.pricetext!.text);
        Assert.Equal(cs.vehicleModel[car].vehicleSpeed, cs.speedBar!.fillAmount);
        Assert.Equal(cs.vehicleModel[car].vehicleTurbo, cs.turboBar!.fillAmount);
        Assert.True(cs.priceBG!.activeSelf);
        Assert.False(cs.selectbutton!.gameObject.activeSelf);
    }

    [Fact]
    public void TheBuyButton_ShowsTheCurrencyOfEachCarStepedTo()
    {
        using var game = InShowroom();
        var cs = game.Get<CarSelection>();
        var icon = cs.buy_Btn!.transform.Find("Icon")!.GetComponent<Image>()!;
        int gem = Array.FindIndex(cs.vehicleModel, v => v.type == Vehicle.Gems);
        // The search skips index 0, because the first car is already owned and shows no Buy
        // button.
        int coin = Array.FindIndex(cs.vehicleModel, 1, v => v.type == Vehicle.Coin);
        Assert.True(gem > 0 && coin > 0);
        // Steps are relative: with gem at 5 and coin at 1 they would be 5, -4 and 4, visiting cars
        // 5, 1 and 5. Returning to gems shows that the icon changes in both directions.
        foreach (var (step, currency) in new[] { (gem, ShellArt.Gem), (coin - gem, ShellArt.Coin), (gem - coin, ShellArt.Gem) })
        {
            cs.SelectCarButton(step);
            Assert.True(cs.buy_Btn.gameObject.activeSelf);
            Assert.Same(currency, icon.sprite);
            Assert.Same(currency, cs.cash!.sprite);
        }
    }

    [Theory]
    [InlineData(Vehicle.Coin, -1, "Not enough coins\nFree coins: press + at the top")]
    [InlineData(Vehicle.Gems, -1, "Not enough gems\nFree gems: press + at the top")]
    [InlineData(Vehicle.Coin, 0, null)]
    [InlineData(Vehicle.Gems, 0, null)]
    public void ACarThePlayerCannotAfford_SaysWhatIsMissing_NextToTheGreyedBuy(string currency, int spare, string? message)
    {
        using var game = ShellGame.Menu();
        var cs = game.Get<CarSelection>();
        // A price above 0 rules out free cars, for which a balance one short of the price would be
        // negative.
        int car = Array.FindIndex(cs.vehicleModel, v => v.type == currency && v.vehiclePrice > 0);
        var v = cs.vehicleModel[car];
        // The balance is written before Play, so the showroom opens with it: exactly the price, or
        // one less.
        game.Set(v.CurrencyKey!, v.vehiclePrice + spare);
        game.Click("Play");
        cs.SelectCarButton(car);
        game.RunFrames(2);
        // A null message marks the affordable case. After buying, the balance is 0, yet no note
        // may appear because the car is now owned.
        if (message == null)
        {
            Assert.False(game.Shown("Short Of"));
            game.Click("Buy");
            Assert.Equal(1, game.Int(PrefKeys.Car(car)));
            Assert.False(game.Shown("Short Of"));
            return;
        }
        Assert.Contains(message, game.Texts());
        Assert.False(game.CanClick("Buy"));
        // Stepping to a car already owned takes the note away.
        cs.SelectCarButton(-car);
        // The step of -car leads back to car 0, which is owned from the start.
        game.RunFrames(1);
        Assert.False(game.Shown("Short Of"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void BuyingAtExactlyThePrice_Works_AndOneCoinShortCannotPress(int spare, bool canBuy)
    {
        using var game = ShellGame.Menu();
        var cs = game.Get<CarSelection>();
        int car = Array.FindIndex(cs.vehicleModel, v => v.type == Vehicle.Coin && v.vehiclePrice > 0);
        int price = cs.vehicleModel[car].vehiclePrice;
        // This sets the boundary: with the price itself Buy works and leaves 0, with one coin less
        // it is disabled.
        game.Set(PrefKeys.Coins, price + spare);
        game.Click("Play");
        cs.SelectCarButton(car);
        game.RunFrames(2);
        Assert.Equal(canBuy, cs.buy_Btn!.interactable);
        Assert.Equal(canBuy, game.CanClick("Buy"));
        if (!canBuy) return;
        game.Click("Buy");
        Assert.Equal(0, game.Int(PrefKeys.Coins));
        Assert.Equal(1, game.Int(PrefKeys.Car(car)));
        // Buying also stores the car as the selected one, before Select is pressed.
        Assert.Equal(car, game.Int(PrefKeys.CarSelected));
        // The purchase count is kept as a float, so the first purchase reads 1f.
        Assert.Equal(1f, game.Float(PrefKeys.VehiclePurchase));
        Assert.True(game.CanClick("Select"));
        Assert.Contains("0", game.Texts());
    }

    [Fact]
    public void AGemCar_IsPaidInGems_AndLeavesTheCoins()
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.Coins, 999999));
        var cs = game.Get<CarSelection>();
        int car = Array.FindIndex(cs.vehicleModel, v => v.type == Vehicle.Gems);
        // The ten spare gems make the deduction visible: 10 must remain, while the large coin
        // balance must not move.
        game.Set(PrefKeys.Gems, cs.vehicleModel[car].vehiclePrice + 10);
        game.Click("Play");
        cs.SelectCarButton(car);
        Assert.True(cs.buy_Btn!.interactable);
        cs.BuyButtonPressed();
        Assert.Equal(10, game.Int(PrefKeys.Gems));
        Assert.Equal(1, game.Int(PrefKeys.Car(car)));
        Assert.Equal(999999, game.Int(PrefKeys.Coins));
    }

    [Fact]
    public void ACarWithAnUnknownCurrency_CannotBeBought_AndKeepsTheButtonState()
    {
        using var game = InShowroom((PrefKeys.Coins, 999999));
        var cs = game.Get<CarSelection>();
        // The type is compared as text, so a value that is neither of the known currencies has no
        // balance to pay from.
        cs.vehicleModel[2].type = "Credits";
        // The button is disabled beforehand to show that stepping to this car does not switch it
        // back on.
        cs.buy_Btn!.interactable = false;
        cs.SelectCarButton(2);
        Assert.False(cs.buy_Btn.interactable);
        // Calling the handler directly bypasses the disabled button, so the refusal has to come
        // from the purchase code itself.
        cs.BuyButtonPressed();
        Assert.Equal(0, game.Int(PrefKeys.Car(2)));
        Assert.Equal(999999, game.Int(PrefKeys.Coins));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(15, 15)]
    [InlineData(16, 15)]
    [InlineData(17, 15)]
    public void Confirming_CapsTheStoredCarAtFifteen_AndLeadsToModeSelection(int shown, int stored)
    {
        using var game = InShowroom();
        var cs = game.Get<CarSelection>();
        // The count is set directly because the arrows stop at 15. Values 16 and 17 must both be
        // stored as 15, the last valid index.
        cs.count = shown;
        cs.selectbtn();
        game.RunFrames(1);
        Assert.Equal(stored, game.Int(PrefKeys.CarSelected));
        Assert.Equal(1, game.Int(PrefKeys.IsStuntMode));
        Assert.Equal("MODE SELECTION", game.Title);
        Assert.True(game.Shown("Mode Selection"));
    }

    [Fact]
    public void TheRig_FliesToTheShowroom_AndHandsOverToTheOrbitAfterOneAndAHalfSeconds()
    {
        using var game = ShellGame.Menu();
        var orbit = game.Get<MouseOrbit>();
        game.Click("Play");
        // The checks at 1.4 and 1.6 seconds lie on either side of the handover at 1.5. Until then
        // the orbit stays disabled so that it does not compete with the flight.
        game.RunSeconds(1.4f);
        Assert.False(orbit.enabled);
        game.RunSeconds(0.2f);
        Assert.True(orbit.enabled);
        Assert.False(game.Get<CarSelection>().startAnim);
        Assert.True(Vector3.Distance(orbit.transform.position, CarSelection.ShowroomPos) < 0.5f);
    }

    [Fact]
    public void Dragging_OrbitsTheCamera_WithThePitchKeptBetweenFiveAndSixty()
    {
        using var game = ShellGame.Menu();
        game.Click("Play");
        // Two seconds outlast the flight; before it ends the orbit is disabled and a drag would
        // not turn it.
        game.RunSeconds(2f);
        var orbit = game.Get<MouseOrbit>();
        float yaw = orbit.x;
        game.Drag(new Vector2(640, 300), new Vector2(900, 700));
        Assert.NotEqual(yaw, orbit.x);
        Assert.InRange(orbit.y, MouseOrbit.MinPitch, MouseOrbit.MaxPitch);
        // Dragging from y 600 to 100 is long enough to run into the lower pitch limit, and the
        // opposite drag below reaches the upper one.
        game.Drag(new Vector2(640, 600), new Vector2(640, 100));
        Assert.InRange(orbit.y, MouseOrbit.MinPitch, MouseOrbit.MaxPitch);
        Assert.Equal(MouseOrbit.MinPitch, orbit.y);
        game.Drag(new Vector2(640, 150), new Vector2(640, 700));
        Assert.Equal(MouseOrbit.MaxPitch, orbit.y);
        var toTarget = orbit.target!.position - orbit.transform.position;
        // Turning must not change the radius: the camera stays at orbit.distance from its target
        // even with the pitch at its limit.
        Assert.Equal(orbit.distance, toTarget.Length(), 2);
    }

    [Theory]
    [InlineData(-3f, MouseOrbit.MinDistance)]
    [InlineData(3f, MouseOrbit.MaxDistance)]
    public void TheWheelZooms_ButNeverThroughTheCarOrOutOfTheStudio(float notches, float limit)
    {
        using var game = ShellGame.InShowroom(settle: true);
        var orbit = game.Get<MouseOrbit>();
        float start = orbit.distance;
        // A small scroll first shows direction and rate: 0.2 moves the camera one unit, outwards
        // when positive. At that rate three notches would ask for 15 units, so the second scroll
        // ends on the limit.
        game.Input.Scroll(notches > 0 ? 0.2f : -0.2f);
        game.RunFrames(2);
        Assert.Equal(start + (notches > 0 ? 1f : -1f), orbit.distance, 3);
        game.Input.Scroll(notches);
        game.RunFrames(2);
        Assert.Equal(limit, orbit.distance);
        // Checks the real camera position as well, since a limited distance value alone would not
        // prove that the camera moved there.
        Assert.Equal(limit, Vector3.Distance(orbit.target!.position, orbit.transform.position), 2);
    }

    [Fact]
    public void DraggingTheTurntable_SpinsTheCar_AndTheSpinDiesAway()
    {
        using var game = ShellGame.Menu();
        game.Click("Play");
        game.RunSeconds(2f);
        var table = game.Get<OrbitCameraShowRoom>();
        var before = table.transform.rotation;
        game.Drag(new Vector2(500, 400), new Vector2(900, 400));
        Assert.True(VectorUtil.Angle(before, table.transform.rotation) > 1f);
        // No input arrives during these three seconds, so the remaining spin speed has to fall
        // close to zero by itself.
        game.RunSeconds(3f);
        Assert.True(MathF.Abs(table._xRotation) < 0.01f);
    }

    [Fact]
    public void RotateAroundCamera_TurnsTwentyDegreesASecondAboutThePoint()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        var pivot = new GameObject("Pivot").transform;
        var mover = new GameObject("Mover");
        mover.transform.position = new Vector3(10, 0, 0);
        mover.AddComponent<RotateAroundCamera>().rotateAroundPoint = pivot;
        game.RunSeconds(1f);
        // A positive turn about the vertical axis carries +X towards -Z, hence the minus sign.
        // After one second the mover is near (9.40, 0, -3.42), and atan2(3.42, 9.40) gives 20
        // degrees, compared to the whole degree.
        float angle = MathF.Atan2(-mover.transform.position.Z, mover.transform.position.X) * 180f / MathF.PI;
        Assert.Equal(20f, angle, 0);
        // The distance to the pivot at the origin must still be the starting 10, so the motion is
        // a circle and not a drift.
        Assert.Equal(10f, mover.transform.position.Length(), 3);
    }
}
