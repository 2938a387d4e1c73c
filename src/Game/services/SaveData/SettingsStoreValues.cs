using System.Globalization;
using Searchlight.Engine;

namespace HVCore.SaveData;

/// <summary>
/// 64-bit ints and bools kept directly in the engine's settings store, beside the buckets: a 64-bit int as its
/// decimal text (the store holds no 64-bit numbers), a bool as the int 1 or 0. A read that finds something else
/// under the key logs it and gives the default.
/// </summary>
public static class SettingsStoreValues
{
    public static void SetLong(string key, long value) =>
        World.Current.Settings.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static long GetLong(string key, long defaultValue = 0)
    {
        var settings = World.Current.Settings;
        if (!settings.HasKey(key))
        {
            return defaultValue;
        }
        var text = settings.GetString(key, string.Empty);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            return value;
        }
        World.Current.Log.Warning($"Settings: '{key}' holds \"{text}\", which is not a 64-bit integer; using {defaultValue}.");
        return defaultValue;
    }

    public static void SetBool(string key, bool value) => World.Current.Settings.SetInt(key, value ? 1 : 0);

    /// <summary>True exactly when the key holds the int 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) =>
        World.Current.Settings.HasKey(key) ? World.Current.Settings.GetInt(key, 0) == 1 : defaultValue;
}
