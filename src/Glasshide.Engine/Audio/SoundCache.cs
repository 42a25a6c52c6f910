using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Glasshide.Engine.Core;
using Glasshide.Engine.Settings;

namespace Glasshide.Engine.Audio;

/// <summary>
/// Synthesised clips kept on disk between runs, one file per recipe, named by a hash of the recipe and the build that
/// made it: a later start reads the samples instead of making them again. An entry is used only when every byte is
/// as written (its header and its length fit, and a hash of its header and samples agrees); anything else is a miss,
/// and the clip made again replaces it. Each entry is written to a temporary file and renamed into place, so another run reading at the
/// same time sees the old entry, the new one or none, never half of one. A folder that cannot be written (read-only,
/// full, a file in its place) costs one warning, after which the cache only reads.
/// </summary>
public sealed class SoundCache
{
    private const string Extension = ".sound";

    // "GHSND" and the layout's version: a change of layout misses every old entry rather than misreading it. The
    // samples are 16-bit, little-endian, interleaved, as a synthesised clip holds them.
    private static ReadOnlySpan<byte> Magic => "GHSND\0\0\u0001"u8;

    // Magic, recipe hash (32), channels (1), loop (1), reserved (2), sample rate (4), frames (4), then the hash (32) of
    // the whole entry as it reads with that hash's own bytes zero.
    private const int HashAt = 8 + 32 + 4 + 4 + 4;
    private const int HeaderSize = HashAt + 32;

    // An entry larger than this is damaged whatever its header says: ten minutes of stereo.
    private const long MaxFrames = 10L * 60 * AudioClip.DefaultSampleRate;

    private readonly string folder;
    private readonly string build;
    private readonly Log log;
    private int writesRefused;

    /// <param name="folder">Where the entries live; made when the first entry is written.</param>
    /// <param name="build">Names the program that makes the clips (its version and build): another build misses every entry.</param>
    public SoundCache(string folder, string build, Log? log = null)
    {
        this.folder = folder;
        this.build = build;
        this.log = log ?? new Log();
    }

    /// <summary>The cache of this program's build: its version and the engine's own build, which holds the synthesis.</summary>
    public static SoundCache ForThisBuild(string folder, Log? log = null) =>
        new(folder, BuildInfo.Version + "/" + typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"), log);

    /// <summary>True once a write has failed: from then on the cache only reads.</summary>
    public bool WritesRefused => Volatile.Read(ref writesRefused) != 0;

    /// <summary>The entry's file for a recipe key (the recipe's name and text).</summary>
    internal string PathOf(string key) => Path.Combine(folder, Convert.ToHexStringLower(Hash(key)) + Extension);

    /// <summary>The clip stored for <paramref name="key"/>, or null when there is none or it is not exactly as written.</summary>
    public AudioClip? TryLoad(string key, string name)
    {
        byte[] data;
        try
        {
            string path = PathOf(key);
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < HeaderSize || info.Length > HeaderSize + MaxFrames * 2 * sizeof(short)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        return Decode(data, Hash(key), name);
    }

    private static AudioClip? Decode(byte[] data, byte[] keyHash, string name)
    {
        var span = data.AsSpan();
        if (span.Length < HeaderSize || !span[..8].SequenceEqual(Magic) || !span.Slice(8, 32).SequenceEqual(keyHash)) return null;
        int channels = span[40];
        if (span[41] > 1 || span[42] != 0 || span[43] != 0) return null;
        bool loop = span[41] == 1;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(span[44..]);
        int frames = BinaryPrimitives.ReadInt32LittleEndian(span[48..]);
        if (channels is not (1 or 2) || rate != AudioClip.DefaultSampleRate || frames <= 0 || frames > MaxFrames) return null;
        var payload = span[HeaderSize..];
        if (payload.Length != (long)frames * channels * sizeof(short)) return null;
        Span<byte> written = stackalloc byte[32];
        span.Slice(HashAt, 32).CopyTo(written);
        span.Slice(HashAt, 32).Clear();
        if (!ContentHash(span).AsSpan().SequenceEqual(written)) return null;
        var samples = new short[frames * channels];
        if (BitConverter.IsLittleEndian) payload.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        else for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(payload[(i * 2)..]);
        // Full scale is ±32767; the one value beyond it did not come from the synthesiser.
        if (samples.AsSpan().Contains(short.MinValue)) return null;
        return AudioClip.Wrap(name, samples, channels, loop);
    }

    /// <summary>
    /// Writes the clip made from <paramref name="key"/>, replacing any entry there; a failure is logged once and stops
    /// further writes. Only clips of 16-bit samples (those made from recipes) are kept.
    /// </summary>
    public void Store(string key, AudioClip clip)
    {
        if (WritesRefused || clip.Pcm16 is not { } samples) return;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            string path = PathOf(key);
            temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(Encode(clip, samples, Hash(key)));
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (Interlocked.Exchange(ref writesRefused, 1) == 0)
                log.Warn($"Sounds are made at every start: the sound cache '{folder}' cannot be written ({e.Message}).");
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    private static byte[] Encode(AudioClip clip, short[] samples, byte[] keyHash)
    {
        var data = new byte[HeaderSize + samples.Length * sizeof(short)];
        var span = data.AsSpan();
        Magic.CopyTo(span);
        keyHash.CopyTo(span[8..]);
        span[40] = (byte)clip.Channels;
        span[41] = clip.IsLoop ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(span[44..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[48..], clip.Frames);
        var payload = span[HeaderSize..];
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(payload);
        else for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(payload[(i * 2)..], samples[i]);
        ContentHash(span).CopyTo(span[HashAt..]);
        return data;
    }

    // The engine's own SHA-256, as for the settings file: the platform's would load its crypto library for this alone.
    private static byte[] ContentHash(ReadOnlySpan<byte> entryWithHashZeroed) => Sha256.HashData(entryWithHashZeroed);

    private byte[] Hash(string key) => Sha256.HashData(Encoding.UTF8.GetBytes(build + "\n" + key));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is never read as an entry.
        }
    }
}
