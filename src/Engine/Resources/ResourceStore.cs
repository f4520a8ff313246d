using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Resources;

/// <summary>
/// Data assets by path: JSON files under the assets folder (a path names a folder or a file without
/// its ".json"), and objects registered in code under a path.
/// </summary>
public sealed class ResourceStore
{
    private static readonly JsonTypes Types = new();

    /// <summary>How data assets are read: public fields and properties, enums as numbers, comments allowed.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = Types,
    };

    /// <summary>
    /// Adds asset types described when the game was built (a generated JSON context): they are read by the same
    /// rules, without working their members out by reflection first, which is most of the cost of a first read.
    /// </summary>
    public static void UseJsonTypes(IJsonTypeInfoResolver described) => Types.Add(described);

    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);

    public ResourceStore(string root) => Root = root;

    public string Root { get; }

    public void Register(string path, object asset) => _registered[Normalize(path)] = asset;

    /// <summary>The asset at <paramref name="path"/>: registered in code, or read from its JSON file.</summary>
    public T Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (_registered.TryGetValue(path, out var asset))
        {
            return asset as T ?? throw new AssetException($"{path}: is a {asset.GetType().Name}, not a {typeof(T).Name}");
        }
        var file = Path.Combine(Root, path + ".json");
        if (!File.Exists(file)) throw new AssetException($"{path}: no such asset (looked for {file})");
        return ReadFile<T>(file, path + ".json");
    }

    /// <summary>Every asset of type T in the folder <paramref name="path"/>, in file-name order, then those registered below it.</summary>
    public IReadOnlyList<T> LoadAll<T>(string path) where T : class
    {
        path = Normalize(path);
        var result = new List<T>();
        var dir = Path.Combine(Root, path);
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files) result.Add(ReadFile<T>(file, path + "/" + Path.GetFileName(file)));
        }
        var prefix = path + "/";
        foreach (var key in _registered.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal))
        {
            if (_registered[key] is T t) result.Add(t);
        }
        return result;
    }

    private static T ReadFile<T>(string file, string shownName)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return JsonSerializer.Deserialize(stream, (JsonTypeInfo<T>)JsonOptions.GetTypeInfo(typeof(T))) ?? throw new AssetException($"{shownName}: is empty (null)");
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is long line ? $" at line {line + 1}" : "";
            // The reader's own note of path and position repeats what is said here; the place reads as in the file.
            var what = ex.Message.Split('\n')[0];
            int note = what.IndexOf(" Path: ", StringComparison.Ordinal);
            if (note < 0) note = what.IndexOf(" LineNumber: ", StringComparison.Ordinal);
            if (note > 0) what = what[..note];
            what = Plainly(what);
            if (ex.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal)) where += ", at " + path[2..];
            throw new AssetException($"{shownName}: malformed{where}: {what}", ex);
        }
        catch (IOException ex)
        {
            throw new AssetException($"{shownName}: cannot be read: {ex.Message}", ex);
        }
        catch (NotSupportedException ex)
        {
            throw new AssetException($"{shownName}: cannot be read as a {typeof(T).Name}: {ex.Message.Split('\n')[0]}", ex);
        }
    }

    /// <summary>The reader's "could not be converted to System.Int32" said as what the value must be.</summary>
    private static string Plainly(string what)
    {
        const string prefix = "The JSON value could not be converted to System.";
        if (!what.StartsWith(prefix, StringComparison.Ordinal)) return what;
        var type = what[prefix.Length..].TrimEnd('.');
        return type switch
        {
            "Int32" => $"the value is not a whole number from {int.MinValue} to {int.MaxValue}",
            "Int64" => $"the value is not a whole number from {long.MinValue} to {long.MaxValue}",
            "Single" or "Double" => "the value is not a number",
            "Boolean" => "the value is not true or false",
            "String" => "the value is not a text",
            _ => what,
        };
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>
    /// The types described at build time first, then any other type as reflection finds it, where reflection is on: a
    /// build compiled to native code turns it off and reads only the described types (any other is a clear error).
    /// </summary>
    private sealed class JsonTypes : IJsonTypeInfoResolver
    {
        private readonly IJsonTypeInfoResolver? _reflection = JsonSerializer.IsReflectionEnabledByDefault ? Reflection() : null;
        private readonly object _gate = new();
        private volatile IJsonTypeInfoResolver[] _described = [];

        public void Add(IJsonTypeInfoResolver described)
        {
            lock (_gate)
            {
                if (!_described.Contains(described)) _described = [.. _described, described];
            }
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var described in _described)
            {
                if (described.GetTypeInfo(type, options) is { } info) return info;
            }
            return _reflection?.GetTypeInfo(type, options);
        }

        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Made only where reflection-based JSON is enabled, which a trimmed build turns off.")]
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Made only where reflection-based JSON is enabled, which a native build turns off.")]
        private static DefaultJsonTypeInfoResolver Reflection() => new();
    }
}
