using System.Numerics;
using System.Text.Json;

namespace Glasshide.Engine.Data;

/// <summary>
/// Reads the value of one property of scene data; false, with what the data should have held, when the value is
/// not of that kind.
/// </summary>
internal delegate bool PropertyRead<T>(JsonElement e, out T value, out string problem);

/// <summary>The kinds of value the plain properties of scenes and objects take, each with the message for a wrong one.</summary>
internal static class PropertyReads
{
    public static PropertyRead<string> Text(string problem, bool nonEmpty = false) =>
        (JsonElement e, out string value, out string why) =>
        {
            value = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
            why = problem;
            return e.ValueKind == JsonValueKind.String && (!nonEmpty || value.Length > 0);
        };

    public static PropertyRead<int> WholeNumber(int min, int max, string problem) =>
        (JsonElement e, out int value, out string why) =>
        {
            why = problem;
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value >= min && value <= max;
        };

    public static PropertyRead<bool> Flag(string problem) =>
        (JsonElement e, out bool value, out string why) =>
        {
            why = problem;
            value = e.ValueKind == JsonValueKind.True;
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
        };

    /// <summary>Three numbers; a number out of bounds is named rather than the shape.</summary>
    public static PropertyRead<Vector3> Vector(string problem) =>
        (JsonElement e, out Vector3 value, out string why) =>
        {
            why = SceneParser.TryVector3(e, out value) ? "" : VectorProblem(e, problem);
            return why.Length == 0;
        };

    /// <summary>One number for all three axes, or three numbers.</summary>
    public static PropertyRead<Vector3> Scale(string problem) =>
        (JsonElement e, out Vector3 value, out string why) =>
        {
            why = "";
            if (SceneNumbers.TryRead(e, out float uniform)) value = new Vector3(uniform);
            else if (!SceneParser.TryVector3(e, out value)) why = VectorProblem(e, problem);
            return why.Length == 0;
        };

    /// <summary>A JSON array or object, as it is.</summary>
    public static PropertyRead<JsonElement> Kind(JsonValueKind kind, string problem) =>
        (JsonElement e, out JsonElement value, out string why) =>
        {
            why = problem;
            value = e;
            return e.ValueKind == kind;
        };

    /// <summary>The shape message, or the bound a number of it breaks.</summary>
    private static string VectorProblem(JsonElement e, string shape)
    {
        if (e.ValueKind == JsonValueKind.Number) return SceneNumbers.Refusal(e);
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind == JsonValueKind.Number && !SceneNumbers.TryRead(x, out _)) return SceneNumbers.Refusal(x);
            }
        }
        return shape;
    }
}
