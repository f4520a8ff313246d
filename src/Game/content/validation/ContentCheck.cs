using System.Text.Json;
using Engine;
using Engine.App;
using Engine.Resources;
using GameData;
using Ostrel.Platform.Ads;
using Pavrin.Shop;

namespace Ostrel.Content.Validation;

/// <summary>
/// Reads every level, geometry and catalogue file and checks it against the rules the game relies on, so
/// that broken content stops the game at start with a line naming the file, the place and what is
/// wrong, instead of failing somewhere in play. Levels and their geometry are paired by file name.
/// The catalogues come first, then each level with its geometry in file-name order.
/// </summary>
public static class ContentCheck
{
    public const string LevelsFolder = "Levels";
    public const string GeometryFolder = "LevelScenes";

    private static readonly JsonDocumentOptions RawOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The only members where null is a value: no blades, no barrels, no store page, the default colour.</summary>
    private static readonly HashSet<string> NullMeansNone = new(StringComparer.Ordinal) { "saws", "barrels", "GogglePlayURL", "color" };

    private static readonly object CacheGate = new();
    private static readonly Dictionary<string, ContentReport> Cache = new(StringComparer.Ordinal);

    /// <summary>Every problem of the content under the store's folder.</summary>
    public static ContentReport Run(ResourceStore resources)
    {
        // The same files give the same answer: many runs in one process (the tests) check them once.
        var key = Fingerprint(resources.Root);
        lock (CacheGate)
        {
            if (key != null && Cache.TryGetValue(key, out var known)) return known;
        }
        var report = Check(resources);
        lock (CacheGate)
        {
            if (key != null) Cache[key] = report;
        }
        return report;
    }

    /// <summary>Stops the game on the first problem: one line in the log, and the same line as the error.</summary>
    /// <exception cref="AssetException">The content is not sound.</exception>
    public static void Require(ResourceStore resources, DebugLog log)
    {
        var report = Run(resources);
        if (report.IsSound) return;
        var first = report.Problems[0].ToString();
        log.ErrorToFile("content: " + first);
        throw new AssetException(first);
    }

    /// <summary>The level names (file names without ".json") in the order the game plays them.</summary>
    public static IReadOnlyList<string> LevelNames(string root) => Names(Path.Combine(root, LevelsFolder));

    private static ContentReport Check(ResourceStore resources)
    {
        var problems = new List<ContentProblem>();
        int files = 0;

        T? Read<T>(string path, Action<JsonElement, Checker>? written, Action<T, Checker>? values, out Checker checker)
            where T : class
        {
            var file = path + ".json";
            checker = new Checker(file, problems);
            files++;
            T asset;
            try
            {
                asset = resources.Load<T>(path);
            }
            catch (AssetException ex)
            {
                var prefix = file + ": ";
                checker.Add("", ex.Message.StartsWith(prefix, StringComparison.Ordinal) ? ex.Message[prefix.Length..] : ex.Message);
                return null;
            }
            int before = checker.Count;
            using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources.Root, file)), RawOptions))
            {
                written?.Invoke(doc.RootElement, checker);
                if (checker.Count == before) checker.NoNulls(doc.RootElement, "", NullMeansNone);
            }
            if (checker.Count > before) return null;
            values?.Invoke(asset, checker);
            return asset;
        }

        Read<WeaponContainer>(TemplateCatalogue.WeaponsPath, CatalogueRules.WeaponsWritten, CatalogueRules.Weapons, out _);
        Read<SkinContainer>(TemplateCatalogue.SkinsPath, CatalogueRules.SkinsWritten, CatalogueRules.Skins, out _);
        var boat = Read<BoatData>(TemplateCatalogue.BoatPath, CatalogueRules.BoatWritten, CatalogueRules.Boat, out var boatCheck);
        if (boatCheck.Count > 0) boat = null;
        Read<ShopData>(TemplateCatalogue.ShopPath, CatalogueRules.ShopWritten, CatalogueRules.Shop, out _);
        Read<RateUsSettings>(TemplateCatalogue.RateUsPath, null, CatalogueRules.RateUs, out _);
        Read<GDPRSettings>(TemplateCatalogue.GdprPath, null, CatalogueRules.Gdpr, out _);
        Read<AdSettings>(AdMediator.SettingsPath, null, AdSettingsRule, out _);

        var levels = LevelNames(resources.Root);
        var geometry = Names(Path.Combine(resources.Root, GeometryFolder));
        if (levels.Count == 0)
            problems.Add(new ContentProblem(LevelsFolder, "", $"holds no level files (looked in {Path.Combine(resources.Root, LevelsFolder)})"));
        foreach (var name in levels)
        {
            var level = Read<LevelContainer>($"{LevelsFolder}/{name}", LevelRules.Written, null, out var levelCheck);
            bool levelSound = level != null && LevelRules.Values(level, boat, levelCheck);
            if (!geometry.Contains(name, StringComparer.Ordinal))
            {
                levelCheck.Add("", $"has no geometry: {GeometryFolder}/{name}.json is missing");
                continue;
            }
            var scene = Read<LevelSceneData>($"{GeometryFolder}/{name}", GeometryRules.Written, null, out var sceneCheck);
            bool sceneSound = scene != null && GeometryRules.Values(scene, sceneCheck);
            if (levelSound && sceneSound) LevelRules.Reach(level!, new LevelLayout(scene!), levelCheck);
        }
        foreach (var name in geometry.Where(g => !levels.Contains(g, StringComparer.Ordinal)))
            problems.Add(new ContentProblem($"{GeometryFolder}/{name}.json", "", $"has no level data: {LevelsFolder}/{name}.json is missing"));
        return new ContentReport(problems, levels.Count, files);
    }

    private static void AdSettingsRule(AdSettings settings, Checker checker)
    {
        try
        {
            settings.Validate();
        }
        catch (AssetException ex)
        {
            var prefix = AdMediator.SettingsFile + ": ";
            checker.Add("", ex.Message.StartsWith(prefix, StringComparison.Ordinal) ? ex.Message[prefix.Length..] : ex.Message);
        }
    }

    private static List<string> Names(string dir)
    {
        if (!Directory.Exists(dir)) return [];
        var names = Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The content files' names, sizes and times, or null when the folder cannot be listed.</summary>
    private static string? Fingerprint(string root)
    {
        try
        {
            if (!Directory.Exists(root)) return null;
            var parts = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
                .Select(f =>
                {
                    var info = new FileInfo(f);
                    return $"{f}|{info.Length}|{info.LastWriteTimeUtc.Ticks}";
                });
            return root + "\n" + string.Join("\n", parts);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
