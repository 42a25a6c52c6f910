using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;
using EngineMaterial = Glasshide.Engine.Rendering.Material;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Compiled programs: the host's own, and the passes of programs registered by name, compiled on first use. A
/// pass that does not compile is logged once and skipped from then on.
/// </summary>
internal sealed class ProgramCache : IDisposable
{
    private readonly List<GlProgram> all = new();
    private readonly Dictionary<(ShaderProgram, int), GlProgram?> passes = new();
    private readonly Log log;
    private ShaderLibrary? library;

    public ProgramCache(Log log) => this.log = log;

    public void Attach(ShaderLibrary shaders) => library = shaders;

    /// <summary>One of the host's own programs; these must compile, or nothing could be drawn.</summary>
    public GlProgram Builtin(string vertex, string fragment, string what)
    {
        var p = GlProgram.Compile(vertex, fragment, out var error) ?? throw new InvalidOperationException($"the {what} program failed: {error}");
        all.Add(p);
        return p;
    }

    /// <summary>Pass <paramref name="pass"/> of the program named <paramref name="name"/>; null when missing or broken.</summary>
    public GlProgram? MaterialPass(string name, int pass)
    {
        var program = library?.Find(name);
        if (program == null)
        {
            WarnOnce((null, name, pass), $"no shader program named '{name}' is registered; drawing with the standard one");
            return null;
        }
        if (passes.TryGetValue((program, pass), out var compiled)) return compiled;
        if ((uint)pass >= (uint)program.Passes.Count)
        {
            log.Error($"shader program '{name}' has {program.Passes.Count} passes; pass {pass} does not exist");
            passes[(program, pass)] = null;
            return null;
        }
        var source = program.Passes[pass];
        compiled = GlProgram.Compile(source.VertexSource ?? ShaderSources.BlitVertex, source.FragmentSource, out var error);
        if (compiled == null) log.Error($"shader program '{name}' pass {pass}: {error}");
        else all.Add(compiled);
        passes[(program, pass)] = compiled;
        return compiled;
    }

    private readonly HashSet<(object?, string, int)> warned = new();

    private void WarnOnce((object?, string, int) key, string message)
    {
        if (warned.Add(key)) log.Warn(message);
    }

    /// <summary>Hands a material's named values to a program: numbers, vectors and colours, then textures from unit <paramref name="firstUnit"/>.</summary>
    public void SetMaterialValues(GlProgram p, EngineMaterial m, int firstUnit, GpuResources gpu)
    {
        p.Set(p.Location(EngineMaterial.ColorName), m.Color.ToVector4());
        p.Set(p.Location(EngineMaterial.EmissionName), m.Emission.ToVector4());
        foreach (var kv in m.Floats) p.Set(p.Location(kv.Key), kv.Value);
        foreach (var kv in m.Vectors) p.Set(p.Location(kv.Key), kv.Value);
        int unit = firstUnit;
        foreach (var kv in m.Textures)
        {
            if (kv.Value == null) continue;
            int loc = p.Location(kv.Key);
            if (loc < 0) continue;
            p.SetTexture(loc, unit, gpu.TextureId(kv.Value));
            var size = new Vector4(1f / kv.Value.Width, 1f / kv.Value.Height, kv.Value.Width, kv.Value.Height);
            p.Set(p.Location(TexelSizeName(kv.Key)), size);
            unit++;
        }
    }

    private readonly Dictionary<string, string> texelSizeNames = new(StringComparer.Ordinal);

    /// <summary>"_BlurTex" → "_BlurTex_TexelSize", made once per name.</summary>
    public string TexelSizeName(string texture)
    {
        if (!texelSizeNames.TryGetValue(texture, out var n)) texelSizeNames[texture] = n = texture + "_TexelSize";
        return n;
    }

    public void Dispose()
    {
        foreach (var p in all) p.Dispose();
        all.Clear();
    }
}
