namespace Stuntfield.Engine.Vehicles;

/// <summary>Switches how the car steers: normal (front wheels), skid steering (the sides drive against each
/// other, no wheel turns) or crab steering (all wheels turn the same way, the car moves sideways).</summary>
public sealed class SteeringPresetSetter : Component
{
    public const int NormalSteering = 0, SkidSteering = 1, CrabSteering = 2, PresetCount = 3;

    /// <summary>Index of the current preset.</summary>
    public int currentPreset;

    public static readonly string[] presetNames = { "Normal Steering", "Skid Steering", "Crab Steering" };

    public string currentName => presetNames[Math.Clamp(currentPreset, 0, PresetCount - 1)];

    /// <summary>Picks a preset by index; values outside 0..2 fall back to normal steering.</summary>
    public void SetPreset(int index) => currentPreset = index is >= 0 and < PresetCount ? index : NormalSteering;

    /// <summary>Steps to the next preset, wrapping after crab steering.</summary>
    public void Next() => currentPreset = (currentPreset + 1) % PresetCount;
}
