using Glasshide.Engine.Data;

namespace Glasshide.Engine.Animation;

/// <summary>
/// Keyframe tracks on objects below a controller and events at given times. Scene data names a clip file
/// ("animations/rifle_ban" is content/animations/rifle_ban.json) or writes the clip inline. A clip holds no
/// playback state, so one clip may serve many controllers.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();

    /// <param name="length">Seconds, above 0.</param>
    /// <param name="loop">Whether playback wraps from the end to the start; otherwise it holds the last pose.</param>
    /// <param name="name">A name for messages.</param>
    public AnimationClip(float length, bool loop = false, string name = "")
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a finite number of seconds above 0");
        Length = length;
        Loop = loop;
        Name = name ?? "";
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>The events in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Where scene data wrote the clip: its own file, or the field holding it inline.</summary>
    internal DataOrigin? Origin { get; set; }

    /// <summary>Adds a track; every (path, property) pair has at most one.</summary>
    public AnimationTrack AddTrack(string path, TrackProperty property, Interpolation interpolation = Interpolation.Linear)
    {
        path ??= "";
        foreach (var t in tracks)
        {
            if (t.Path == path && t.Property == property) throw new ArgumentException($"clip '{Name}' already has a {property} track on '{path}'");
        }
        var track = new AnimationTrack(path, property, interpolation);
        tracks.Add(track);
        return track;
    }

    /// <summary>Adds an event calling <paramref name="method"/> when playback passes <paramref name="time"/>.</summary>
    public AnimationEvent AddEvent(float time, string method, object? argument = null, string? component = null)
    {
        var e = new AnimationEvent(time, method, argument, component);
        if (e.Time > Length) throw new ArgumentOutOfRangeException(nameof(time), time, $"event '{method}' lies after the end of clip '{Name}' ({Length} s)");
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return e;
    }

    public override string ToString() => Name.Length > 0 ? Name : $"clip of {Length:0.###} s";
}
