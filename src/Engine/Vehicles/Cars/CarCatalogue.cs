/*
 * Fixes the price, performance and dimensions of every car as constant data, in two tables: one
 * row per car and one layout per body shape. CarFactory fetches a row through Get and derives
 * mass, springs, gearing, drag and collider sizes from it, so a changed number here alters the
 * driving as well as the look. Each car has a body of its own, so the layouts match the rows one
 * to one.
 */
namespace Stuntfield.Engine.Vehicles;

/// <summary>The sixteen cars in showroom order; car 0 is the free starter.</summary>
public static class CarCatalogue
{
    /// <summary>
    /// Must equal the number of rows below: a smaller value makes Get reject the last cars, and a
    /// larger one lets an index past the end of the array.
    /// </summary>
    public const int Count = 16;

    /// <summary>
    /// Get looks up by position, so the number that opens a row must match its place. Top speed is
    /// in metres per second: 40 is 144 km/h. Power, weight and top speed belong together, because
    /// CarFactory derives air drag from them. For car 0 that is 0.55 × 57000 × 0.9 − 0.015 × 1000 ×
    /// 9.81 × 40 = 22329 W, and divided by 40³ a drag factor of about 0.35. Too little power for
    /// the weight and speed ends at the floor of 0.05.
    /// </summary>
    static readonly CarTuning[] cars =
    {
        //  #   name           body                   price  currency       kg   top   kW    grip  boost acc  drive                   gears rpm    paint     accent
        new(0,  "Pico",        CarBody.Hatchback,        0, CarTuning.Coins, 1000, 40f,  57f,  1.00f, 2.0f, 5f, DriveLayout.FrontWheel, 5, 6500f, 0xF2C230, 0x2B2B2B),
        new(1,  "Avenue",      CarBody.Sedan,         4000, CarTuning.Coins, 1400, 45f,  80f,  1.02f, 2.5f, 5f, DriveLayout.FrontWheel, 0, 6500f, 0x2F7DE1, 0xD8D8D8),
        new(2,  "Strada",      CarBody.Coupe,         8000, CarTuning.Coins, 1250, 52f,  84f,  1.08f, 2.5f, 6f, DriveLayout.RearWheel,  6, 7200f, 0xE0452B, 0x1E1E1E),
        new(3,  "Bulldog",     CarBody.Muscle,       12000, CarTuning.Coins, 1600, 58f, 133f,  1.02f, 3.0f, 7f, DriveLayout.RearWheel,  5, 6200f, 0x1FA34A, 0xF4F4F4),
        new(4,  "Vento",       CarBody.Sports,       18000, CarTuning.Coins, 1300, 63f, 134f,  1.15f, 3.0f, 7f, DriveLayout.RearWheel,  6, 7800f, 0xFF7A1A, 0x151515),
        new(5,  "Fulmine",     CarBody.Supercar,       250, CarTuning.Gems,  1400, 72f, 196f,  1.25f, 3.5f, 8f, DriveLayout.AllWheel,   7, 8500f, 0xC81E3A, 0xFFD23F),
        new(6,  "Ranger",      CarBody.Pickup,        6000, CarTuning.Coins, 1900, 43f, 109f,  0.95f, 2.0f, 5f, DriveLayout.AllWheel,   5, 5500f, 0x8A5A2B, 0xE8E2D0),
        new(7,  "Summit",      CarBody.Suv,           9000, CarTuning.Coins, 2000, 46f,  111f,  0.98f, 2.0f, 5f, DriveLayout.AllWheel,   0, 6000f, 0x3C4A5A, 0xA9C7E0),
        new(8,  "Courier",     CarBody.Van,           5000, CarTuning.Coins, 1800, 41f,  99f,  0.92f, 1.5f, 4f, DriveLayout.FrontWheel, 0, 5800f, 0xF4F4F4, 0x2F7DE1),
        new(9,  "Gravel",      CarBody.Rally,        15000, CarTuning.Coins, 1250, 57f,  98f,  1.12f, 3.0f, 7f, DriveLayout.AllWheel,   6, 7500f, 0x1565C0, 0xFFEB3B),
        new(10, "Dune",        CarBody.Buggy,        11000, CarTuning.Coins,  850, 50f,  51f,  1.05f, 3.0f, 7f, DriveLayout.RearWheel,  0, 7000f, 0xFFB300, 0x303030),
        new(11, "Crusher",     CarBody.MonsterTruck,   150, CarTuning.Gems,  2800, 42f, 169f,  1.00f, 2.5f, 6f, DriveLayout.AllWheel,   4, 5200f, 0x7B1FA2, 0x76FF03),
        new(12, "Flipper",     CarBody.StuntCar,       200, CarTuning.Gems,  1100, 60f,  83f,  1.10f, 4.0f, 8f, DriveLayout.AllWheel,   0, 7800f, 0x00BCD4, 0xFF4081),
        new(13, "Interceptor", CarBody.Police,       20000, CarTuning.Coins, 1500, 62f, 153f,  1.08f, 3.0f, 7f, DriveLayout.RearWheel,  6, 7000f, 0x1B1B1B, 0xFFFFFF),
        new(14, "Cabbie",      CarBody.Taxi,          7000, CarTuning.Coins, 1450, 44f,  81f,  1.00f, 2.0f, 5f, DriveLayout.FrontWheel, 0, 6200f, 0xFFD600, 0x1B1B1B),
        new(15, "Apex",        CarBody.Formula,        400, CarTuning.Gems,   650, 75f, 441f,  1.50f, 3.0f, 9f, DriveLayout.RearWheel,  7, 11000f, 0xE53935, 0xFAFAFA),
    };

