/*
 * Turns the small JSON shapes that asset recipes are built from into checked values: a kind with
 * its value, bounded numbers, vectors and colours. The checking helpers return a usable value or
 * throw what the context's Fail builds, so a caller such as the mesh factory goes on without
 * testing results. Vectors pass through the fixed-length number reader, and the text key lets a
 * factory find what it has already made or checked. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Rendering;

/// <summary>Small checks shared by the drawing asset factories, each failing with one clear error.</summary>
internal static class RecipeReader
{
    /// <summary>The single "kind": value pair of a recipe object such as {"box": [1, 2, 1]}.</summary>
    public static (string Kind, JsonElement Value) Single(JsonElement v, AssetContext ctx, string what, IReadOnlySet<string>? extraKeys = null)
    {
        string? kind = null;
        JsonElement value = default;
        foreach (var p in v.EnumerateObject())
        {
            // Skipped before the kind test, so extra keys may stand before or after the kind.
            if (extraKeys != null && extraKeys.Contains(p.Name)) continue;
            // A kind written twice fails here too, because EnumerateObject yields duplicate
            // properties.
            if (kind != null) throw ctx.Fail(p.Name, $"a {what} recipe names one kind, not both '{kind}' and '{p.Name}'");
            kind = p.Name;
            value = p.Value;
        }
        if (kind == null) throw ctx.Fail(what, $"the {what} recipe is empty");
        return (kind, value);
    }

    public static float Positive(float value, string name, AssetContext ctx)
    {
        // Written as a negated comparison so that NaN fails; value <= 0 would let it past this
        // test.
        if (!(value > 0) || !SceneNumbers.InRange(value)) throw ctx.Fail(name, $"'{name}' must be above 0 and at most {SceneLimits.MaxNumber:#,0}, not {value}");
        return value;
    }

    public static int Count(int value, int min, int max, string name, AssetContext ctx)
    {
        // Both ends are allowed: with 3 to 256, 3 and 256 pass while 2 and 257 fail.
        if (value < min || value > max) throw ctx.Fail(name, $"'{name}' must be from {min} to {max}, not {value}");
        return value;
    }

    public static float Number(JsonElement v, string name, AssetContext ctx) => ctx.Number(v, name);

    /// <summary>A list of numbers of a fixed length, or a single number repeated.</summary>
    public static float[] Numbers(JsonElement v, int count, string name, AssetContext ctx)
    {
        // With count 3, the number 2 gives [2, 2, 2], so a part's "scale": 2 is uniform.
        if (v.ValueKind == JsonValueKind.Number) return Enumerable.Repeat(ctx.Number(v, name), count).ToArray();
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw ctx.Fail(name, $"'{name}' expects {count} numbers (or one for all)");
        return v.EnumerateArray().Select(x => ctx.Number(x, name)).ToArray();
    }

    public static Vector3 Vector3Of(JsonElement v, string name, AssetContext ctx)
    {
        var f = Numbers(v, 3, name, ctx);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Color ColorOf(JsonElement v, string name, AssetContext ctx)
    {
        // Text that does not parse as hex falls through to the error at the end.
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            var f = v.EnumerateArray().Select(x => ctx.Number(x, name)).ToArray();
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw ctx.Fail(name, $"'{name}' expects a colour (\"#rrggbb\" or [r, g, b, a] in 0..1)");
    }

    /// <summary>The canonical text of a recipe: equal recipes share one asset.</summary>
    public static string Key(JsonElement v) => v.ValueKind == JsonValueKind.String ? "\"" + v.GetString() + "\"" : v.GetRawText();
}
