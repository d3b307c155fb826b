namespace Stuntfield.Engine.Vehicles;

public enum CarBody { Hatchback, Sedan, Coupe, Muscle, Sports, Supercar, Pickup, Suv, Van, Rally, Buggy, MonsterTruck, StuntCar, Police, Taxi, Formula }

public enum DriveLayout { FrontWheel, RearWheel, AllWheel }

/// <summary>Size and wheel placement of a body style, in metres.</summary>
public readonly record struct CarLayout(float length, float width, float height, float wheelbase, float track,
    float wheelRadius, float clearance, float suspensionTravel, float springHz);

/// <summary>One car of the showroom: name, price and the tuning its physics is built from.</summary>
/// <param name="power">Peak engine power in kW.</param>
/// <param name="topSpeed">Top speed in m/s on the flat without boost (the gearing's rev limit).</param>
/// <param name="grip">Tyre friction coefficient.</param>
/// <param name="maxBoost">Seconds of boost in a full reserve.</param>
/// <param name="boostAcceleration">Push of the boost in m/s².</param>
/// <param name="gears">Forward gears of a gearbox; 0 for a continuously variable transmission.</param>
/// <param name="paint">Body colour as 0xRRGGBB.</param>
/// <param name="accent">Stripe, trim and rim colour as 0xRRGGBB.</param>
public sealed record CarTuning(int index, string name, CarBody body, int price, string currency,
    float mass, float topSpeed, float power, float grip, float maxBoost, float boostAcceleration,
    DriveLayout drive, int gears, float maxRpm, uint paint, uint accent)
{
    public const string Coins = "Coin", Gems = "gems";

    public CarLayout layout => CarCatalogue.LayoutOf(body);
    public bool usesCvt => gears <= 0;

    /// <summary>Extra speed one full boost reserve can add, m/s.</summary>
    public float boostReserve => maxBoost * boostAcceleration;

    // Showroom bars 0..1 from the real tuning, over the spread of the catalogue's ranges.
    public float speedBar => Bar(topSpeed, 30f, 80f);
    public float gripBar => Bar(grip, 0.6f, 1.7f);
    public float weightBar => Bar(mass, 400f, 3200f);
    public float turboBar => Bar(boostReserve, 0f, 40f);

    static float Bar(float v, float lo, float hi) => Mathf.Clamp(0.05f + 0.95f * (v - lo) / (hi - lo), 0.05f, 1f);
}
