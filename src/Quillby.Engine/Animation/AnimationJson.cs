/*
 * Builds an AnimationClip or an AnimatorController from JSON text. ReadClip and ReadController
 * each hand Read a function that walks the root element; Read parses the text, keeps the document
 * open for that walk and disposes it afterwards. The helpers below throw FormatException with the
 * place in the file, and Read alone adds the source name and turns it into InvalidDataException.
 * Sprite, sound and clip names are resolved during the walk through the caller's lookups, so a
 * finished object holds no JSON elements.
 */
using System.Numerics;
using System.Text.Json;

namespace Quillby.Engine;

/// <summary>
/// The JSON forms of clips and controllers. Keys are compact arrays, time first:
/// <code>
/// { "length": 1.2, "loop": false,
///   "tracks": [ { "path": "Tail", "rotation": [[0, 0], [0.6, 25], [1.2, 0]] },
///               { "path": "", "position": [[0, 0, 0], [0.3, 0, 0.5]] },       // [t, x, y] or [t, x, y, z]
///               { "path": "Body", "scale": [[0, 1], [0.3, 1.1, 0.9]] },       // [t, s], [t, x, y] or [t, x, y, z]
///               { "path": "Eyes", "alpha": [[0, 1], [0.1, 0]] },
///               { "path": "Eyes", "sprite": [[0, "eyes_open"], [0.5, "eyes_shut"]] } ],
///   "events": [ { "time": 0.2, "function": "PlayAudio", "clip": "sounds/effects/meow.ogg" },
///               { "time": 1.2, "function": "EndAnimation" } ] }                // or "string": "..", "number": 2
///
/// { "triggers": ["Wave"], "bools": { "Exit": false },
///   "layers": [ { "name": "Base Layer", "default": "Idle",
///                 "states": [ { "name": "Idle", "clip": "idle" },
///                             { "name": "Wave", "clip": "wave", "then": "Idle" } ],   // back to Idle at the clip's end
///                 "any": [ { "to": "Wave", "when": ["Wave"] } ] } ] }                   // "!Exit" tests a bool for false
/// </code>
/// A controller with one layer may put "default", "states" and "any" at the top instead of "layers".
/// Every problem is reported as an <see cref="InvalidDataException"/> that names the source and the place in it.
/// </summary>
internal static class AnimationJson
{
    /// <summary>Hand-written clips are a few kilobytes; a file far larger is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Serves as the list of allowed names, the exactly-one check and the error text of ReadTrack.
    /// A name added here also needs its own cases in ReadTrack's two switches, or it would be read
    /// as alpha with one value per key.
    /// </summary>
    private static readonly string[] TrackProperties = ["position", "rotation", "scale", "alpha", "sprite"];

    /// <summary>
    /// Only the name, length and loop have defaults of their own; missing tracks or events read as
    /// empty lists. A missing length goes on as null, and the clip then takes the time of its last
    /// key or event.
    /// </summary>
    public static AnimationClip ReadClip(string json, string source, string defaultName, AnimationAssets assets) =>
        Read(json, source, root =>
        {
            Allow(root, "clip", "name", "length", "loop", "tracks", "events");
            var name = OptionalString(root, "name", "clip") ?? defaultName;
            var tracks = Items(root, "tracks").Select((t, i) => ReadTrack(t, $"tracks[{i}]", assets)).ToList();
            var events = Items(root, "events").Select((e, i) => ReadEvent(e, $"events[{i}]", assets)).ToList();
            var length = root.TryGetProperty("length", out var l) ? Number(l, "length") : (float?)null;
            var loop = root.TryGetProperty("loop", out var lp) && Bool(lp, "loop");
            // The constructor checks what needs the whole clip, such as an event at 1.2 in a clip
            // of length 1. Its ArgumentException is translated because Read does not catch that
            // type.
            try { return new AnimationClip(name, length, loop, tracks, events); }
            catch (ArgumentException e) { throw new FormatException(e.Message); }
        });

