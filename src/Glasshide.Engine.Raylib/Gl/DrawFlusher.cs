namespace Glasshide.Engine.Raylib;

/// <summary>
/// Tells the GL driver to start on the triangles sent so far once enough have piled up. A software renderer keeps
/// every triangle it is sent, sorted into the screen's tiles, until a flush or the end of the frame (about half a
/// kilobyte each); flushing every few thousand lets its threads draw and free them while the rest of the frame is
/// still being sent. A GPU driver sees a few more submissions a frame.
/// </summary>
internal sealed unsafe class DrawFlusher
{
    /// <summary>Triangles sent between flushes: on a view of some 45,000 this kept the peak lowest at no cost in frame time.</summary>
    public const int Triangles = 8000;

    private readonly nint slot = GlExports.Slot("glad_glFlush");
    private int pending;

    /// <summary>Counts <paramref name="triangles"/> just drawn, flushing when enough are waiting.</summary>
    public void Sent(int triangles)
    {
        pending += triangles;
        if (pending < Triangles) return;
        pending = 0;
        var flush = (delegate* unmanaged<void>)GlExports.Read(slot);
        if (flush != null) flush();
    }
}
