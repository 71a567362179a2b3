/*
 * Turns the bytes of a level file into a checked LevelDefinition, or throws a LevelFileException
 * at the first problem it meets. ReadFile checks the size and loads the bytes, Decode makes strict
 * UTF-8 text of them, and Parse walks the JSON and builds the definition. Parse fetches its values
 * through the nested Reader, whose methods take both the key to look up and the full path to print
 * in a refusal. A Reader carries no state but the file name, so the order of reads decides only
 * which of several faults is reported.
 */
using System.Text;
using System.Text.Json;

namespace Talvero.Game;

/// <summary>
/// Reads and checks a level file. Anything missing, of the wrong kind or beyond the limits of
/// <see cref="LevelFileLimits"/> refuses the whole file with a message naming the file, the
/// field and the limit, so a broken level never half-loads.
/// </summary>
public static partial class LevelFileReader
{
    /// <summary>
    /// Upper bound for the style fields of the vehicle, the parked cars and the parked bikes: they
    /// accept 0 to VehicleStyles - 1, so 7 passes and 8 is refused.
    /// </summary>
    public const int VehicleStyles = 8;

    /// <summary>
    /// Throwing on bad bytes is what Decode depends on. The stock Encoding.UTF8 would put U+FFFD in
    /// their place and raise nothing.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// I/O and access errors are turned into LevelFileException, because that is the type
    /// LevelLibrary catches. A missing file ends here too: FileInfo.Length throws
    /// FileNotFoundException, which is an IOException.
    /// </summary>
    public static LevelDefinition ReadFile(string path)
    {
        // Only the last part of the path goes on to Decode and Parse. Parse also compares it with
        // the level's name, so it has to stay the real file name.
        string file = Path.GetFileName(path);
        byte[] data;
        try
        {
            // the size first, so a huge file is refused without reading it
            long length = new FileInfo(path).Length;
            if (length > LevelFileLimits.MaxFileBytes) throw TooLarge(file, length);
            data = File.ReadAllBytes(path);
        }
        catch (IOException e) { throw new LevelFileException(file, "cannot be read: " + e.Message); }
        catch (UnauthorizedAccessException e) { throw new LevelFileException(file, "cannot be read: " + e.Message); }
        return Parse(Decode(data, file), file);
    }