    /// <summary>
    /// Parameters are added first, then the layers, either from "layers" or from the root itself
    /// read as a single layer. The clips lookup returns null for an unknown name, which ReadLayer
    /// reports as an error.
    /// </summary>
    public static AnimatorController ReadController(string json, string source, string defaultName, Func<string, AnimationClip?> clips) =>
        Read(json, source, root =>
        {
            Allow(root, "controller", "name", "triggers", "bools", "layers", "default", "states", "any");
            var controller = new AnimatorController(OptionalString(root, "name", "controller") ?? defaultName);
            foreach (var t in Items(root, "triggers")) controller.AddTrigger(String(t, "triggers"));
            if (root.TryGetProperty("bools", out var bools))
            {
                if (bools.ValueKind != JsonValueKind.Object) throw new FormatException("bools must map names to their starting values");
                foreach (var b in bools.EnumerateObject()) controller.AddBool(b.Name, Bool(b.Value, $"bools.{b.Name}"));
            }
            if (root.TryGetProperty("layers", out _))
            {
                if (root.TryGetProperty("states", out _)) throw new FormatException("give either layers or states, not both");
                var i = 0;
                foreach (var layer in Items(root, "layers"))
                {
                    Allow(layer, $"layers[{i}]", "name", "default", "states", "any");
                    // An unnamed layer is named by its index, so the first becomes "Layer 0".
                    ReadLayer(controller.AddLayer(OptionalString(layer, "name", $"layers[{i}]") ?? $"Layer {i}"), layer, $"layers[{i}]", clips);
                    i++;
                }
            }
            else ReadLayer(controller.AddLayer(), root, "", clips);
            // Must come after the triggers, bools and layers are in, so that the check sees the
            // complete controller.
            if (controller.FindProblem() is { } problem) throw new FormatException(problem);
            return controller;
        });

