/*
 * Turns the JSON content files into one GameContent, recording bad input as problems so that the
 * rest can still be read. Load sends a fixed series of steps through a Reader, then checks cross
 * references, runs ContentLint and logs everything found. The Reader's list, season and catalog
 * methods open a file and hand its objects to ReadAsset, Populate and TryRead, which fill fields
 * by reflection and call one another for nested values. References are looked up among the
 * definitions already added, so a list must be read before whatever names its ids. LoadDefault
 * keeps one result behind a lock until ResetStatics clears it.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brinehold.Core;

/// <summary>
/// Reads the authored content (JSON under assets/content) into definitions. Keys are the
/// definitions' field names (any letter case); references to other definitions are their ids.
/// Nothing here throws: every problem is logged as a warning with its file and field, the value
/// keeps its default and reading goes on.
/// </summary>
public static class ContentLoader
{
    public const string ContentFolder = "assets/content";

    private static GameContent? s_default;
    /// <summary>
    /// Kept apart from the content because null is also a result: it tells "looked and found no
    /// folder" from "not tried yet".
    /// </summary>
    private static bool s_defaultAttempted;
    private static readonly object s_defaultGate = new();

    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        // A repeated key would otherwise surface later as an exception from the node tree.
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Filled by GetFields, which locks the dictionary itself. It holds type metadata and no
    /// content, so ResetStatics can leave it alone.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fieldCache = [];

    /// <summary>Forgets the cached default content; run once per launch before the first scene.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        // Both must be cleared together: with the content gone but the attempt still marked,
        // LoadDefault would keep returning null.
        lock (s_defaultGate)
        {
            s_default = null;
            s_defaultAttempted = false;
        }
    }

    /// <summary>The content of the game's own folder, read once; none when no folder is found.</summary>
    public static GameContent? LoadDefault()
    {
        // The lock is held for the whole load, so a second caller waits and then gets the same
        // instance instead of reading the files again.
        lock (s_defaultGate) return LoadDefaultLocked();
    }

    private static GameContent? LoadDefaultLocked()
    {
        if (s_defaultAttempted) return s_default;
        // Set before the search, so a missing folder is searched for and warned about once, not on
        // every call.
        s_defaultAttempted = true;
        var root = FindContentRoot();
        if (root is null)
        {
            Log.Warning("[Content] No " + ContentFolder + " folder was found next to the program or above it.");
            return null;
        }
        s_default = Load(root);
        return s_default;
    }

    /// <summary>
    /// The content folder: assets/content next to the program (the desktop build copies it there),
    /// else in the nearest folder above it that has one.
    /// </summary>
    public static string? FindContentRoot(string? startDirectory = null)
    {
        var dir = new DirectoryInfo(startDirectory ?? AppContext.BaseDirectory);
        // Climbs until a folder matches or the drive's root has no parent. From /game/bin/out it
        // tries /game/bin/out/assets/content, then /game/bin/assets/content, then
        // /game/assets/content.
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "content");
            if (Directory.Exists(candidate)) return candidate;
            dir = dir.Parent;
        }
        return null;
    }

    /// <summary>Reads every content file of <paramref name="contentRoot"/>.</summary>
    public static GameContent Load(string contentRoot)
    {
        var content = new GameContent(contentRoot);
        var reader = new Reader(content, contentRoot);

        // The order of these steps matters, because TryRead finds a reference only if its target
        // was added earlier. Each step has its own Guard, so one that fails does not keep the
        // later ones from running.
        reader.Guard(() => reader.ReadList<SeasonAtmosphereProfile>("atmospheres.json", "atmospheres"));
        reader.Guard(() => reader.ReadList<FlagData>("ships.json", "flags"));
        reader.Guard(() => reader.ReadList<ShipData>("ships.json", "ships"));
        reader.Guard(() => reader.ReadList<MissileData>("weapons.json", "missiles"));
        reader.Guard(() => reader.ReadList<SingleDroneData>("weapons.json", "singleDrones"));
        reader.Guard(() => reader.ReadList<DroneData>("weapons.json", "droneStrikes"));
        reader.Guard(() => reader.ReadList<GunData>("weapons.json", "guns"));
        // Optional silences an absent list here. A missing weapons.json has already been reported
        // by the missiles step, which opened it first.
        reader.Guard(() => reader.ReadList<WeaponUpgradeData>("weapons.json", "upgradeTables", optional: true));
        reader.Guard(() => reader.ReadList<PowerupCardData>("cards.json", "cards"));
        reader.Guard(() => reader.ReadList<ChestData>("chests.json", "chests"));
        reader.Guard(() => reader.ReadSeasons("seasons"));
        reader.Guard(() => reader.ReadCatalog("locations.json"));
        reader.Guard(reader.CheckCrossReferences);
        // Comes last because its rules read across all the lists, and must stay ahead of the
        // logging below so that its findings are logged.
        reader.Guard(() => ContentLint.Check(content));

        foreach (var problem in content.Problems) Log.Warning("[Content] " + problem);
        foreach (var finding in content.LintFindings) Log.Warning("[Content] " + finding);
        return content;
    }

    private sealed class Reader(GameContent content, string root)
    {
        /// <summary>
        /// Parsed files by relative path, with null for one that failed. A file read for several
        /// lists is parsed once, and its failure is reported once.
        /// </summary>
        private readonly Dictionary<string, JsonObject?> _files = [];
        /// <summary>
        /// Remembers which file each season came from, so that CheckCrossReferences can name it
        /// long after reading.
        /// </summary>
        private readonly Dictionary<SeasonData, string> _seasonFiles = [];
        /// <summary>
        /// The file that Problem charges its reports to; a step has to set it before it can report
        /// anything.
        /// </summary>
        private string _file = "";

        private void Problem(string field, string message) => content.Report(new ContentProblem(_file, field, message));

        /// <summary>Runs one reading step; whatever goes wrong in it is reported against its file.</summary>
        public void Guard(Action step)
        {
            try
            {
                step();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The rest of the failed step is lost, but entries it added before the exception
                // stay in the content.
                Problem("", "reading stopped: " + e.Message);
            }
        }

        private JsonObject? OpenFile(string relativePath, bool optional = false)
        {
            // A cached hit leaves _file as it was, which is why the callers set it again after
            // this method returns.
            if (_files.TryGetValue(relativePath, out var cached)) return cached;
            _file = relativePath;
            JsonObject? json = null;
            var path = Path.Combine(root, relativePath);
            if (!File.Exists(path))
            {
                if (!optional) Problem("", "file is missing");
            }
            else
            {
                try
                {
                    // A root that is valid JSON but not an object, such as a list or a bare null,
                    // becomes null here and is reported on the next line.
                    json = JsonNode.Parse(File.ReadAllText(path), documentOptions: s_jsonOptions) as JsonObject;
                    if (json is null) Problem("", "the file does not hold a JSON object");
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
                {
                    // A repeated key also ends here, since the parse options refuse it: one such
                    // key makes the whole file unreadable.
                    Problem("", "unreadable: " + e.Message);
                }
            }
            _files[relativePath] = json;
            return json;
        }

        public void ReadList<T>(string file, string key, bool optional = false) where T : DataAsset, new()
        {
            var json = OpenFile(file, optional);
            _file = file;
            if (json is null) return;
            // A key that is present with a null value counts as a missing list.
            if (!json.TryGetPropertyValue(key, out var node) || node is null)
            {
                if (!optional) Problem(key, "missing list");
                return;
            }
            if (node is not JsonArray array)
            {
                Problem(key, "expected a list");
                return;
            }
            for (int i = 0; i < array.Count; i++)
            {
                string path = Index(key, i);
                if (array[i] is not JsonObject obj)
                {
                    Problem(path, "expected an object");
                    continue;
                }
                // The result can be dropped because ReadAsset itself adds the entry to the
                // content.
                ReadAsset(typeof(T), obj, path, required: true);
            }
        }

        public void ReadSeasons(string folder)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
            {
                // No file was opened on this path, so without this the problem would be charged to
                // the last file read.
                _file = folder;
                Problem("", "folder is missing");
                return;
            }
            // The ordinal sort makes the order the same on every file system, and with it which of
            // two seasons with one id is kept. It compares characters, not numbers: "10.json"
            // comes before "2.json".
            var files = Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal);
            foreach (var full in files)
            {
                string relative = folder + "/" + Path.GetFileName(full);
                var json = OpenFile(relative);
                _file = relative;
                if (json is null) continue;
                // A season that was refused comes back as null, so neither its file nor its days
                // are registered.
                if (ReadAsset(typeof(SeasonData), json, "", required: true) is SeasonData season)
                {
                    _seasonFiles[season] = relative;
                    NameDays(season);
                }
            }
        }

        private void NameDays(SeasonData season)
        {
            for (int i = 0; i < season.Days.Length; i++)
            {
                var day = season.Days[i];
                if (day is null) continue;
                // Days may be written without an id and get one from their season: day number 3 of
                // a season named "north" becomes "north/day-3".
                if (string.IsNullOrEmpty(day.Name)) day.Name = $"{season.Name}/day-{day.DayNumber.ToString(CultureInfo.InvariantCulture)}";
                // Two unnamed days with one number get the same name, and the second is reported.
                // It still stays in the season's own list.
                if (!content.Add(day)) Problem(Index("days", i), $"duplicate day id '{day.Name}'");
            }
        }

        public void ReadCatalog(string file)
        {
            var json = OpenFile(file);
            _file = file;
            if (json is null) return;
            // The catalog is a single object with a fixed name, so it skips ReadAsset and its
            // demand for an id.
            var catalog = new LocationCatalog { Name = LocationCatalog.ResourceName };
            Populate(catalog, json, "");
            content.Add(catalog);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < catalog.locations.Length; i++)
            {
                // Repeated ids are only reported; both locations stay in the catalog. Unset
                // entries are passed over here and reported by ContentLint.
                if (catalog.locations[i] is { } location && !seen.Add(location.Id))
                {
                    Problem(Index("locations", i) + ".locationId", $"duplicate location id '{location.Id}'");
                }
            }
        }

        /// <summary>Checks that need the whole content: box ids of level rewards and card ids.</summary>
        public void CheckCrossReferences()
        {
            foreach (var season in content.Seasons)
            {
                _file = _seasonFiles.GetValueOrDefault(season, "seasons");
                for (int i = 0; i < season.Days.Length; i++)
                {
                    var reward = season.Days[i]?.LevelReward;
                    // Covers just the box ids that were written but lead nowhere; a box with
                    // neither chest nor id is left to ContentLint.
                    if (reward is { Type: LevelRewardType.Box, Chest: null } && !string.IsNullOrWhiteSpace(reward.BoxId)
                        && content.FindChestByRewardId(reward.BoxId) is null)
                    {
                        Problem(Index("days", i) + ".levelReward.boxId", $"no chest answers to '{reward.BoxId}'");
                    }
                }
            }
            _file = "cards.json";
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var card in content.Cards)
            {
                if (!ids.Add(card.Id)) Problem(card.Name, $"duplicate card id '{card.Id}'");
            }
        }

        /// <summary>
        /// With required set, the entry must have an id and is added to the content. Without it, as
        /// for days written inside a season, the id may be absent and adding is left to NameDays.
        /// Null means the entry was refused.
        /// </summary>
        private DataAsset? ReadAsset(Type type, JsonObject obj, string path, bool required)
        {
            var asset = (DataAsset)Activator.CreateInstance(type)!;
            // Only a JSON string counts as an id; a number such as 7 is treated as missing.
            string? id = obj.TryGetPropertyValue("id", out var idNode) && idNode is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            if (string.IsNullOrWhiteSpace(id))
            {
                if (required)
                {
                    Problem(Join(path, "id"), "missing id; the entry is skipped");
                    return null;
                }
            }
            else
            {
                asset.Name = id.Trim();
            }
            // Fields are filled before the asset is added, so an entry that names its own id, or
            // one further down, is reported as unknown. A bad field does not refuse the entry: it
            // is added with that default kept.
            Populate(asset, obj, path);
            switch (asset)
            {
                case SeasonData season:
                    season.Validate();
                    break;
                case SeasonAtmosphereProfile profile:
                    profile.Validate();
                    break;
            }
            // The asset is fully read by now, so problems in a duplicate's fields have been
            // reported too, although the duplicate itself is dropped.
            if (required && !content.Add(asset))
            {
                Problem(Join(path, "id"), $"duplicate {type.Name} id '{asset.Name}'; the first one is kept");
                return null;
            }
            return asset;
        }

        private void Populate(object target, JsonObject obj, string path)
        {
            // The map ignores letter case, so "title" and "Title" reach the same field; if an
            // object holds both, the later one wins.
            var fields = GetFields(target.GetType());
            foreach (var (key, node) in obj)
            {
                // ReadAsset has already used the id as the asset's name. On a plain record "id" is
                // an ordinary key and must match a field.
                if (key == "id" && target is DataAsset) continue;
                string fieldPath = Join(path, key);
                if (!fields.TryGetValue(key, out var field))
                {
                    Problem(fieldPath, $"unknown field of {target.GetType().Name}");
                    continue;
                }
                // When reading fails the field is not touched, which is how the value set by its
                // constructor survives.
                if (TryRead(field.FieldType, node, fieldPath, out var value)) field.SetValue(target, value);
            }
        }

        /// <summary>
        /// True means that the value is to be assigned, even if it is null; false means that the
        /// problem has been reported and the field must keep its default. Lists and records call
        /// back into this method for their parts, with a longer path each time.
        /// </summary>
        private bool TryRead(Type type, JsonNode? node, string path, out object? value)
        {
            value = null;
            if (node is null)
            {
                // Null is "none" for a reference and "unset" for a text; records, lists and values
                // keep their defaults so that nothing downstream meets a missing record.
                if (type == typeof(string) || typeof(DataAsset).IsAssignableFrom(type)) return true;
                Problem(path, "a value is required; the default is kept");
                return false;
            }

            if (type == typeof(string))
            {
                if (node is JsonValue sv && sv.GetValueKind() == JsonValueKind.String)
                {
                    value = sv.GetValue<string>();
                    return true;
                }
                return Fail(path, "expected text");
            }
            if (type == typeof(bool))
            {
                var kind = node.GetValueKind();
                if (kind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = kind == JsonValueKind.True;
                    return true;
                }
                return Fail(path, "expected true or false");
            }
            if (type == typeof(int))
            {
                // Refuses fractions and quoted numbers: neither 2.5 nor "3" is a whole number
                // here.
                if (node is JsonValue iv && iv.TryGetValue<int>(out var i))
                {
                    value = i;
                    return true;
                }
                return Fail(path, "expected a whole number");
            }
            if (type == typeof(float))
            {
                // The finite test refuses a number too large for a float, such as 1e60, which
                // could otherwise be read as infinity.
                if (node is JsonValue fv && fv.GetValueKind() == JsonValueKind.Number && fv.TryGetValue<float>(out var f) && float.IsFinite(f))
                {
                    value = f;
                    return true;
                }
                return Fail(path, "expected a number");
            }
            if (type.IsEnum) return TryReadEnum(type, node, path, out value);
            if (type == typeof(Vector2))
            {
                if (TryReadFloats(node, 2, 2, out var a))
                {
                    value = new Vector2(a[0], a[1]);
                    return true;
                }
                return Fail(path, "expected [x, y]");
            }
            if (type == typeof(Vector3))
            {
                if (TryReadFloats(node, 3, 3, out var a))
                {
                    value = new Vector3(a[0], a[1], a[2]);
                    return true;
                }
                return Fail(path, "expected [x, y, z]");
            }
            if (type == typeof(Color))
            {
                if (node is JsonValue cv && cv.GetValueKind() == JsonValueKind.String && Color.TryParseHex(cv.GetValue<string>(), out var hex))
                {
                    value = hex;
                    return true;
                }
                // Three components get full alpha: [1, 0.5, 0] becomes (1, 0.5, 0, 1). A string
                // that is no hex colour also comes this way and is refused.
                if (TryReadFloats(node, 3, 4, out var c))
                {
                    value = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
                    return true;
                }
                return Fail(path, "expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
            }
            if (type.IsArray)
            {
                if (node is not JsonArray array) return Fail(path, "expected a list");
                var elementType = type.GetElementType()!;
                // An element that cannot be read is left out rather than kept as a default value.
                var elements = new List<object?>(array.Count);
                // A failed element closes the gap: if the second of three fails, the result has
                // two and the third moves to index 1. An unknown reference does not fail but gives
                // null, so it keeps its place and ContentLint can report it as not set.
                for (int i = 0; i < array.Count; i++)
                {
                    if (TryRead(elementType, array[i], Index(path, i), out var element)) elements.Add(element);
                }
                // The array must have the exact element type, since a field of type ShipData[]
                // does not accept an object[].
                var result = Array.CreateInstance(elementType, elements.Count);
                for (int i = 0; i < elements.Count; i++) result.SetValue(elements[i], i);
                value = result;
                return true;
            }
            if (typeof(DataAsset).IsAssignableFrom(type))
            {
                if (node is JsonValue rv && rv.GetValueKind() == JsonValueKind.String)
                {
                    string id = rv.GetValue<string>().Trim();
                    value = content.Find(type, id);
                    // An unknown id is reported but still returns true, so the field becomes null
                    // instead of keeping its default.
                    if (value is null) Problem(path, $"unknown {type.Name} '{id}'");
                    return true;
                }
                // Days are the one kind of asset that may be written in place; every other kind
                // must be named by its id.
                if (node is JsonObject inline && type == typeof(DayData))
                {
                    value = ReadAsset(type, inline, path, required: false);
                    return true;
                }
                return Fail(path, $"expected the id of a {type.Name}");
            }
            // Must come after the asset branch: an asset class also has an empty constructor and
            // would be read as a nested record instead of being looked up by id.
            if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                if (node is not JsonObject nested) return Fail(path, "expected an object");
                var instance = Activator.CreateInstance(type)!;
                Populate(instance, nested, path);
                value = instance;
                return true;
            }
            return Fail(path, $"cannot read a {type.Name}");
        }

        private bool TryReadEnum(Type type, JsonNode node, string path, out object? value)
        {
            value = null;
            if (node is JsonValue v)
            {
                if (v.GetValueKind() == JsonValueKind.String)
                {
                    string name = v.GetValue<string>().Trim();
                    // Compares with the exact names because Enum.Parse alone would also take "2"
                    // or "Rare, Epic" as a ChestTier.
                    if (Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
                    {
                        value = Enum.Parse(type, name);
                        return true;
                    }
                }
                else if (v.TryGetValue<int>(out var number) && Enum.IsDefined(type, number))
                {
                    // Numbers must be defined members: for ChestTier, 2 gives Epic and 7 is
                    // refused.
                    value = Enum.ToObject(type, number);
                    return true;
                }
            }
            return Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
        }

        /// <summary>
        /// Takes a list of min to max numbers, or an object with x, y and z keys. After false the
        /// array may be half filled, so callers use it only after true.
        /// </summary>
        private static bool TryReadFloats(JsonNode node, int min, int max, out float[] values)
        {
            values = [];
            if (node is JsonObject o)
            {
                string[] keys = ["x", "y", "z"];
                var list = new List<float>();
                foreach (var k in keys.Take(max))
                {
                    if (!o.TryGetPropertyValue(k, out var n)) break;
                    if (n is not JsonValue nv || !nv.TryGetValue<float>(out var f)) return false;
                    list.Add(f);
                }
                // Comparing with the object's own count refuses extra keys: {x, y, z} for a
                // Vector2 reads two values but has three keys. A missing middle key stops the loop
                // early and leaves too few.
                if (list.Count < min || list.Count != o.Count) return false;
                values = [.. list];
                return true;
            }
            if (node is not JsonArray array || array.Count < min || array.Count > max) return false;
            values = new float[array.Count];
            for (int i = 0; i < array.Count; i++)
            {
                if (array[i] is not JsonValue nv || nv.GetValueKind() != JsonValueKind.Number || !nv.TryGetValue<float>(out values[i])) return false;
                if (!float.IsFinite(values[i])) return false;
            }
            return true;
        }

        /// <summary>
        /// The result is false in every case, so a caller can report and refuse in a single return
        /// statement.
        /// </summary>
        private bool Fail(string path, string message)
        {
            Problem(path, message + "; the default is kept");
            return false;
        }

        /// <summary>
        /// At the top of a file the path is empty and the key stands alone, giving "title" and not
        /// ".title"; deeper down "ships[2]" and "flag" give "ships[2].flag".
        /// </summary>
        private static string Join(string path, string key) => string.IsNullOrEmpty(path) ? key : path + "." + key;

        private static string Index(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
    }

    private static Dictionary<string, FieldInfo> GetFields(Type type)
    {
        // Building inside the lock means that each type is reflected over once. Callers read the
        // returned map after the lock is released, so it must not change once stored.
        lock (s_fieldCache)
        {
            if (s_fieldCache.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.OrdinalIgnoreCase);
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Readonly fields are left out, so a key that names one is reported as an unknown
                // field. Properties are not looked at here either.
                if (field.IsInitOnly) continue;
                // If two fields differ only in letter case, the first that reflection returns is
                // kept and no exception is thrown.
                map.TryAdd(field.Name, field);
            }
            s_fieldCache[type] = map;
            return map;
        }
    }
}
