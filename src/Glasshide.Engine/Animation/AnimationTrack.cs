using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Animation;

/// <summary>
/// Keys of one property of one object below a controller ("" is the controller's own object, "Arm/Hand" a
/// descendant). Every value is kept as four numbers: a position or scale (x, y, z), a rotation as a quaternion,
/// a colour (r, g, b, a) or an active flag (1 or 0).
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<float> times = new();
    private readonly List<Vector4> values = new();

    internal AnimationTrack(string path, TrackProperty property, Interpolation interpolation)
    {
        Path = path;
        Property = property;
        // A flag has no values between on and off.
        Interpolation = property == TrackProperty.Active ? Interpolation.Step : interpolation;
    }

    /// <summary>Path of the animated object relative to the controller's object.</summary>
    public string Path { get; }

    public TrackProperty Property { get; }

    public Interpolation Interpolation { get; }

    public int KeyCount => times.Count;

    /// <summary>Time of the last key.</summary>
    public float LastKeyTime => times.Count == 0 ? 0f : times[^1];

    /// <summary>Where scene data wrote the track's path (for error messages).</summary>
    internal DataOrigin? Origin { get; set; }

    /// <summary>Adds a key of a position or scale, or of a rotation given as Euler angles in degrees.</summary>
    public AnimationTrack AddKey(float time, Vector3 value)
    {
        switch (Property)
        {
            case TrackProperty.Position or TrackProperty.Scale:
                return Insert(time, new Vector4(value, 0f));
            case TrackProperty.Rotation:
                var q = MathUtil.Euler(value);
                return Insert(time, new Vector4(q.X, q.Y, q.Z, q.W));
            default:
                throw new InvalidOperationException($"a {Property} track takes {(Property == TrackProperty.Active ? "true/false" : "colour")} keys");
        }
    }

    /// <summary>Adds a key of an active flag.</summary>
    public AnimationTrack AddKey(float time, bool value)
    {
        if (Property != TrackProperty.Active) throw new InvalidOperationException($"a {Property} track does not take true/false keys");
        return Insert(time, new Vector4(value ? 1f : 0f, 0f, 0f, 0f));
    }

    /// <summary>Adds a key of a colour.</summary>
    public AnimationTrack AddKey(float time, Color value)
    {
        if (Property != TrackProperty.Color) throw new InvalidOperationException($"a {Property} track does not take colour keys");
        return Insert(time, value.ToVector4());
    }

    private AnimationTrack Insert(float time, Vector4 value)
    {
        if (!(time >= 0f) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "a key's time is a finite number of seconds, 0 or more");
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        if (Property == TrackProperty.Rotation)
        {
            // q and -q are the same rotation; keep neighbours in one hemisphere so blending goes the short way.
            var previous = i > 0 ? values[i - 1] : i < values.Count ? values[i] : value;
            if (Vector4.Dot(previous, value) < 0f) value = -value;
        }
        times.Insert(i, time);
        values.Insert(i, value);
        return this;
    }

    /// <summary>The value at <paramref name="time"/> seconds: the first key's before it, the last key's after it.</summary>
    internal Vector4 Sample(float time)
    {
        int n = times.Count;
        if (n == 0) return Vector4.Zero;
        if (n == 1 || time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];

        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        if (Interpolation == Interpolation.Step) return values[lo];
        float u = (time - times[lo]) / (times[hi] - times[lo]);
        if (Interpolation == Interpolation.Smooth) u = u * u * (3f - 2f * u);
        return Blend(Property, values[lo], values[hi], u);
    }

    /// <summary>Blends two values of a property: rotations along the sphere, flags at the halfway mark, the rest straight.</summary>
    internal static Vector4 Blend(TrackProperty property, Vector4 a, Vector4 b, float t)
    {
        switch (property)
        {
            case TrackProperty.Rotation:
                var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            case TrackProperty.Active:
                return t < 0.5f ? a : b;
            default:
                return Vector4.Lerp(a, b, t);
        }
    }
}