    /// <summary>
    /// The elements given to the read function are valid only until it returns, because the
    /// document is disposed then. The result must therefore be fully built, with no lazy query over
    /// elements left in it.
    /// </summary>
    private static T Read<T>(string json, string source, Func<JsonElement, T> read)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            // Looking up a property on anything but an object throws InvalidOperationException,
            // which is not caught here, so the kind is checked first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level must be an object");
            return read(doc.RootElement);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the 1 added.
            throw new InvalidDataException($"{source}: not valid JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>
    /// A track animates one property of one object, so moving and turning "Tail" takes two tracks
    /// with the same path. A missing path reads as "", as when it is written out empty.
    /// </summary>
    private static AnimationTrack ReadTrack(JsonElement t, string where, AnimationAssets assets)
    {
        Allow(t, where, ["path", .. TrackProperties]);
        var path = OptionalString(t, "path", where) ?? "";
        var given = TrackProperties.Where(p => t.TryGetProperty(p, out _)).ToArray();
        if (given.Length != 1) throw new FormatException($"{where} must key exactly one of {string.Join(", ", TrackProperties)}");
        var property = given[0];
        var keys = Items(t, property, where).ToArray();
        // Items returns an empty list for an empty array, so a track without keys has to be
        // refused here.
        if (keys.Length == 0) throw new FormatException($"{where}.{property} has no keys");
        where = $"{where}.{property}";

        if (property == "sprite")
        {
            // Checked before the keys are read, so a sprite track needs a lookup even if its keys
            // are all null.
            if (assets.Sprites is null) throw new FormatException($"{where} names sprites, but no sprite lookup was given");
            return AnimationTrack.Sprite(path, keys.Select((k, i) =>
            {
                var at = $"{where}[{i}]";
                var parts = Key(k, at, 2, 2);
                // A null in the file is a real key that sets no sprite. It is kept apart from a
                // null returned by the lookup, which means an unknown name and is an error.
                if (parts[1].ValueKind == JsonValueKind.Null) return (Number(parts[0], at), (Sprite?)null);
                var name = String(parts[1], at);
                return (Number(parts[0], at), assets.Sprites(name) ?? throw new FormatException($"{at} names sprite '{name}', which is not known"));
            }).ToArray());
        }

        // The fewest and most values a key may hold, not counting its time. Position takes 2 to 3,
        // so with the time its arrays have 3 to 4 entries.
        var (min, max) = property switch { "position" => (2, 3), "scale" => (1, 3), _ => (1, 1) };
        var width = 0;
        var values = new List<(float, Vector3)>();
        for (var i = 0; i < keys.Length; i++)
        {
            var at = $"{where}[{i}]";
            var parts = Key(keys[i], at, min + 1, max + 1);
            // Zero means no key has been read yet, which is unambiguous because each key has at
            // least one value. The first key fixes the width for the track: a position key [0, 0,
            // 0] followed by [0.3, 0, 0.5, 1] fails with 3 values against 2.
            if (width == 0) width = parts.Length - 1;
            else if (parts.Length - 1 != width) throw new FormatException($"{at} has {parts.Length - 1} values where the first key has {width}");
            var v = parts.Skip(1).Select(p => Number(p, at)).ToArray();
            // Components not given are filled with 0, so a scale key [0.3, 1.1] is stored as (1.1,
            // 0, 0). The width passed on to Numbers is what tells a filled zero from a written
            // one.
            values.Add((Number(parts[0], at), new Vector3(v[0], v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0)));
        }
        var kind = property switch
        {
            "position" => AnimatedProperty.Position,
            "rotation" => AnimatedProperty.Rotation,
            "scale" => AnimatedProperty.Scale,
            _ => AnimatedProperty.Alpha,
        };
        try { return AnimationTrack.Numbers(path, kind, width, values); }
        catch (ArgumentException e) { throw new FormatException($"{where}: {e.Message}"); }
    }

    /// <summary>
    /// The time is only checked to be a number here; the clip's constructor refuses one below 0 or
    /// past the clip's length.
    /// </summary>
    private static AnimationEvent ReadEvent(JsonElement e, string where, AnimationAssets assets)
    {
        Allow(e, where, "time", "function", "clip", "string", "number");
        var time = Number(Required(e, "time", where), $"{where}.time");
        var function = String(Required(e, "function", where), $"{where}.function");
        // Presence counts, not the value: "clip": null is an event of kind Clip with no clip,
        // while leaving the property out gives an event of kind None. The two can reach different
        // methods on a component.
        var arguments = new[] { "clip", "string", "number" }.Where(a => e.TryGetProperty(a, out _)).ToArray();
        if (arguments.Length > 1) throw new FormatException($"{where} has more than one argument; an event takes one");
        if (arguments.Length == 0) return new AnimationEvent(time, function);
        var value = e.GetProperty(arguments[0]);
        var at = $"{where}.{arguments[0]}";
        switch (arguments[0])
        {
            case "clip":
                // Comes before the lookup is needed, so an event with a null clip loads even when
                // no sound lookup was given.
                if (value.ValueKind == JsonValueKind.Null) return AnimationEvent.WithClip(time, function, null);
                var name = String(value, at);
                if (assets.Sounds is null) throw new FormatException($"{at} names a sound, but no sound lookup was given");
                return AnimationEvent.WithClip(time, function, assets.Sounds(name) ?? throw new FormatException($"{at} names sound '{name}', which is not known"));
            case "string":
                return AnimationEvent.WithString(time, function, String(value, at));
            default:
                return AnimationEvent.WithNumber(time, function, Number(value, at));
        }
    }

    /// <summary>
    /// Fills a layer the controller has already created. The caller has checked the element's
    /// property names; an empty where means the layer is the root object itself.
    /// </summary>
    private static void ReadLayer(AnimatorLayer layer, JsonElement l, string where, Func<string, AnimationClip?> clips)
    {
        // Keeps places readable in both forms: "layers[0].states[2]" for a listed layer,
        // "states[2]" for the root.
        var prefix = where.Length == 0 ? "" : where + ".";
        layer.DefaultState = OptionalString(l, "default", where);
        var i = 0;
        foreach (var s in Items(l, "states", where))
        {
            var at = $"{prefix}states[{i++}]";
            Allow(s, at, "name", "clip", "speed", "then", "transitions");
            var name = String(Required(s, "name", at), $"{at}.name");
            // Stays null when the state names no clip, which is allowed; a name the lookup does
            // not know is not.
            AnimationClip? clip = null;
            if (OptionalString(s, "clip", at) is { } clipName)
                clip = clips(clipName) ?? throw new FormatException($"{at} plays clip '{clipName}', which is not known");
            var speed = s.TryGetProperty("speed", out var sp) ? Number(sp, $"{at}.speed") : 1f;
            if (!(speed > 0)) throw new FormatException($"{at}.speed must be above 0");
            var state = layer.AddState(name, clip, speed);
            var j = 0;
            foreach (var t in Items(s, "transitions", at)) state.Transitions.Add(ReadTransition(t, $"{at}.transitions[{j++}]"));
            // Shorthand for a transition at the clip's end. It is added after the listed
            // transitions, so it stands last in the state's list.
            if (OptionalString(s, "then", at) is { } then) state.Transitions.Add(AnimatorTransition.AtEnd(then));
        }
        i = 0;
        foreach (var t in Items(l, "any", where)) layer.AnyStateTransitions.Add(ReadTransition(t, $"{prefix}any[{i++}]"));
    }

    /// <summary>
    /// The target is kept as a name and not looked up, so a transition may lead to a state that
    /// comes later in the file.
    /// </summary>
    private static AnimatorTransition ReadTransition(JsonElement t, string where)
    {
        Allow(t, where, "to", "when", "exitTime");
        var to = String(Required(t, "to", where), $"{where}.to");
        // A leading "!" is cut off and negates the condition: ["Wave", "!Exit"] becomes a
        // condition on Wave and a negated one on Exit. Without "when" the list is empty.
        var conditions = Items(t, "when", where).Select(c => String(c, $"{where}.when"))
            .Select(c => c.StartsWith('!') ? AnimatorCondition.Not(c[1..]) : new AnimatorCondition(c)).ToArray();
        float? exit = t.TryGetProperty("exitTime", out var e) ? Number(e, $"{where}.exitTime") : null;
        return new AnimatorTransition(to, conditions, exit);
    }

    /// <summary>
    /// Splits a key into its time and values. Unlike the counts in ReadTrack, min and max include
    /// the time.
    /// </summary>
    private static JsonElement[] Key(JsonElement k, string at, int min, int max)
    {
        if (k.ValueKind != JsonValueKind.Array) throw new FormatException($"{at} must be an array: [time, value...]");
        var parts = k.EnumerateArray().ToArray();
        if (parts.Length < min || parts.Length > max)
            throw new FormatException($"{at} has {parts.Length} entries; it needs {(min == max ? $"{min}" : $"{min} to {max}")}, the time first");
        return parts;
    }

    /// <summary>
    /// A missing list reads as empty, which makes lists optional throughout; one that is present
    /// but null or of another kind is an error.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement obj, string name, string where = "")
    {
        if (!obj.TryGetProperty(name, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"{(where.Length == 0 ? "" : where + ".")}{name} must be an array");
        return v.EnumerateArray().ToArray();
    }

    /// <summary>
    /// Run on an element before its properties are looked up, since a lookup on a non-object would
    /// throw an exception Read does not translate. Names are compared exactly, so a misspelt or
    /// differently cased property is reported instead of being silently ignored.
    /// </summary>
    private static void Allow(JsonElement obj, string where, params string[] names)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} must be an object");
        foreach (var p in obj.EnumerateObject())
            if (!names.Contains(p.Name)) throw new FormatException($"{where} has '{p.Name}', which is not one of {string.Join(", ", names)}");
    }

    /// <summary>
    /// Tests presence only; a property written as null passes here and is refused by String or
    /// Number.
    /// </summary>
    private static JsonElement Required(JsonElement obj, string name, string where) =>
        obj.TryGetProperty(name, out var v) ? v : throw new FormatException($"{where} needs '{name}'");

    /// <summary>
    /// Null means the property is absent. An explicit null in the file is an error, as is any other
    /// value that is not a string.
    /// </summary>
    private static string? OptionalString(JsonElement obj, string name, string where) =>
        obj.TryGetProperty(name, out var v) ? String(v, $"{where}.{name}") : null;

    private static string String(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{at} must be a string");

    /// <summary>
    /// The kind is tested first because GetSingle throws on other kinds. The finite test catches
    /// numbers too large for a float, such as 1e39, which read as infinity.
    /// </summary>
    private static float Number(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw new FormatException($"{at} must be a number");

    private static bool Bool(JsonElement v, string at) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{at} must be true or false"),
    };
}
