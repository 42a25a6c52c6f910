using Glasshide.Engine.Core;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// A file a run writes (a recording, a WAV file, a screenshot), opened and tried before the first frame: the
/// format's first bytes are written and flushed at once, so a missing folder, a folder in the way, a place
/// without write access or a full device is found now, in one line, and not after minutes of play.
/// </summary>
public sealed class OutputFile : IDisposable
{
    private readonly bool existed;
    private bool used;

    private OutputFile(string path, Stream stream, bool existed)
    {
        Path = path;
        Stream = stream;
        this.existed = existed;
    }

    /// <summary>The full path.</summary>
    public string Path { get; }

    /// <summary>Where the content goes, from its first byte (the tried bytes included).</summary>
    public Stream Stream { get; }

    /// <summary>
    /// Opens <paramref name="path"/> for writing and writes <paramref name="lead"/>, the bytes every file of its
    /// format starts with. Returns null with <paramref name="problem"/> set (one line) when that fails.
    /// </summary>
    public static OutputFile? TryOpen(string path, ReadOnlySpan<byte> lead, out string? problem)
    {
        problem = null;
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot write '{path}': the working folder is gone (give a full path)";
            return null;
        }
        if (Directory.Exists(full))
        {
            problem = $"cannot write '{path}': it is a folder";
            return null;
        }
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            problem = $"cannot write '{path}': the folder '{dir}' does not exist";
            return null;
        }
        bool existed = File.Exists(full);
        FileStream? file = null;
        try
        {
            file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            file.Write(lead);
            file.Flush();
            Stream stream;
            try
            {
                // A regular file starts over; a device or a pipe cannot, so its tried bytes count as written.
                file.SetLength(0);
                file.Position = 0;
                stream = file;
            }
            catch (Exception e) when (e is IOException or NotSupportedException)
            {
                stream = new LeadWrittenStream(file, lead.ToArray());
            }
            return new OutputFile(full, stream, existed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"cannot write '{path}': {Reason(e)}";
            Discard(file);
            if (!existed) TryDelete(full);
            return null;
        }
    }

    /// <summary>Marks the file as taken by a run that started: it stays even if the run fails later.</summary>
    public void Keep() => used = true;

    /// <summary>Closes the file; one the run never got to use is removed again when it did not exist before.</summary>
    public void Dispose()
    {
        Discard(Stream);
        if (!used && !existed) TryDelete(Path);
    }

    /// <summary>What went wrong, in words, without the path the system's message repeats at its end.</summary>
    public static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "no permission";
        var m = e.Message;
        int cut = m.LastIndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 && m.EndsWith('\'') ? m[..cut] : m;
    }

    private static void Discard(Stream? s)
    {
        if (s == null) return;
        try { s.Dispose(); }
        catch (IOException) { }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A device or pipe that already took the format's first bytes: writing them again would repeat them.</summary>
    private sealed class LeadWrittenStream : WriteOnlyStream
    {
        private readonly Stream inner;
        private readonly byte[] lead;
        private int skipped;

        public LeadWrittenStream(Stream inner, byte[] lead)
        {
            this.inner = inner;
            this.lead = lead;
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (skipped < lead.Length)
            {
                int n = Math.Min(buffer.Length, lead.Length - skipped);
                skipped += n;
                buffer = buffer[n..];
            }
            if (buffer.Length > 0) inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
