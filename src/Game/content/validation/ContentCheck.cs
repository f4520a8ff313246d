using System.Runtime.CompilerServices;
using System.Text.Json;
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

    // The check begun as the program starts (see Begin), handed to the first check asked for of the same folder.
    private static Ahead? _ahead;

    /// <summary>
    /// Every problem of the content under the store's folder. A game names its data folder: the check begun ahead
    /// for it may then answer from the verdict kept there, and leaves its own verdict there when it found the content
    /// sound. Without one (`--check-content`), the files are always checked.
    /// </summary>
    public static ContentReport Run(ResourceStore resources, string? dataDir = null)
    {
        ContentJsonTypes.Use();
        if (Volatile.Read(ref _ahead) is { } ahead && ahead.Root == resources.Root && Interlocked.CompareExchange(ref _ahead, null, ahead) == ahead)
        {
            // Its answer holds if it finished and the files are still those it read; otherwise they are checked again.
            try
            {
                var (key, report) = ahead.Check.GetAwaiter().GetResult();
                bool here = dataDir != null && ahead.DataDir != null && SameFolder(dataDir, ahead.DataDir);
                if (key != null && key == Fingerprint(resources.Root) && (here || !report.Kept))
                {
                    if (here) ahead.Keep(report);
                    return report;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AssetException)
            {
                // Said by the check below, in the caller's own words.
            }
        }
        return Check(resources);
    }

    /// <summary>
    /// Begins checking the content under <paramref name="root"/> on a worker, so that the game's own check (in
    /// <see cref="Require"/>) finds it done, or under way, by the time it asks. What it finds is reported only there.
    /// One program start has one such check; every other check (the tests' many games, say) is its own.
    /// With a data folder, the verdict a check of the very same content left there (see <see cref="ContentVerdict"/>)
    /// stands for the check, and a check that finds the content sound leaves its verdict there once the game takes it.
    /// </summary>
    /// <returns>The check under way.</returns>
    public static Task Begin(string root, string? dataDir = null)
    {
        var verdictKey = new StrongBox<string?>();
        var ahead = new Ahead(root, Task.Run(() =>
        {
            var key = Fingerprint(root);
            Task<string?>? keyBeside = null;
            if (dataDir != null && ContentVerdict.IsKept(dataDir))
            {
                verdictKey.Value = ContentVerdict.Key(root);
                if (verdictKey.Value != null && ContentVerdict.Read(dataDir, verdictKey.Value) is { } kept) return (key, kept);
            }
            // A folder with no verdict yet (a first start) is checked at once, the key its verdict will be kept under worked out beside.
            else if (dataDir != null) keyBeside = Task.Run(() => ContentVerdict.Key(root));
            ContentJsonTypes.Use();
            // Files changed after their fingerprint was taken are checked again by the game (see Run), which then keeps nothing.
            var report = Check(new ResourceStore(root));
            if (keyBeside != null) verdictKey.Value = keyBeside.GetAwaiter().GetResult();
            return (key, report);
        }), dataDir, verdictKey);
        Volatile.Write(ref _ahead, ahead);
        return ahead.Check;
    }

    /// <summary>Stops the game on the first problem: one line in the log, and the same line as the error.</summary>
    /// <exception cref="AssetException">The content is not sound.</exception>
    public static void Require(ResourceStore resources, DebugLog log, string? dataDir = null)
    {
        var report = Run(resources, dataDir);
        if (report.IsSound) return;
        var first = report.Problems[0].ToString();
        log.ErrorToFile("content: " + first);
        throw new AssetException(first);
    }

    /// <summary>The level names (file names without ".json") in the order the game plays them.</summary>
    public static IReadOnlyList<string> LevelNames(string root) => Names(Path.Combine(root, LevelsFolder));

    private static ContentReport Check(ResourceStore resources)
    {
        // The files share nothing but the boat, which every level's values are held against: each catalogue and each
        // level (with its geometry) is checked on its own, side by side, and their problems are put together in the
        // order they are reported in, catalogues first, then the levels in file-name order.
        var boatPart = new Part();
        var boat = Task.Run(() =>
        {
            var read = boatPart.Read<BoatData>(resources, TemplateCatalogue.BoatPath, CatalogueRules.BoatWritten, CatalogueRules.Boat, out var boatCheck);
            return boatCheck.Count > 0 ? null : read;
        });
        var catalogues = new[]
        {
            Catalogue<WeaponContainer>(resources, TemplateCatalogue.WeaponsPath, CatalogueRules.WeaponsWritten, CatalogueRules.Weapons),
            Catalogue<SkinContainer>(resources, TemplateCatalogue.SkinsPath, CatalogueRules.SkinsWritten, CatalogueRules.Skins),
            boat.ContinueWith(read =>
            {
                read.GetAwaiter().GetResult();
                return boatPart;
            }, TaskScheduler.Default),
            Catalogue<ShopData>(resources, TemplateCatalogue.ShopPath, CatalogueRules.ShopWritten, CatalogueRules.Shop),
            Catalogue<RateUsSettings>(resources, TemplateCatalogue.RateUsPath, null, CatalogueRules.RateUs),
            Catalogue<GDPRSettings>(resources, TemplateCatalogue.GdprPath, null, CatalogueRules.Gdpr),
            Catalogue<AdSettings>(resources, AdMediator.SettingsPath, null, AdSettingsRule),
        };

        var levels = LevelNames(resources.Root);
        var geometry = Names(Path.Combine(resources.Root, GeometryFolder));
        // The first level is read alone: once the reader knows its types, the others are read at full speed, side by
        // side, instead of each working them out again. A level's geometry is read beside the level itself.
        var firstRead = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task<Part> CheckLevel(int index, string name)
        {
            if (index > 0) await firstRead.Task.ConfigureAwait(false);
            try
            {
                var part = new Part();
                var sceneRead = geometry.Contains(name, StringComparer.Ordinal) ? Task.Run(() => Geometry(resources, name)) : null;
                var level = part.Read<LevelContainer>(resources, $"{LevelsFolder}/{name}", LevelRules.Written, null, out var levelCheck);
                bool levelSound = level != null && LevelRules.Values(level, await boat.ConfigureAwait(false), levelCheck);
                if (sceneRead == null)
                {
                    levelCheck.Add("", $"has no geometry: {GeometryFolder}/{name}.json is missing");
                    return part;
                }
                var (scenePart, scene) = await sceneRead.ConfigureAwait(false);
                if (index == 0) firstRead.TrySetResult();
                part.Take(scenePart);
                if (levelSound && scene != null) LevelRules.Reach(level!, new LevelLayout(scene), levelCheck);
                return part;
            }
            finally
            {
                if (index == 0) firstRead.TrySetResult();
            }
        }
        var levelParts = levels.Select((name, index) => Task.Run(() => CheckLevel(index, name))).ToList();

        var problems = new List<ContentProblem>();
        int files = 0;
        void Add(Part part)
        {
            problems.AddRange(part.Problems);
            files += part.Files;
        }
        foreach (var part in catalogues) Add(part.GetAwaiter().GetResult());
        if (levels.Count == 0)
            problems.Add(new ContentProblem(LevelsFolder, "", $"holds no level files (looked in {Path.Combine(resources.Root, LevelsFolder)})"));
        foreach (var part in levelParts) Add(part.GetAwaiter().GetResult());
        foreach (var name in geometry.Where(g => !levels.Contains(g, StringComparer.Ordinal)))
            problems.Add(new ContentProblem($"{GeometryFolder}/{name}.json", "", $"has no level data: {LevelsFolder}/{name}.json is missing"));
        return new ContentReport(problems, levels.Count, files);
    }

    /// <summary>A level's geometry, read and checked; the geometry is null when it is not sound.</summary>
    private static (Part Part, LevelSceneData? Scene) Geometry(ResourceStore resources, string name)
    {
        var part = new Part();
        var scene = part.Read<LevelSceneData>(resources, $"{GeometryFolder}/{name}", GeometryRules.Written, null, out var sceneCheck);
        return (part, scene != null && GeometryRules.Values(scene, sceneCheck) ? scene : null);
    }

    private static Task<Part> Catalogue<T>(ResourceStore resources, string path, Action<JsonElement, Checker>? written, Action<T, Checker>? values)
        where T : class => Task.Run(() =>
        {
            var part = new Part();
            part.Read(resources, path, written, values, out _);
            return part;
        });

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

    private static bool SameFolder(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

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

    /// <summary>
    /// A check begun ahead of its asking: the folder, the files' fingerprint with what was found in them, and where
    /// (and under which key) its verdict is kept.
    /// </summary>
    private sealed record Ahead(string Root, Task<(string? Key, ContentReport Report)> Check, string? DataDir, StrongBox<string?> VerdictKey)
    {
        /// <summary>Leaves the verdict of a sound check in the data folder, which the game has made by now.</summary>
        public void Keep(ContentReport report)
        {
            if (DataDir != null && VerdictKey.Value is { } key) ContentVerdict.Write(DataDir, key, report);
        }
    }

    /// <summary>The problems found in one catalogue, or in one level and its geometry, and the files read for it.</summary>
    private sealed class Part
    {
        public List<ContentProblem> Problems { get; } = new();

        public int Files { get; private set; }

        /// <summary>Adds what another part found after what this one found so far.</summary>
        public void Take(Part other)
        {
            Problems.AddRange(other.Problems);
            Files += other.Files;
        }

        /// <summary>Reads a file as the game does, checks how it is written and then its values; null when it is not sound.</summary>
        public T? Read<T>(ResourceStore resources, string path, Action<JsonElement, Checker>? written, Action<T, Checker>? values, out Checker checker)
            where T : class
        {
            var file = path + ".json";
            checker = new Checker(file, Problems);
            Files++;
            T? asset = null;
            try
            {
                asset = resources.Load<T>(path);
            }
            catch (AssetException ex)
            {
                var prefix = file + ": ";
                checker.Add("", ex.Message.StartsWith(prefix, StringComparison.Ordinal) ? ex.Message[prefix.Length..] : ex.Message);
            }
            int before = checker.Count;
            // How the file is written is checked even when it did not load, so that one check lists what it can of every problem.
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources.Root, file)), RawOptions);
                written?.Invoke(doc.RootElement, checker);
                if (checker.Count == before && asset != null) checker.NoNulls(doc.RootElement, "", NullMeansNone);
            }
            catch (JsonException) when (asset == null)
            {
                // Not JSON at all: the load already said where.
            }
            if (asset == null || checker.Count > before) return null;
            values?.Invoke(asset, checker);
            return asset;
        }
    }
}