    /// <summary>
    /// Same order as Get, so All[i] and Get(i) give the same car.
    /// </summary>
    public static IReadOnlyList<CarTuning> All => cars;

    /// <summary>The car with this showroom index (0..15).</summary>
    public static CarTuning Get(int index) =>
        index is >= 0 and < Count ? cars[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "Car numbers run from 0 to 15");

    /// <summary>
    /// A new body needs a case here, or the lookup throws. CarFactory relies on two relations.
    /// Height must exceed clearance by more than 0.44, or the cabin collider is left with no
    /// height. Suspension travel should exceed the resting sag, which is 9.81 / (2π × springHz)²
    /// whatever the mass: about 0.086 m at 1.7 Hz and 0.17 m at 1.2 Hz. Otherwise the wheels would
    /// be drawn above their mounts.
    /// </summary>
    public static CarLayout LayoutOf(CarBody body) => body switch
    {
        CarBody.Hatchback => new(3.8f, 1.70f, 1.45f, 2.45f, 1.48f, 0.31f, 0.16f, 0.20f, 1.7f),
        CarBody.Sedan => new(4.6f, 1.80f, 1.45f, 2.75f, 1.55f, 0.33f, 0.16f, 0.20f, 1.6f),
        CarBody.Coupe => new(4.3f, 1.80f, 1.30f, 2.60f, 1.55f, 0.33f, 0.14f, 0.18f, 1.8f),
        CarBody.Muscle => new(4.8f, 1.90f, 1.35f, 2.80f, 1.60f, 0.35f, 0.15f, 0.20f, 1.6f),
        CarBody.Sports => new(4.3f, 1.90f, 1.20f, 2.55f, 1.60f, 0.33f, 0.12f, 0.16f, 2.0f),
        CarBody.Supercar => new(4.5f, 2.00f, 1.10f, 2.65f, 1.68f, 0.34f, 0.11f, 0.15f, 2.1f),
        CarBody.Pickup => new(5.2f, 1.95f, 1.80f, 3.20f, 1.65f, 0.40f, 0.25f, 0.26f, 1.5f),
        CarBody.Suv => new(4.7f, 1.95f, 1.75f, 2.85f, 1.65f, 0.40f, 0.24f, 0.25f, 1.5f),
        CarBody.Van => new(4.9f, 1.95f, 2.10f, 3.00f, 1.65f, 0.35f, 0.18f, 0.22f, 1.5f),
        CarBody.Rally => new(4.1f, 1.80f, 1.40f, 2.50f, 1.55f, 0.33f, 0.20f, 0.24f, 1.7f),
        CarBody.Buggy => new(3.4f, 1.80f, 1.30f, 2.30f, 1.60f, 0.40f, 0.30f, 0.32f, 1.3f),
        CarBody.MonsterTruck => new(5.0f, 2.80f, 2.60f, 3.20f, 2.30f, 0.80f, 0.60f, 0.45f, 1.2f),
        CarBody.StuntCar => new(4.0f, 1.85f, 1.30f, 2.50f, 1.60f, 0.36f, 0.20f, 0.24f, 1.7f),
        CarBody.Police => new(4.8f, 1.85f, 1.45f, 2.85f, 1.58f, 0.34f, 0.16f, 0.20f, 1.7f),
        CarBody.Taxi => new(4.6f, 1.80f, 1.50f, 2.75f, 1.55f, 0.33f, 0.16f, 0.20f, 1.6f),
        CarBody.Formula => new(4.8f, 1.90f, 0.95f, 3.00f, 1.60f, 0.33f, 0.06f, 0.09f, 2.6f),
        _ => throw new ArgumentOutOfRangeException(nameof(body)),
    };
}
