namespace Glasshide.Engine.Data;

/// <summary>One problem in scene data: the file, the JSON path in it, the offending name and what is wrong.</summary>
public sealed record SceneDataError(string File, string JsonPath, string Name, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}

/// <summary>Thrown where scene data cannot be used; carries every error found.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(IReadOnlyList<SceneDataError> errors)
        : base(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} errors in scene data:\n" + string.Join('\n', errors))
    {
        Errors = errors;
    }

    public SceneDataException(SceneDataError error) : this(new[] { error }) { }

    public IReadOnlyList<SceneDataError> Errors { get; }
}
