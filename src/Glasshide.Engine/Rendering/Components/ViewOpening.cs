using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// The window of a closed room. A camera inside the room sees what lies beyond the window only through it, so the
/// drawing host draws that side, and the sky, clipped to the window's rectangle on the screen, and leaves out what the
/// window cannot show: on a software renderer every pixel drawn behind a wall costs as much as one seen. The window
/// is a rectangle of <see cref="Size"/> in its object's x-y plane, centred on the object; the room is the box around
/// the meshes of <see cref="Room"/>'s object and everything below it. Scene data:
/// <c>{"type": "ViewOpening", "size": [6.4, 4.1], "room": "/Field/Hide"}</c>.
/// </summary>
public sealed class ViewOpening : Component
{
    /// <summary>Width and height of the window in its object's own units (its scale applies).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The room the window belongs to; without one the window clips nothing.</summary>
    public SceneObject? Room { get; set; }

    /// <summary>The box around the live meshes of the room, in world coordinates; false when it has none.</summary>
    public bool TryRoomBounds(out Bounds bounds)
    {
        bounds = default;
        if (Room is not { IsDestroyed: false } room) return false;
        bool any = false;
        var renderers = World.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!room.Transform.IsSelfOrDescendant(r.Transform)) continue;
            var b = r.WorldBounds;
            bounds = any ? new Bounds(Vector3.Min(bounds.Min, b.Min), Vector3.Max(bounds.Max, b.Max)) : b;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// What a view sees through this window: false when the eye is not inside the room, or when the window reaches
    /// behind the eye (then nothing can be clipped safely). <paramref name="view"/> takes world points to the view's
    /// coordinates (x right, y up, z forward); the tangents are those of half the view's angles.
    /// </summary>
    public bool TryLookThrough(in Matrix4x4 view, Vector3 eye, float tanHalfWidth, float tanHalfHeight, float near, out OpeningView through)
    {
        through = default;
        if (!TryRoomBounds(out var room) || !Contains(room, eye)) return false;
        var toWorld = Transform.LocalToWorld;
        var centre = Transform.Position;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, toWorld);
        if (normal.LengthSquared() < 1e-12f) return false;
        normal = Vector3.Normalize(normal);
        // Outward: away from the room's middle.
        if (Vector3.Dot(room.Center - centre, normal) > 0) normal = -normal;
        if (Vector3.Dot(eye - centre, normal) >= 0) return false;

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var half = Size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, 0);
            var c = Vector3.Transform(Vector3.Transform(local, toWorld), view);
            if (c.Z < near) return false;
            float x = c.X / c.Z, y = c.Y / c.Z;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        // As slopes (x / z) within the view's own.
        minX = MathF.Max(minX, -tanHalfWidth);
        maxX = MathF.Min(maxX, tanHalfWidth);
        minY = MathF.Max(minY, -tanHalfHeight);
        maxY = MathF.Min(maxY, tanHalfHeight);
        through = new OpeningView(centre, normal, minX, maxX, minY, maxY, tanHalfWidth, tanHalfHeight);
        return true;
    }

    private static bool Contains(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y && p.Z >= b.Min.Z && p.Z <= b.Max.Z;

    internal override void OnActivated() => World.Rendering.Add(this);

    internal override void OnDeactivated() => World.Rendering.Remove(this);
}

/// <summary>
/// A view through a <see cref="ViewOpening"/>: the window's place on the view's target and which parts of the scene lie
/// beyond it and can be seen through it.
/// </summary>
public readonly struct OpeningView
{
    private readonly Vector3 point, outward;
    private readonly float minX, maxX, minY, maxY, tanHalfWidth, tanHalfHeight;

    internal OpeningView(Vector3 point, Vector3 outward, float minX, float maxX, float minY, float maxY, float tanHalfWidth, float tanHalfHeight)
    {
        this.point = point;
        this.outward = outward;
        this.minX = minX;
        this.maxX = maxX;
        this.minY = minY;
        this.maxY = maxY;
        this.tanHalfWidth = tanHalfWidth;
        this.tanHalfHeight = tanHalfHeight;
    }

    /// <summary>True when the window shows nothing of the view (it lies wholly outside it).</summary>
    public bool Closed => maxX <= minX || maxY <= minY;

    /// <summary>True when the middle of a box lies beyond the window's plane: seen from the room, only through the window.</summary>
    public bool IsBeyond(Vector3 worldCentre) => Vector3.Dot(worldCentre - point, outward) > 0;

    /// <summary>True when a ball given in view coordinates (x right, y up, z forward) can be seen through the window.</summary>
    public bool Shows(Vector3 viewCentre, float radius)
    {
        if (Closed) return false;
        var c = viewCentre;
        // Each side of the window and the eye make a plane; the ball must not lie wholly outside any of them.
        if ((minX * c.Z - c.X) / MathF.Sqrt(1 + minX * minX) > radius) return false;
        if ((c.X - maxX * c.Z) / MathF.Sqrt(1 + maxX * maxX) > radius) return false;
        if ((minY * c.Z - c.Y) / MathF.Sqrt(1 + minY * minY) > radius) return false;
        if ((c.Y - maxY * c.Z) / MathF.Sqrt(1 + maxY * maxY) > radius) return false;
        return true;
    }

    /// <summary>
    /// The window's rectangle on a target of <paramref name="width"/> × <paramref name="height"/> pixels, counted from
    /// the bottom-left corner (as GL's scissor takes it), widened to whole pixels.
    /// </summary>
    public (int X, int Y, int Width, int Height) PixelRect(int width, int height)
    {
        if (Closed) return (0, 0, 0, 0);
        int x0 = (int)MathF.Floor((minX / tanHalfWidth + 1) * 0.5f * width);
        int x1 = (int)MathF.Ceiling((maxX / tanHalfWidth + 1) * 0.5f * width);
        int y0 = (int)MathF.Floor((minY / tanHalfHeight + 1) * 0.5f * height);
        int y1 = (int)MathF.Ceiling((maxY / tanHalfHeight + 1) * 0.5f * height);
        x0 = Math.Clamp(x0, 0, width);
        x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height);
        y1 = Math.Clamp(y1, 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }
}
