/*
 * Turns the JSON text of a level into a LevelDefinition, or throws a LevelFormatException at the
 * first thing wrong. LevelLoader.Read calls Parse, which converts values through LevelJson and
 * makes a LevelObjectEntry for each placed object, and then CheckCanEnd, which needs the finished
 * track and object list. The kinds have to be registered in LevelObjectKinds before that, or their
 * entries are refused as unknown. Kinds read their own fields later through the typed getters of
 * LevelObjectEntry, which report errors in the same form.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shoal.Game.Content;

/// <summary>A level file that cannot be built; the message names the file, the entry and what is wrong.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A placed object of a level file: its kind, placement and the kind's own fields.</summary>
public sealed class LevelObjectEntry
{
    /// <summary>
    /// Parse creates the entry before its placement is read, so that Fail can already name it;
    /// name, position, rotation and scale are filled in afterwards. Fields is the parsed node
    /// itself, not a copy.
    /// </summary>
    internal LevelObjectEntry(string file, int index, string kind, JsonObject fields)
    { File = file; Index = index; Kind = kind; Fields = fields; }

    public string File { get; }
    /// <summary>Position of the entry in the file's "objects" list, from 0.</summary>
    public int Index { get; }
    public string Kind { get; }
    public string? Name { get; internal set; }
    public Vector3 Position { get; internal set; }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; internal set; }
    /// <summary>
    /// The type is written in full because this class has methods called Vector3, which hide the
    /// type's name inside an expression.
    /// </summary>
    public Vector3 Scale { get; internal set; } = System.Numerics.Vector3.One;
    /// <summary>Every key of the entry, placement keys included.</summary>
    public JsonObject Fields { get; }

    public bool Has(string key) => Fields.ContainsKey(key);

    /// <summary>
    /// Upper limit for Floats only; Vector3s takes its limit from the caller.
    /// </summary>
    public const int MaxListLength = 1000;

    /// <summary>
    /// Returns the exception instead of throwing it, so it can follow a throw or be handed to
    /// LevelJson as a delegate. A message reads like: file: objects[3] (finish): missing "width".
    /// </summary>
    public LevelFormatException Fail(string what) => new($"{File}: objects[{Index}] ({Kind}): {what}");

    /// <summary>
    /// In this and the other getters with a fallback, the fallback covers only an absent key. A key
    /// that is present but null or of the wrong type throws, so a mistake in the file is not hidden
    /// by the default.
    /// </summary>
    public float Float(string key, float fallback) => Has(key) ? LevelJson.Float(Fields[key], () => Fail($"\"{key}\" must be a number")) : fallback;
    public float Float(string key) => LevelJson.Float(Require(key), () => Fail($"\"{key}\" must be a number"));
    public int Int(string key, int fallback) => Has(key) ? LevelJson.Int(Fields[key], () => Fail($"\"{key}\" must be a whole number")) : fallback;
    public int Int(string key) => LevelJson.Int(Require(key), () => Fail($"\"{key}\" must be a whole number"));
    public bool Bool(string key, bool fallback) => Has(key) ? LevelJson.Bool(Fields[key], () => Fail($"\"{key}\" must be true or false")) : fallback;
    public string String(string key, string fallback) => Has(key) ? LevelJson.String(Fields[key], () => Fail($"\"{key}\" must be text")) : fallback;
    public string String(string key) => LevelJson.String(Require(key), () => Fail($"\"{key}\" must be text"));
    public Vector3 Vector3(string key, Vector3 fallback) => Has(key) ? LevelJson.Vector(Fields[key], () => Fail($"\"{key}\" must be [x, y, z]")) : fallback;
    public Vector3 Vector3(string key) => LevelJson.Vector(Require(key), () => Fail($"\"{key}\" must be [x, y, z]"));
    public T Enum<T>(string key, T fallback) where T : struct, System.Enum => Has(key) ? LevelJson.Enum<T>(Fields[key], () => Fail($"\"{key}\" must be one of {string.Join(", ", System.Enum.GetNames<T>())}")) : fallback;
    public T Enum<T>(string key) where T : struct, System.Enum => LevelJson.Enum<T>(Require(key), () => Fail($"\"{key}\" must be one of {string.Join(", ", System.Enum.GetNames<T>())}"));

    /// <summary>A list of numbers, for kinds that take a table of values.</summary>
    public float[] Floats(string key)
    {
        if (Require(key) is not JsonArray a) throw Fail($"\"{key}\" must be a list of numbers");
        // Tested before the array is allocated, so an overlong list costs nothing more.
        if (a.Count > MaxListLength) throw Fail($"\"{key}\" has {a.Count} numbers; at most {MaxListLength}");
        var r = new float[a.Count];
        for (int i = 0; i < a.Count; i++) r[i] = LevelJson.Float(a[i], () => Fail($"\"{key}\"[{i}] must be a number"));
        return r;
    }

    /// <summary>A list of points [x, y, z], at most <paramref name="max"/>, for kinds that take several places.</summary>
    public System.Numerics.Vector3[] Vector3s(string key, int max)
    {
        // Does not go through Require, so an absent key gets the same message as a value of the
        // wrong type.
        if (Fields[key] is not JsonArray a) throw Fail($"\"{key}\" must be a list of [x, y, z]");
        if (a.Count > max) throw Fail($"\"{key}\" has {a.Count} points; at most {max}");
        var r = new System.Numerics.Vector3[a.Count];
        for (int i = 0; i < a.Count; i++) r[i] = LevelJson.Vector(a[i], () => Fail($"\"{key}\"[{i}] must be [x, y, z]"));
        return r;
    }

    /// <summary>
    /// The indexer gives null both for an absent key and for a JSON null, so both are reported as
    /// missing.
    /// </summary>
    private JsonNode Require(string key) => Fields[key] ?? throw Fail($"missing \"{key}\"");
}

/// <summary>The parsed, checked content of one level file.</summary>
public sealed class LevelDefinition
{
    /// <summary>
    /// Parse leaves this empty; ContentCheck.CheckLevelText sets it from the file name.
    /// </summary>
    public string Name = "";
    public string File = "";
    public LevelType levelType;
    public SkyBoxType skyBoxType;
    public float bendCurvatureSizeValue;
    public EndButtonEvent endButtonEvent;
    /// <summary>
    /// After Parse this holds 2 to 1000 points, and no point repeats the one before it. Project
    /// relies on that when it divides by a segment's length.
    /// </summary>
    public List<Vector3> track = new();
    public Vector3 spawnPosition;
    public Vector3 spawnRotation;
    /// <summary>
    /// This and the next two values stand when the file has no tutorialCam, or leaves out that part
    /// of it.
    /// </summary>
    public Vector3 tutorialCamPosition = new(0, 12, -14);
    public Vector3 tutorialCamRotation = new(35, 0, 0);
    public float tutorialCamFieldOfView = 40;
    /// <summary>
    /// In file order and without gaps, so objects[i].Index is i after Parse.
    /// ContentCheck.EntryObjects pairs entries with built children by this order.
    /// </summary>
    public List<LevelObjectEntry> objects = new();
}

/// <summary>
/// Converts single JSON nodes. Each method takes a delegate for the error, so the message text is
/// put together only when a value is refused.
/// </summary>
internal static class LevelJson
{
    /// <summary>No number of a level is anywhere near this; past it a float loses the metre (or overflows).</summary>
    public const float MaxNumber = 1_000_000f;
    /// <summary>Coordinates: a hundred kilometres from the level's origin.</summary>
    public const float MaxCoordinate = 100_000f;

    public static float Float(JsonNode? n, Func<Exception> fail)
    {
        // Read as a double so that size and finiteness are tested before the cast to float. A
        // number in quotes is refused, as is a null node.
        if (n is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d) || !double.IsFinite(d)) throw fail();
        if (Math.Abs(d) > MaxNumber) throw Bounded(fail, $"within ±{MaxNumber:0}");
        return (float)d;
    }

    /// <summary>
    /// Calls the delegate only for its text and adds the range, so 2000000 gives a message ending
    /// in "must be a number within ±1000000".
    /// </summary>
    private static LevelFormatException Bounded(Func<Exception> fail, string what) => new($"{fail().Message} {what}");

    /// <summary>
    /// Fails for a fraction such as 2.5 and for values outside the range of int, such as
    /// 3000000000.
    /// </summary>
    public static int Int(JsonNode? n, Func<Exception> fail)
        => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : throw fail();

    /// <summary>
    /// Only a JSON true or false is accepted; 1 and "true" in quotes are refused.
    /// </summary>
    public static bool Bool(JsonNode? n, Func<Exception> fail)
        => n is JsonValue v && v.TryGetValue(out bool b) ? b : throw fail();

    public static string String(JsonNode? n, Func<Exception> fail)
        => n is JsonValue v && v.TryGetValue(out string? s) ? s : throw fail();

    public static Vector3 Vector(JsonNode? n, Func<Exception> fail)
    {
        if (n is not JsonArray a || a.Count != 3) throw fail();
        var r = new Vector3(Float(a[0], fail), Float(a[1], fail), Float(a[2], fail));
        // The wider limit in Float has been applied to each number by now. 200000 passes there and
        // is refused here, with the coordinate range in the message.
        if (Math.Abs(r.X) > MaxCoordinate || Math.Abs(r.Y) > MaxCoordinate || Math.Abs(r.Z) > MaxCoordinate) throw Bounded(fail, $"with each number within ±{MaxCoordinate:0}");
        return r;
    }

    /// <summary>An enumeration by name ("isBonusLevel") or by its stored number (2).</summary>
    public static T Enum<T>(JsonNode? n, Func<Exception> fail) where T : struct, System.Enum
    {
        if (n is JsonValue v)
        {
            // T must have int as its underlying type: both IsDefined with an int and the cast from
            // a boxed int depend on it.
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) && System.Enum.IsDefined(typeof(T), i)) return (T)(object)i;
            // TryParse also takes digits and comma-separated names. The int test refuses "2" in
            // quotes, and IsDefined refuses a combination whose value has no name. Names are
            // case-sensitive.
            if (v.TryGetValue(out string? s) && System.Enum.TryParse<T>(s, false, out var e) && System.Enum.IsDefined(e) && !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return e;
        }
        throw fail();
    }
}

/// <summary>
/// Reads and checks level files. Each placed object's kind must be registered in
/// <see cref="LevelObjectKinds"/>; its own fields are checked by the kind.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// Keys every kind accepts; Parse refuses any other key that the kind does not list in its
    /// Fields.
    /// </summary>
    private static readonly HashSet<string> PlacementKeys = new() { "kind", "name", "position", "rotation", "scale" };

    // Sane bounds: the shipped levels use a tenth of each or less.
    public const long MaxFileBytes = 4 << 20;
    public const int MaxTrackPoints = 1000;
    public const int MaxObjects = 4000;
    public const float MaxBend = 10f;
    /// <summary>
    /// Applied to the size without its sign, so -2 mirrors an object and is allowed, while 0 is
    /// not.
    /// </summary>
    public const float MinScale = 0.01f, MaxScale = 100f;
    public const float MinFieldOfView = 5f, MaxFieldOfView = 150f;

    /// <summary>
    /// Reads a level file the game will play: <see cref="Parse"/>, then <see cref="CheckCanEnd"/>.
    /// Throws <see cref="LevelFormatException"/> with one line naming the file and entry.
    /// </summary>
    public static LevelDefinition Read(string file, string text)
    {
        // Tested before parsing, so an oversized text never becomes a JSON tree. 4 << 20 is
        // 4194304, and shifting back by 20 gives the 4 in the message.
        if (text.Length > MaxFileBytes) throw new LevelFormatException($"{file}: larger than {MaxFileBytes >> 20} MB, not a level file");
        var def = Parse(file, text);
        CheckCanEnd(def);
        return def;
    }

    /// <summary>
    /// A level ends at its finish: it needs exactly one, on the track (within half the finish's
    /// width of it) and before the track's end, or the pack swims to the end and waits for ever.
    /// </summary>
    public static void CheckCanEnd(LevelDefinition def)
    {
        var finishes = def.objects.Where(e => e.Kind == FinishKinds.Kind).ToList();
        if (finishes.Count == 0) throw new LevelFormatException($"{def.File}: no \"{FinishKinds.Kind}\" object; the level could never end");
        if (finishes.Count > 1) throw finishes[1].Fail($"a second finish (the first is objects[{finishes[0].Index}]); a level has exactly one");
        var finish = finishes[0];
        // Measured on straight lines between the control points, since no spline exists yet.
        // ContentCheck.CheckFinish measures again on the built track, with its own limit of 1
        // unit.
        var (along, off, length) = Project(def.track, finish.Position);
        float reach = finish.Float("width", FinishKinds.DefaultWidth) / 2;
        // Project never returns more than the track's length, so a finish beyond the end gives a
        // difference of 0 and is caught here too. On a track 500 long, a finish at 499.5 leaves
        // 0.5 and is refused.
        if (length - along < 1f)
            throw finish.Fail($"lies at or past the end of the track ({length:0.#} m long); the pack could never cross it");
        if (off > reach)
            throw finish.Fail($"lies {off:0.#} m from the track, beyond half its width ({reach:0.#} m); the pack could never cross it");
    }

    // Distance along the track's polyline of the point nearest to p, how far p is from it, and the polyline's length.
    private static (float Along, float Off, float Length) Project(List<Vector3> track, Vector3 p)
    {
        float best = float.MaxValue, bestAlong = 0, length = 0;
        for (int i = 1; i < track.Count; i++)
        {
            var a = track[i - 1];
            var ab = track[i] - a;
            float seg = ab.Length();
            // Share of the segment at which p projects, clamped to its two ends. From (0,0,0) to
            // (0,0,10) with p at (3,0,4), u is 40 / 100 = 0.4, the nearest point is (0,0,4) and d
            // is 3.
            float u = Math.Clamp(Vector3.Dot(p - a, ab) / (seg * seg), 0f, 1f);
            float d = Vector3.Distance(a + ab * u, p);
            // Here length is still the distance to the start of this segment, so it must be added
            // to only afterwards. With 20 before the segment, the example gives 24. On a tie the
            // earlier segment wins.
            if (d < best) { best = d; bestAlong = length + u * seg; }
            length += seg;
        }
        return (bestAlong, best, length);
    }

    public static LevelDefinition Parse(string file, string text)
    {
        JsonNode? rootNode;
        // Comments and trailing commas are accepted. The parser counts lines from 0, so the
        // message adds 1.
        try { rootNode = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LevelFormatException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e); }
        if (rootNode is not JsonObject root) throw new LevelFormatException($"{file}: the file must hold one JSON object");

        LevelFormatException Top(string what) => new($"{file}: {what}");
        var def = new LevelDefinition { File = file };
        // The only enumeration a level must give; the two below have defaults. In these tests a
        // JSON null counts as absent, because the indexer returns null for it.
        def.levelType = root["levelType"] is { } lt ? LevelJson.Enum<LevelType>(lt, () => Top($"\"levelType\" must be one of {string.Join(", ", Enum.GetNames<LevelType>())}")) : throw Top("missing \"levelType\"");
        def.skyBoxType = root["skyBoxType"] is { } st ? LevelJson.Enum<SkyBoxType>(st, () => Top($"\"skyBoxType\" must be one of {string.Join(", ", Enum.GetNames<SkyBoxType>())}")) : SkyBoxType.Type1;
        def.endButtonEvent = root["endButtonEvent"] is { } eb ? LevelJson.Enum<EndButtonEvent>(eb, () => Top("\"endButtonEvent\" must be MergeShark")) : EndButtonEvent.MergeShark;
        def.bendCurvatureSizeValue = root["bendCurvatureSizeValue"] is { } bc ? LevelJson.Float(bc, () => Top("\"bendCurvatureSizeValue\" must be a number")) : 0f;
        if (Math.Abs(def.bendCurvatureSizeValue) > MaxBend) throw Top($"\"bendCurvatureSizeValue\" must lie within ±{MaxBend:0}");

        if (root["track"] is not JsonArray track) throw Top("missing \"track\" (a list of at least two [x, y, z] control points)");
        if (track.Count > MaxTrackPoints) throw Top($"\"track\" has {track.Count} points; at most {MaxTrackPoints}");
        for (int i = 0; i < track.Count; i++) def.track.Add(LevelJson.Vector(track[i], () => Top($"track[{i}] must be [x, y, z]")));
        if (def.track.Count < 2) throw Top("\"track\" needs at least two control points");
        for (int i = 1; i < def.track.Count; i++)
            if (Vector3.DistanceSquared(def.track[i], def.track[i - 1]) < 1e-6f) throw Top($"track[{i}] repeats the point before it");

        // The whole block is optional, and a missing position or rotation becomes zero. The else
        // branch catches a value of another type, while null is taken as absent.
        if (root["playerSpown"] is JsonObject sp)
        {
            def.spawnPosition = sp["position"] is { } p ? LevelJson.Vector(p, () => Top("playerSpown.position must be [x, y, z]")) : Vector3.Zero;
            def.spawnRotation = sp["rotation"] is { } r ? LevelJson.Vector(r, () => Top("playerSpown.rotation must be [x, y, z]")) : Vector3.Zero;
        }
        else if (root["playerSpown"] != null) throw Top("\"playerSpown\" must be an object with \"position\" and \"rotation\"");

        if (root["tutorialCam"] is JsonObject tc)
        {
            if (tc["position"] is { } p) def.tutorialCamPosition = LevelJson.Vector(p, () => Top("tutorialCam.position must be [x, y, z]"));
            if (tc["rotation"] is { } r) def.tutorialCamRotation = LevelJson.Vector(r, () => Top("tutorialCam.rotation must be [x, y, z]"));
            if (tc["fieldOfView"] is { } f) def.tutorialCamFieldOfView = LevelJson.Float(f, () => Top("tutorialCam.fieldOfView must be a number"));
            // Tested after the optional read, so it also runs on the default of 40, which lies
            // within the limits.
            if (def.tutorialCamFieldOfView < MinFieldOfView || def.tutorialCamFieldOfView > MaxFieldOfView)
                throw Top($"tutorialCam.fieldOfView must lie between {MinFieldOfView:0} and {MaxFieldOfView:0} degrees");
        }
        else if (root["tutorialCam"] != null) throw Top("\"tutorialCam\" must be an object");

        // Parse accepts a file without objects, but Read then refuses it in CheckCanEnd because
        // there is no finish.
        if (root["objects"] is JsonArray objects)
        {
            if (objects.Count > MaxObjects) throw Top($"\"objects\" has {objects.Count} entries; at most {MaxObjects}");
            for (int i = 0; i < objects.Count; i++)
            {
                if (objects[i] is not JsonObject o) throw Top($"objects[{i}] must be an object");
                // There is no entry to call Fail on until the kind is known, so errors up to here
                // go through Top with the index written out.
                if (o["kind"] is not JsonValue kv || !kv.TryGetValue(out string? kind) || kind.Length == 0) throw Top($"objects[{i}]: missing \"kind\"");
                var entry = new LevelObjectEntry(file, i, kind, o);
                if (!LevelObjectKinds.TryGet(kind, out var k)) throw entry.Fail($"unknown kind; known kinds: {string.Join(", ", LevelObjectKinds.Names)}");
                entry.Name = o["name"] is { } n ? LevelJson.String(n, () => entry.Fail("\"name\" must be text")) : null;
                entry.Position = o["position"] is { } pos ? LevelJson.Vector(pos, () => entry.Fail("\"position\" must be [x, y, z]")) : throw entry.Fail("missing \"position\"");
                entry.Rotation = o["rotation"] is { } rot ? LevelJson.Vector(rot, () => entry.Fail("\"rotation\" must be [x, y, z]")) : Vector3.Zero;
                entry.Scale = o["scale"] is { } sc ? LevelJson.Vector(sc, () => entry.Fail("\"scale\" must be [x, y, z]")) : Vector3.One;
                if (!ScaleOk(entry.Scale.X) || !ScaleOk(entry.Scale.Y) || !ScaleOk(entry.Scale.Z))
                    throw entry.Fail($"\"scale\" must have each number between {MinScale} and {MaxScale:0} (or the same below 0)");
                // Refusing unknown keys makes a misspelt field an error instead of a silently used
                // default.
                foreach (var key in o.Select(p => p.Key))
                    if (!PlacementKeys.Contains(key) && !k.Fields.Contains(key))
                        throw entry.Fail($"unknown field \"{key}\"" + (k.Fields.Count > 0 ? $"; this kind takes {string.Join(", ", k.Fields)}" : "; this kind takes no fields"));
                // Runs last, so the kind's own check sees an entry with its placement read and its
                // field names already accepted.
                k.Validate?.Invoke(entry);
                def.objects.Add(entry);
            }
        }
        else if (root["objects"] != null) throw Top("\"objects\" must be a list");
        return def;
    }

    private static bool ScaleOk(float s) => Math.Abs(s) >= MinScale && Math.Abs(s) <= MaxScale;
}