    /// <summary>The file's text; anything but UTF-8 is refused rather than shown with replacement marks.</summary>
    public static string Decode(byte[] data, string file)
    {
        // The size is tested again on the bytes in hand, since the file can grow between the
        // length check and the read, and this method can also be called without ReadFile.
        if (data.Length > LevelFileLimits.MaxFileBytes) throw TooLarge(file, data.Length);
        ReadOnlySpan<byte> bytes = data;
        // A leading byte order mark is cut off here. GetString would keep it as a character in
        // front of the first brace, and the JSON parser does not accept that.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            // The index counts from the start of the slice, so the length of a removed mark is
            // added back: with a mark, index 10 is reported as offset 13, which is the place in
            // the file itself.
            throw new LevelFileException(file, $"is not UTF-8 text (bad byte at offset {e.Index + (data.Length - bytes.Length)})");
        }
    }

    /// <summary>
    /// Builds the exception without throwing it. The callers write the throw, so the compiler knows
    /// that the path ends there.
    /// </summary>
    static LevelFileException TooLarge(string file, long bytes) =>
        new(file, $"is {bytes} bytes; the limit is {LevelFileLimits.MaxFileBytes} bytes");

    /// <summary>Parses level text; <paramref name="file"/> is the file name, "Lvl 12.json".</summary>
    public static LevelDefinition Parse(string text, string file)
    {
        // A UTF-16 unit takes at least one byte in UTF-8, so text with more characters than the
        // limit is also over it in bytes. The bytes are counted only for the message.
        if (text.Length > LevelFileLimits.MaxFileBytes) throw TooLarge(file, Encoding.UTF8.GetByteCount(text));
        JsonDocument doc;
        // Comments and trailing commas are let through, so levels may be written by hand with
        // notes in them. Nesting deeper than MaxDepth raises a JsonException and is reported below
        // as invalid JSON.
        var options = new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = LevelFileLimits.MaxDepth,
        };
        try { doc = JsonDocument.Parse(text, options); }
        catch (JsonException e) { throw new LevelFileException(file, "is not valid JSON: " + e.Message); }
        // Each JsonElement is a view into the document and dies with it. Whatever goes into the
        // definition must therefore be a plain value or a filled list by the end of this block,
        // not an element or a lazy query.
        using (doc)
        {
            var r = new Reader(file);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, "must hold one JSON object");

            string name = r.String(root, "name", "name");
            string expected = Path.GetFileNameWithoutExtension(file);
            // The comparison is exact, case included: "Lvl 12.json" must hold the name "Lvl 12",
            // and "lvl 12" is refused. LevelLibrary finds levels by file name, so this keeps both
            // names the same.
            if (name != expected) throw new LevelFileException(file, "name", $"is \"{name}\" but the file is named \"{expected}\"");

            var vehicle = r.Object(root, "vehicle", "vehicle");
            LevelVehicleKind kind = VehicleKindOf(r, vehicle, "vehicle.kind");
            int style = r.Int(vehicle, "style", "vehicle.style", 0, VehicleStyles - 1);
            int tanker = r.OptionalInt(vehicle, "tanker", "vehicle.tanker", 0, 3, 0);

            var goal = r.Object(root, "goal", "goal");
            // A missing or null sky means "day". A sky that is present must match one of the three
            // words exactly, so "Day" is refused.
            string skyText = r.OptionalString(root, "sky", "sky", "day");
            LevelSky sky = skyText switch
            {
                "day" => LevelSky.Day,
                "night" => LevelSky.Night,
                "rain" => LevelSky.Rain,
                _ => throw new LevelFileException(file, "sky", $"is \"{skyText}\"; it must be \"day\", \"night\" or \"rain\""),
            };

            var route = Route(r, root, "route");
            var goalKind = GoalKindOf(r, goal, "goal.kind");
            var next = Next(r, root, file);
            // The check needs the first vehicle's kind, its goal kind and the vehicles that
            // follow, so those are read before it. The count of next is used again below when
            // planks and jumps are read.
            CheckChain(file, kind, goalKind, next);

            var turns = new List<LevelTurn>();
            var turnsEl = r.Array(root, "turns", "turns", required: false);
            // An absent list comes back as a default element whose kind is Undefined. It must be
            // tested before EnumerateArray, which throws on anything but an array.
            if (turnsEl.ValueKind == JsonValueKind.Array)
            {
                int t = 0;
                foreach (var p in turnsEl.EnumerateArray())
                {
                    // The counter moves on after its value is taken, so the first entry is
                    // reported as "turns[0]".
                    string at = $"turns[{t++}]";
                    if (p.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, at, "must be an object with x, z, yaw and side");
                    var pose = r.Pose(p, at);
                    string side = r.String(p, "side", at + ".side");
                    if (side != "left" && side != "right") throw new LevelFileException(file, at + ".side", $"is \"{side}\"; it must be \"left\" or \"right\"");
                    // The side is stored as a bool, true for right. The check above has already
                    // refused any third word, so false can only mean left.
                    turns.Add(new LevelTurn(pose.X, pose.Z, pose.Yaw, side == "right"));
                }
            }

            LevelCutScene cutScene = default;
            // Presence is tested first because r.Object refuses a missing field. Without a
            // cut-scene the default value from the line above stays.
            if (root.TryGetProperty("cutScene", out var cutEl) && cutEl.ValueKind != JsonValueKind.Null)
            {
                var cut = r.Object(root, "cutScene", "cutScene");
                string kindName = r.String(cut, "kind", "cutScene.kind");
                var cutKind = kindName switch
                {
                    "drive" => LevelCutSceneKind.Drive,
                    "tankerFill" => LevelCutSceneKind.TankerFill,
                    "planeCrash" => LevelCutSceneKind.PlaneCrash,
                    "farm" => LevelCutSceneKind.Farm,
                    "crane" => LevelCutSceneKind.Crane,
                    "hookUp" => LevelCutSceneKind.HookUp,
                    "fuelling" => LevelCutSceneKind.Fuelling,
                    "depotFuelling" => LevelCutSceneKind.DepotFuelling,
                    "craneSite" => LevelCutSceneKind.CraneSite,
                    _ => throw new LevelFileException(file, "cutScene.kind",
                        $"is \"{kindName}\"; it must be \"drive\", \"tankerFill\", \"planeCrash\", \"farm\", \"crane\", \"hookUp\", \"fuelling\", \"depotFuelling\" or \"craneSite\""),
                };
                // The key "x" alone decides whether an anchor is read. Once it is there, z and yaw
                // are required as well; without it the anchor stays the default pose.
                var anchor = cut.TryGetProperty("x", out _) ? r.Pose(cut, "cutScene") : default;
                cutScene = new LevelCutScene(cutKind, anchor);
            }

            // The remaining fields are read while the object is being filled. A refusal here
            // throws before anything is returned, so no caller sees a partly filled level. The
            // lists are always set, empty when the key is absent.
            return new LevelDefinition
            {
                Name = name,
                Title = r.String(root, "title", "title", LevelFileLimits.MaxTitleLength),
                Objective = r.OptionalString(root, "objective", "objective", ""),
                VehicleKind = kind,
                VehicleStyle = style,
                Tanker = tanker,
                Start = r.Pose(r.Object(root, "start", "start"), "start"),
                Goal = r.Pose(goal, "goal"),
                GoalWidth = r.Number(goal, "width", "goal.width", 1f, 40f),
                GoalLength = r.Number(goal, "length", "goal.length", 1f, 60f),
                Sky = sky,
                Money = r.Points(root, "money"),
                Gates = r.Poses(root, "gates"),
                Checkpoints = r.Points(root, "checkpoints"),
                Cones = r.Points(root, "cones"),
                Route = route,
                Turns = turns,
                CutScene = cutScene,
                RouteSpeedKmh = r.OptionalNumber(root, "routeSpeed", "routeSpeed", 25f, 5f, 120f),
                GoalKind = goalKind,
                DriveOff = DriveOffOf(r, goal, goalKind, "goal"),
                KeepAfterRefuel = r.OptionalBool(goal, "keep", "goal.keep", true),
                Next = next,
                Planks = Features(r, root, "planks", next.Count),
                Jumps = Features(r, root, "jumps", next.Count),
                GoalFacing = FacingOf(r, goal, "goal.facing"),
                GoalDoor = r.OptionalBool(goal, "door", "goal.door", false),
                ParkedCars = r.List(root, "cars", (p, at) => new LevelParkedCar(
                    r.Number(p, "x", at + ".x"), r.Number(p, "z", at + ".z"), r.Number(p, "yaw", at + ".yaw", -720f, 720f),
                    r.OptionalInt(p, "style", at + ".style", 0, VehicleStyles - 1, 0))),
                ParkedBikes = r.List(root, "bikes", (p, at) => new LevelParkedCar(
                    r.Number(p, "x", at + ".x"), r.Number(p, "z", at + ".z"), r.Number(p, "yaw", at + ".yaw", -720f, 720f),
                    r.OptionalInt(p, "style", at + ".style", 0, VehicleStyles - 1, 0))),
                Barriers = r.Poses(root, "barriers"),
                BayRows = r.List(root, "bays", (p, at) => new LevelBayRow(
                    r.Number(p, "x", at + ".x"), r.Number(p, "z", at + ".z"), r.Number(p, "yaw", at + ".yaw", -720f, 720f),
                    r.Int(p, "count", at + ".count", 1, 40), r.Number(p, "width", at + ".width", 1f, 10f), r.Number(p, "length", at + ".length", 1f, 30f))),
                Blocks = r.List(root, "blocks", (p, at) => r.Block(p, at)),
                Ramps = r.List(root, "ramps", (p, at) => r.Block(p, at)),
                Decks = r.List(root, "decks", (p, at) => r.Block(p, at)),
            };
        }
    }

    /// <summary>Field readers that know the file they read, for the refusal messages.</summary>
    readonly struct Reader
    {
        readonly string _file;
        public Reader(string file) => _file = file;

        public string File => _file;

        /// <summary>
        /// A JSON null counts as missing, and of duplicate keys the last one wins. The element
        /// passed in must be an object, because TryGetProperty throws InvalidOperationException on
        /// other kinds and that would not be a level refusal.
        /// </summary>
        JsonElement Required(JsonElement o, string key, string path)
        {
            if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
                throw new LevelFileException(_file, path, "is missing");
            return v;
        }

        /// <summary>
        /// Checking the kind here is what allows the result to be passed as the parent element to
        /// the other readers.
        /// </summary>
        public JsonElement Object(JsonElement o, string key, string path)
        {
            var v = Required(o, key, path);
            if (v.ValueKind != JsonValueKind.Object) throw new LevelFileException(_file, path, "must be an object");
            return v;
        }

        /// <summary>
        /// An optional list that is absent or null gives a default element, so callers compare
        /// ValueKind with Array before they loop. A list of exactly MaxListEntries passes.
        /// </summary>
        public JsonElement Array(JsonElement o, string key, string path, bool required)
        {
            if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                if (required) throw new LevelFileException(_file, path, "is missing");
                return default;
            }
            if (v.ValueKind != JsonValueKind.Array) throw new LevelFileException(_file, path, "must be a list");
            int n = v.GetArrayLength();
            if (n > LevelFileLimits.MaxListEntries)
                throw new LevelFileException(_file, path, $"has {n} entries; the limit is {LevelFileLimits.MaxListEntries}");
            return v;
        }

        /// <summary>
        /// The length is counted in UTF-16 units, and an empty text passes.
        /// </summary>
        public string String(JsonElement o, string key, string path, int maxLength = LevelFileLimits.MaxTextLength)
        {
            var v = Required(o, key, path);
            return Text(v, path, maxLength);
        }

        /// <summary>
        /// The default stands in only for a missing or null field. A value of the wrong kind or too
        /// long is still refused.
        /// </summary>
        public string OptionalString(JsonElement o, string key, string path, string def, int maxLength = LevelFileLimits.MaxTextLength) =>
            o.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? Text(v, path, maxLength) : def;

        string Text(JsonElement v, string path, int maxLength)
        {
            if (v.ValueKind != JsonValueKind.String) throw new LevelFileException(_file, path, "must be text");
            string s = v.GetString()!;
            if (s.Length > maxLength)
                throw new LevelFileException(_file, path, $"is {s.Length} characters long; the limit is {maxLength}");
            return s;
        }

        /// <summary>
        /// Without explicit bounds the value is taken as a coordinate, limited to MaxCoordinate in
        /// both directions.
        /// </summary>
        public float Number(JsonElement o, string key, string path,
            float min = -LevelFileLimits.MaxCoordinate, float max = LevelFileLimits.MaxCoordinate)
        {
            var v = Required(o, key, path);
            return Checked(v, path, min, max);
        }

        public float OptionalNumber(JsonElement o, string key, string path, float def, float min, float max) =>
            o.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? Checked(v, path, min, max) : def;

        float Checked(JsonElement v, string path, float min, float max)
        {
            // The kind comes first because TryGetDouble throws on anything but a number. A literal
            // such as 1e999 can parse to infinity, which the finite test refuses.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
                throw new LevelFileException(_file, path, "must be a number");
            if (d < min || d > max) throw new LevelFileException(_file, path, $"is {d}; it must be between {min} and {max}");
            return (float)d;
        }

        public int Int(JsonElement o, string key, string path, int min, int max)
        {
            var v = Required(o, key, path);
            return CheckedInt(v, path, min, max);
        }

        public int OptionalInt(JsonElement o, string key, string path, int min, int max, int def) =>
            o.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? CheckedInt(v, path, min, max) : def;

        int CheckedInt(JsonElement v, string path, int min, int max)
        {
            // TryGetInt32 turns down fractions and values beyond 32 bits, so 7.5 and 3000000000
            // both get the "whole number" message and not the range one.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
                throw new LevelFileException(_file, path, "must be a whole number");
            if (n < min || n > max) throw new LevelFileException(_file, path, $"is {n}; it must be between {min} and {max}");
            return n;
        }

        /// <summary>
        /// Only the JSON literals count: the text "true" and the number 1 are refused.
        /// </summary>
        public bool OptionalBool(JsonElement o, string key, string path, bool def)
        {
            if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return def;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new LevelFileException(_file, path, "must be true or false"),
            };
        }

        /// <summary>
        /// The yaw may run up to two full turns either way, and it is kept as written, not wrapped.
        /// </summary>
        public LevelPose Pose(JsonElement o, string path) =>
            new(Number(o, "x", path + ".x"), Number(o, "z", path + ".z"), Number(o, "yaw", path + ".yaw", -720f, 720f));

        /// <summary>
        /// For lists directly under the root the key is also the path. The longer overload serves
        /// lists whose printed path differs from their key.
        /// </summary>
        public List<LevelPoint> Points(JsonElement root, string key) => Points(root, key, key);

        public List<LevelPoint> Points(JsonElement root, string key, string path)
        {
            var list = new List<LevelPoint>();
            var arr = Array(root, key, path, required: false);
            if (arr.ValueKind != JsonValueKind.Array) return list;
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                string at = $"{path}[{i++}]";
                // This must come before the fields are read, since Number looks up properties and
                // that works only on objects.
                if (p.ValueKind != JsonValueKind.Object) throw new LevelFileException(_file, at, "must be an object with x and z");
                list.Add(new LevelPoint(Number(p, "x", at + ".x"), Number(p, "z", at + ".z")));
            }
            return list;
        }

        /// <summary>An optional list of objects, each read by <paramref name="read"/> with its path ("cars[2]").</summary>
        public List<T> List<T>(JsonElement root, string key, Func<JsonElement, string, T> read)
        {
            var list = new List<T>();
            var arr = Array(root, key, key, required: false);
            if (arr.ValueKind != JsonValueKind.Array) return list;
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                string at = $"{key}[{i++}]";
                // The callback is given only objects, so it can go straight to the field readers.
                // Whatever it throws refuses the whole file.
                if (p.ValueKind != JsonValueKind.Object) throw new LevelFileException(_file, at, "must be an object");
                list.Add(read(p, at));
            }
            return list;
        }

        /// <summary>
        /// Shared by blocks, ramps and decks, so a changed bound applies to all three. Width and
        /// length are required, while a missing height becomes 1.
        /// </summary>
        public LevelBlock Block(JsonElement p, string at) => new(
            Number(p, "x", at + ".x"), Number(p, "z", at + ".z"), Number(p, "yaw", at + ".yaw", -720f, 720f),
            Number(p, "width", at + ".width", 0.2f, 60f), Number(p, "length", at + ".length", 0.2f, 60f),
            OptionalNumber(p, "height", at + ".height", 1f, 0.05f, 8f));

        /// <summary>
        /// Like Points, but each entry needs a yaw as well. A missing key gives an empty list, not
        /// null.
        /// </summary>
        public List<LevelPose> Poses(JsonElement root, string key)
        {
            var list = new List<LevelPose>();
            var arr = Array(root, key, key, required: false);
            if (arr.ValueKind != JsonValueKind.Array) return list;
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                string at = $"{key}[{i++}]";
                if (p.ValueKind != JsonValueKind.Object) throw new LevelFileException(_file, at, "must be an object with x, z and yaw");
                list.Add(Pose(p, at));
            }
            return list;
        }
    }
}
