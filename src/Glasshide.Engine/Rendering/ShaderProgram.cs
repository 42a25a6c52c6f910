namespace Glasshide.Engine.Rendering;

/// <summary>
/// One pass of a GLSL 330 program. With <see cref="VertexSource"/> null, a full-image pass gets the standard
/// vertex stage, which hands the fragment stage <c>in vec2 fragTexCoord</c> (0..1, v up).
/// </summary>
/// <remarks>
/// What a pass can read: <c>uniform sampler2D _MainTex</c> (the source image of a blit, or the material's
/// texture), <c>uniform vec4 _MainTex_TexelSize</c> (1/width, 1/height, width, height), and each named value of
/// the material under its own name: numbers as <c>uniform float</c>, colours and vectors as <c>uniform vec4</c>,
/// textures as <c>uniform sampler2D</c>. The fragment stage writes <c>out vec4 finalColor</c>.
/// A pass used on a mesh gets <c>layout(location = 0) in vec3 vertexPosition</c>, <c>location = 1 vec2
/// vertexTexCoord</c>, <c>location = 2 vec3 vertexNormal</c>, <c>location = 3 vec4 vertexColor</c> and
/// <c>uniform mat4 mvp, matModel</c>.
/// </remarks>
public sealed record ShaderPass(string? VertexSource, string FragmentSource);

/// <summary>A named program made of passes, numbered from 0 in the order given.</summary>
public sealed class ShaderProgram
{
    public ShaderProgram(string name, IReadOnlyList<ShaderPass> passes)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a program needs a name");
        if (passes.Count == 0) throw new ArgumentException($"program '{name}' needs at least one pass");
        Name = name;
        Passes = passes;
    }

    public string Name { get; }

    public IReadOnlyList<ShaderPass> Passes { get; }

    /// <summary>The drawing host's compiled passes.</summary>
    internal object? DeviceData { get; set; }
}

/// <summary>The programs materials can name in <see cref="Material.Shader"/>; registered at start-up by name.</summary>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, ShaderProgram> programs = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) the program <paramref name="name"/> with its passes; it compiles on first use.</summary>
    public ShaderProgram Register(string name, params ShaderPass[] passes)
    {
        var p = new ShaderProgram(name, passes);
        // Scene data registers programs while a scene is read, possibly on a worker thread while the frame draws.
        lock (programs) programs[name] = p;
        return p;
    }

    public ShaderProgram? Find(string? name)
    {
        if (name == null) return null;
        lock (programs) return programs.TryGetValue(name, out var p) ? p : null;
    }

    public bool Contains(string name)
    {
        lock (programs) return programs.ContainsKey(name);
    }

    public IEnumerable<string> Names
    {
        get
        {
            lock (programs) return programs.Keys.ToArray();
        }
    }
}
