/*
 * Lets a scene control store a preference: SetPlayerPref takes the configured key, text and type,
 * converts the text and writes it to PlayerPrefs. Text that does not parse is logged and leaves
 * the stored value alone, and DataType.None writes nothing.
 */
using System.Globalization;
using Stuntfield.Engine;

namespace Stuntfield.Settings;

/// <summary>Kind of value a <see cref="PlayerPref"/> writes.</summary>
public enum DataType { None = 0, int_ = 1, float_ = 2, string_ = 3 }

[Serializable]
public sealed class PlayerPrefSetting
{
    public string playerPref_Tag = "";
    public string playerPref_Value = "";
    public DataType dataType;
}

/// <summary>Writes one preference when a control asks, with the value typed in the scene.</summary>
public sealed class PlayerPref : Behaviour
{
    public PlayerPrefSetting playerPrefSetting = new();

    public void SetPlayerPref()
    {
        var s = playerPrefSetting;
        switch (s.dataType)
        {
            case DataType.int_:
                // Surrounding spaces and a sign are accepted, so " -3 " stores -3; "1.5" fails,
                // and so does 3000000000, which overflows an int.
                if (int.TryParse(s.playerPref_Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) PlayerPrefs.SetInt(s.playerPref_Tag, i);
                else Debug.LogWarning($"PlayerPref {s.playerPref_Tag}: \"{s.playerPref_Value}\" is not a whole number");
                break;
            case DataType.float_:
                // The decimal mark is a point whatever the system language: "0.5" and "5e-1" both
                // store 0.5, but "0,5" is refused.
                if (float.TryParse(s.playerPref_Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) PlayerPrefs.SetFloat(s.playerPref_Tag, f);
                else Debug.LogWarning($"PlayerPref {s.playerPref_Tag}: \"{s.playerPref_Value}\" is not a number");
                break;
            case DataType.string_:
                PlayerPrefs.SetString(s.playerPref_Tag, s.playerPref_Value);
                break;
        }
    }
}
