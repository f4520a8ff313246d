using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Core;

namespace Ostrel.Data;

/// <summary>
/// Reading and writing the small JSON profiles the popups and the shop keep in the store. A text that
/// cannot be read is set aside under "&lt;key&gt;.damaged" with one log line, and the feature starts from
/// its defaults, so a damaged profile never stops the game and its text is not lost.
/// </summary>
public static class StoredProfile
{
    public const string DamagedSuffix = ".damaged";

    /// <summary>The profile under <paramref name="key"/>, or null when there is none or it cannot be read.</summary>
    public static T? Load<T>(string key, JsonTypeInfo<T> form) where T : class
    {
        var runtime = EngineRuntime.Current;
        var text = runtime.Store.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var profile = JsonSerializer.Deserialize(text, form);
            if (profile != null) return profile;
        }
        catch (JsonException)
        {
        }
        runtime.Store.SetString(key + DamagedSuffix, text);
        runtime.Log.Error($"stored \"{key}\" cannot be read; kept it under \"{key}{DamagedSuffix}\" and started from the defaults");
        return null;
    }

    /// <summary>Writes <paramref name="profile"/> under <paramref name="key"/> and saves the store.</summary>
    public static void Save<T>(string key, T profile, JsonTypeInfo<T> form)
    {
        var store = EngineRuntime.Current.Store;
        store.SetString(key, JsonSerializer.Serialize(profile, form));
        store.Save();
    }
}
