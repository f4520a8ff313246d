using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.App;
using Engine.Core;
using Engine.Storage;

namespace Ostrel.Data;

/// <summary>
/// Reading and writing the small JSON profiles the popups and the shop keep in the store. A text that
/// cannot be read, or holds a value the game cannot go on from, is set aside under "&lt;key&gt;.damaged"
/// ("&lt;key&gt;.damaged.2" and on when that is taken, so an older one is never overwritten) with one log
/// line, and the feature starts from its defaults: a damaged profile never stops the game and its text is
/// not lost. Members the game does not read, and members written twice, keep the profile but are kept in a
/// copy of the store file, with one log line, before the next save drops them.
/// </summary>
public static class StoredProfile
{
    public const string DamagedSuffix = ".damaged";

    /// <summary>How much of a stored text the log shows.</summary>
    private const int Shown = 200;

    /// <summary>The profile under <paramref name="key"/>, or null when there is none or it cannot be read.</summary>
    /// <param name="impossible">Why a profile that parses cannot be used (a number out of its range), or null when it can.</param>
    public static T? Load<T>(string key, JsonTypeInfo<T> form, Func<T, string?>? impossible = null) where T : class
    {
        var runtime = EngineRuntime.Current;
        var text = runtime.Store.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        string? wrong;
        T? profile = null;
        try
        {
            profile = JsonSerializer.Deserialize(text, form);
            wrong = profile == null ? "it is null" : impossible?.Invoke(profile);
        }
        catch (JsonException ex)
        {
            wrong = ex.Message.Split('\n')[0];
        }
        if (wrong == null)
        {
            KeepUnread(runtime.Store, runtime.Log, key, text, form);
            return profile;
        }
        var aside = SetAside(runtime.Store, key, key + DamagedSuffix);
        runtime.Log.Error($"stored \"{key}\" cannot be read ({DebugLog.Shorten(wrong, Shown)}); {Kept(runtime.Store, aside, "started from the defaults")}");
        return null;
    }

    /// <summary>Writes <paramref name="profile"/> under <paramref name="key"/> and saves the store.</summary>
    public static void Save<T>(string key, T profile, JsonTypeInfo<T> form)
    {
        var store = EngineRuntime.Current.Store;
        store.SetString(key, JsonSerializer.Serialize(profile, form));
        store.Save();
    }

    /// <summary>Moves the text under <paramref name="key"/> to the first free key from <paramref name="aside"/> on; returns that key.</summary>
    public static string SetAside(SettingsStore store, string key, string aside) => store.MoveAside(key, aside) ?? aside;

    /// <summary>Where a text set aside went and what the game did then, as the log says it.</summary>
    public static string Kept(SettingsStore store, string aside, string then) => store.IsSaved
        ? $"kept it under \"{aside}\" and {then}"
        : $"{then}, and the damaged one stays in the store file as it was";

    /// <summary>
    /// Members of a stored record the type has no field for, and members written twice (the reader keeps the last):
    /// the record is used, and the store file as read is kept aside with one line, so the next save loses nothing.
    /// </summary>
    public static void KeepUnread(SettingsStore store, DebugLog log, string key, string text, JsonTypeInfo type)
    {
        var known = new HashSet<string>(type.Properties.Select(p => p.Name), StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unknown = new List<string>();
        var twice = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(member.Name)) { if (!twice.Contains(member.Name)) twice.Add(member.Name); }
                else if (!known.Contains(member.Name)) unknown.Add(member.Name);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return;
        }
        if (unknown.Count == 0 && twice.Count == 0) return;
        var what = new List<string>();
        if (unknown.Count > 0) what.Add($"{Names(unknown)} {(unknown.Count == 1 ? "is a member" : "are members")} the game does not read");
        if (twice.Count > 0) what.Add($"{Names(twice)} {(twice.Count == 1 ? "is" : "are")} written more than once (the last was read)");
        var copy = store.KeepCopy();
        log.Error($"stored \"{key}\": {string.Join("; ", what)}; {(copy != null ? $"a copy of the store file as it was is kept as {copy}" : "no copy of the store file could be kept")}, and the next save writes only what the game reads");
    }

    private static string Names(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{DebugLog.Shorten(n, 80)}\""));
}
