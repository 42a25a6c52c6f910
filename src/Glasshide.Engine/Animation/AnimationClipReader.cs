/*
 * Turns the JSON of a clip into an AnimationClip, gathering problems in one list instead of
 * stopping at the first. Read creates a reader for a single clip and calls ReadClip, which checks
 * the top-level fields and passes each list entry to ReadTrack or ReadEvent. Those return null
 * after recording an error, and ReadTrack hands its keys to ReadKey. The clip is built last, from
 * the parsed tracks and events, because its length may depend on the latest of their times. Read
 * throws if the list holds anything at the end.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glasshide.Engine.Data;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Animation;

/// <summary>
/// Reads a clip from scene data:
/// <code>
/// { "length": 0.8, "loop": false,
///   "tracks": [ { "path": "Arm", "property": "rotation", "interpolation": "smooth",
///                 "keys": [[0, 0, 0, 0], [0.4, -30, 0, 0]] },
///               { "path": "Flash", "property": "active", "keys": [[0, true], [0.1, false]] },
///               { "path": "Body", "property": "color", "keys": [[0, "#ffffff"], [0.5, 1, 0, 0, 1]] } ],
///   "events": [ { "time": 0.1, "method": "Fire" }, { "time": 0.5, "method": "SetEmpty", "arg": true } ] }
/// </code>
/// A key is its time in seconds followed by its value: x, y, z for positions and scales, Euler degrees for
/// rotations, true/false for the active flag, "#rrggbb" or r, g, b[, a] for colours. Without a length the clip
/// ends at its last key or event. Every problem is one error with the file and the JSON path.
/// </summary>
internal sealed class AnimationClipReader
{
    /// <summary>
    /// CheckKeys reports a field missing from these lists as an error and prints the list in its
    /// message, so a field newly read below must be added here too.
    /// </summary>
    private static readonly string[] ClipKeys = { "name", "length", "loop", "tracks", "events" };
    private static readonly string[] TrackKeys = { "path", "property", "interpolation", "keys" };
    private static readonly string[] EventKeys = { "time", "method", "arg", "component" };

    // A number written with one of these is an event's float argument; without, a whole number.
    private static readonly SearchValues<char> FractionMarks = SearchValues.Create(".eE");

    /// <summary>
    /// Shared by the whole read. Its count also works as a marker: a method that remembers the
    /// count before its checks can tell afterwards whether one of them failed.
    /// </summary>
    private readonly List<SceneDataError> errors = new();
    private readonly string file;

    private AnimationClipReader(string file) => this.file = file;

    /// <summary>Reads the clip written at <paramref name="at"/>; throws <see cref="SceneDataException"/> with every problem.</summary>
    public static AnimationClip Read(JsonElement json, DataOrigin at, string defaultName)
    {
        var reader = new AnimationClipReader(at.File);
        var clip = reader.ReadClip(json, at.JsonPath, defaultName);
        // ReadClip returns null only after recording an error, so the exception carries at least
        // one.
        if (reader.errors.Count > 0 || clip == null) throw new SceneDataException(reader.errors);
        clip.Origin = at;
        return clip;
    }

    private void Error(string path, string name, string message) => errors.Add(new SceneDataError(file, path, name, message));

    /// <summary>
    /// A checked track waiting for its clip, which cannot be constructed before the length is
    /// known. Value holds a flag in X as 0 or 1, a colour as r, g, b, a, and the other properties
    /// as x, y, z with W at 0.
    /// </summary>
    private readonly record struct PendingTrack(string Path, TrackProperty Property, Interpolation Interpolation, List<(float Time, Vector4 Value, bool IsFlag)> Keys, string JsonPath);

    /// <summary>
    /// Carries on with a fallback value after a bad field, so that one read can report problems in
    /// several places. The fallbacks never reach a clip, since a recorded error makes this return
    /// null.
    /// </summary>
    private AnimationClip? ReadClip(JsonElement json, string at, string defaultName)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(at, defaultName, "a clip is a JSON object with 'length', 'loop', 'tracks' and 'events' (or the path of a clip file)");
            return null;
        }
        CheckKeys(json, at, ClipKeys, "a clip");

        string name = defaultName;
        if (json.TryGetProperty("name", out var n))
        {
            if (n.ValueKind == JsonValueKind.String) name = n.GetString()!;
            else Error(at + ".name", "name", "a clip's name is a text");
        }
        bool loop = false;
        if (json.TryGetProperty("loop", out var l))
        {
            if (l.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = l.GetBoolean();
            else Error(at + ".loop", "loop", "'loop' is true or false");
        }
        // Stays null both when the field is absent and when it is bad; the bad case has recorded
        // an error, so no clip is made with a derived length in its place.
        float? length = null;
        if (json.TryGetProperty("length", out var len))
        {
            if (SceneNumbers.TryRead(len, out float f) && f > 0f) length = f;
            else Error(at + ".length", "length", $"a clip's length is a number of seconds above 0, not {ValueConverter.Describe(len)}");
        }

        var tracks = new List<PendingTrack>();
        if (json.TryGetProperty("tracks", out var ts))
        {
            if (ts.ValueKind != JsonValueKind.Array) Error(at + ".tracks", "tracks", "'tracks' is a list of tracks");
            else
            {
                int i = 0;
                foreach (var t in ts.EnumerateArray())
                {
                    var track = ReadTrack(t, $"{at}.tracks[{i}]");
                    if (track is { } pt)
                    {
                        // AddTrack would throw on a repeated pair, without a JSON path; here it
                        // becomes an ordinary error at the second track. Paths compare by exact
                        // case, so 'Arm' and 'arm' are two tracks.
                        if (tracks.Exists(x => x.Path == pt.Path && x.Property == pt.Property))
                            Error(pt.JsonPath, pt.Path, $"a second {Lower(pt.Property)} track on '{pt.Path}'");
                        else tracks.Add(pt);
                    }
                    // Counts rejected entries too, so the index in an error path is the entry's
                    // place in the JSON list.
                    i++;
                }
            }
        }

        var events = new List<(AnimationEvent Event, string JsonPath)>();
        if (json.TryGetProperty("events", out var es))
        {
            if (es.ValueKind != JsonValueKind.Array) Error(at + ".events", "events", "'events' is a list of events");
            else
            {
                int i = 0;
                foreach (var e in es.EnumerateArray())
                {
                    var ev = ReadEvent(e, $"{at}.events[{i}]");
                    if (ev != null) events.Add((ev, $"{at}.events[{i}]"));
                    i++;
                }
            }
        }

        // Finds the latest time used: keys at 0 and 0.4 with an event at 0.5 give 0.5. Tracks and
        // events that were rejected are not in the lists and do not count.
        float end = 0f;
        foreach (var t in tracks) foreach (var k in t.Keys) end = MathF.Max(end, k.Time);
        foreach (var e in events) end = MathF.Max(end, e.Event.Time);
        // A single pose at time 0 still needs a length to play over.
        float clipLength = length ?? (end > 0f ? end : 1f);
        // A derived length is never shorter than the last time, so only a written one can fail
        // here: length 0.8 with a key at 1 is an error.
        if (length.HasValue && end > clipLength + 1e-6f)
            Error(at + ".length", "length", $"the clip is {clipLength} s long but has a key or event at {end} s");
        // Rejected tracks and events are already missing from the lists, so a clip built past this
        // point would be incomplete.
        if (errors.Count > 0) return null;

        var clip = new AnimationClip(clipLength, loop, name);
        foreach (var t in tracks)
        {
            var track = clip.AddTrack(t.Path, t.Property, t.Interpolation);
            track.Origin = new DataOrigin(file, t.JsonPath + ".path");
            foreach (var k in t.Keys)
            {
                // Unpacks the vector as ReadKey packed it. Rotations take the last arm with
                // positions and scales: they are still Euler degrees here, not quaternions.
                switch (t.Property)
                {
                    case TrackProperty.Active: track.AddKey(k.Time, k.Value.X > 0.5f); break;
                    case TrackProperty.Color: track.AddKey(k.Time, Color.FromVector4(k.Value)); break;
                    default: track.AddKey(k.Time, new Vector3(k.Value.X, k.Value.Y, k.Value.Z)); break;
                }
            }
        }
        foreach (var (e, path) in events)
        {
            // AddEvent makes a new event from these values, so the origin has to be set on the one
            // it returns, not on the parsed one.
            var added = clip.AddEvent(e.Time, e.Method, e.Argument, e.Component);
            added.Origin = new DataOrigin(file, path + ".method");
        }
        return clip;
    }

    private PendingTrack? ReadTrack(JsonElement t, string at)
    {
        if (t.ValueKind != JsonValueKind.Object)
        {
            Error(at, "track", "a track is an object with 'path', 'property', 'interpolation' and 'keys'");
            return null;
        }
        CheckKeys(t, at, TrackKeys, "a track");
        // Taken after CheckKeys, so an unknown field alone does not reject the track and its keys
        // are still checked; the recorded error fails the clip in the end.
        int before = errors.Count;

        string path = "";
        if (t.TryGetProperty("path", out var p))
        {
            if (p.ValueKind != JsonValueKind.String) Error(at + ".path", "path", "a track's path is a text (\"\" for the controller's own object)");
            else
            {
                path = p.GetString()!;
                if (path.StartsWith('/') || path.Contains('\\'))
                    Error(at + ".path", path, $"track path '{path}' must lead from the controller's object to one below it, like \"Arm/Hand\"");
            }
        }

        TrackProperty property = TrackProperty.Position;
        // A missing field leaves pr as an undefined element on which GetString would throw, so the
        // error names the text only when there is one.
        if (!t.TryGetProperty("property", out var pr) || pr.ValueKind != JsonValueKind.String || !TryEnum(pr.GetString()!, out property))
            Error(at + ".property", pr.ValueKind == JsonValueKind.String ? pr.GetString()! : "property",
                "a track's property is one of position, rotation, scale, active, color");

        Interpolation interpolation = Interpolation.Linear;
        // Leaving the field out is allowed and means linear; only a value that is present but not
        // understood is an error.
        if (t.TryGetProperty("interpolation", out var ip) && (ip.ValueKind != JsonValueKind.String || !TryEnum(ip.GetString()!, out interpolation)))
            Error(at + ".interpolation", ip.ValueKind == JsonValueKind.String ? ip.GetString()! : "interpolation",
                "a track's interpolation is one of linear, step, smooth");

        var keys = new List<(float, Vector4, bool)>();
        if (!t.TryGetProperty("keys", out var ks) || ks.ValueKind != JsonValueKind.Array || ks.GetArrayLength() == 0)
        {
            Error(at + ".keys", "keys", "a track needs a list of at least one key");
        }
        else if (errors.Count == before)
        {
            // Reached only when path, property and interpolation were accepted: the form of a key
            // depends on the property, so a wrong property would bring misleading errors on its
            // keys.
            int i = 0;
            // Lets the first key pass the order check. Equal times pass as well, so two keys may
            // share one moment.
            float last = float.NegativeInfinity;
            foreach (var k in ks.EnumerateArray())
            {
                string kAt = $"{at}.keys[{i}]";
                if (ReadKey(k, property, kAt) is { } key)
                {
                    if (key.Time < last) Error(kAt, "keys", $"keys are in time order, but {key.Time} s comes after {last} s");
                    // Moves on even after an order error, so one misplaced key is reported once:
                    // times 0, 0.5, 0.3, 0.4 give a single error, at 0.3.
                    last = key.Time;
                    keys.Add((key.Time, key.Value, property == TrackProperty.Active));
                }
                i++;
            }
        }
        if (errors.Count > before) return null;
        return new PendingTrack(path, property, interpolation, keys, at);
    }

    private (float Time, Vector4 Value)? ReadKey(JsonElement k, TrackProperty property, string at)
    {
        string shape = property switch
        {
            TrackProperty.Active => "[time, true or false]",
            TrackProperty.Color => "[time, \"#rrggbb\"] or [time, r, g, b(, a)]",
            TrackProperty.Rotation => "[time, pitch, yaw, roll] in degrees",
            _ => "[time, x, y, z]",
        };
        // The order of these tests matters: the length can be asked only of an array, and the
        // first element only once the array is known to have one.
        if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() < 2 || k[0].ValueKind != JsonValueKind.Number)
        {
            Error(at, "key", $"a {Lower(property)} key is {shape}");
            return null;
        }
        if (!SceneNumbers.TryRead(k[0], out float time) || time < 0f)
        {
            Error(at, "key", $"a key's time is a number of seconds, 0 or more, not {k[0].GetRawText()}");
            return null;
        }
        // The values after the time: [0.5, 1, 0, 0, 1] has 4, a colour with alpha.
        int count = k.GetArrayLength() - 1;
        switch (property)
        {
            case TrackProperty.Active:
                if (count == 1 && k[1].ValueKind is JsonValueKind.True or JsonValueKind.False)
                    return (time, new Vector4(k[1].GetBoolean() ? 1f : 0f, 0f, 0f, 0f));
                break;
            case TrackProperty.Color:
                if (count == 1 && k[1].ValueKind == JsonValueKind.String && Color.TryParseHex(k[1].GetString()!, out var c))
                    return (time, c.ToVector4());
                // A colour without alpha is opaque: [0.5, 1, 0, 0] becomes (1, 0, 0, 1). The
                // components are not held to a range here.
                if (count is 3 or 4 && Numbers(k, out var rgba))
                    return (time, new Vector4(rgba[0], rgba[1], rgba[2], count == 4 ? rgba[3] : 1f));
                break;
            default:
                if (count == 3 && Numbers(k, out var xyz)) return (time, new Vector4(xyz[0], xyz[1], xyz[2], 0f));
                break;
        }
        Error(at, "key", $"a {Lower(property)} key is {shape}");
        return null;
    }

    /// <summary>
    /// Reads what follows the time, hence the shift by one. The result is as long as the key makes
    /// it, so callers check the count before they index it; after false the array may be only
    /// partly filled.
    /// </summary>
    private static bool Numbers(JsonElement k, out float[] values)
    {
        values = new float[k.GetArrayLength() - 1];
        for (int i = 0; i < values.Length; i++)
        {
            var x = k[i + 1];
            if (!SceneNumbers.TryRead(x, out values[i])) return false;
        }
        return true;
    }

    private AnimationEvent? ReadEvent(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(at, "event", "an event is an object with 'time', 'method' and optionally 'arg' and 'component'");
            return null;
        }
        CheckKeys(e, at, EventKeys, "an event");
        // As in ReadTrack, counted after the field check, so an unknown field does not by itself
        // drop the event, though it still fails the clip.
        int before = errors.Count;
        float time = 0f;
        if (!e.TryGetProperty("time", out var t) || !SceneNumbers.TryRead(t, out time) || time < 0f)
            Error(at + ".time", "time", "an event's time is a number of seconds, 0 or more");
        string method = "";
        if (!e.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(m.GetString()))
            Error(at + ".method", "method", "an event names the public behaviour method it calls in 'method'");
        else method = m.GetString()!;
        object? argument = null;
        // An absent argument stays null, whereas a written null falls to the default case and is
        // an error.
        if (e.TryGetProperty("arg", out var a))
        {
            switch (a.ValueKind)
            {
                case JsonValueKind.Number:
                    string raw = a.GetRawText();
                    argument = raw.AsSpan().IndexOfAny(FractionMarks) < 0 && a.TryGetInt32(out int i) ? i : a.GetSingle();
                    break;
                case JsonValueKind.String: argument = a.GetString(); break;
                case JsonValueKind.True or JsonValueKind.False: argument = a.GetBoolean(); break;
                default: Error(at + ".arg", "arg", $"an event's argument is a number, a text or true/false, not {ValueConverter.Describe(a)}"); break;
            }
        }
        string? component = null;
        if (e.TryGetProperty("component", out var c))
        {
            if (c.ValueKind == JsonValueKind.String) component = c.GetString();
            else Error(at + ".component", "component", "'component' is the type name of a behaviour");
        }
        if (errors.Count > before) return null;
        return new AnimationEvent(time, method, argument, component);
    }

    /// <summary>
    /// Records each unknown field and lets the caller go on. Names compare by exact case, so 'Loop'
    /// is reported although 'loop' is known. Enumerating throws on anything but an object, so
    /// callers test the kind first.
    /// </summary>
    private void CheckKeys(JsonElement o, string at, string[] known, string what)
    {
        foreach (var p in o.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
                Error($"{at}.{p.Name}", p.Name, $"{what} has {string.Join(", ", known.Select(k => $"'{k}'"))}, not '{p.Name}'");
        }
    }

    /// <summary>
    /// Enum.TryParse also accepts numeric text, so one starting with a digit, such as "1", is
    /// refused before it could pick a member by value, and IsDefined drops results that match no
    /// member. Case is ignored: "Smooth" equals "smooth".
    /// </summary>
    private static bool TryEnum<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        return text.Length > 0 && !char.IsDigit(text[0]) && Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    /// <summary>
    /// The invariant culture keeps the names in messages the same under any system language.
    /// </summary>
    private static string Lower(TrackProperty p) => p.ToString().ToLower(CultureInfo.InvariantCulture);
}
