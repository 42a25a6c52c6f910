/*
 * Checks how shader programs get from files named program.pass.stage in the content folder into
 * the shader registry, and which errors broken files give. Each test fills a temporary content
 * folder, builds a test world on it and then loads a scene or checks all content. The passing
 * cases look the program up by the name its material uses. The failing ones come from a table of
 * rows and compare the one reported error field by field.
 */
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class ShaderFileTests
{
    private const string Fragment = "#version 330\nin vec2 fragTexCoord;\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n";
    private const string Vertex = "#version 330\nlayout(location = 0) in vec3 vertexPosition;\nvoid main() { gl_Position = vec4(vertexPosition, 1.0); }\n";

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON text, and only the double braces
    /// insert the shader name.
    /// </summary>
    private static string Scene(string shader) =>
        $$"""{ "objects": [ { "name": "Box", "components": [ { "type": "MeshRenderer", "mesh": "box", "material": { "shader": "{{shader}}" } } ] } ] }""";

    [Fact]
    public void A_material_naming_a_program_of_the_content_folder_registers_its_passes_in_order()
    {
        // The 0.5 marks pass 0, so the sources below show which file became which pass. Pass 0 has
        // no .vert file and must end with a null vertex source, while pass 1 has both stages.
        using var content = new TempContent(
            ("scenes/s.json", Scene("glow")),
            ("shaders/glow.0.frag", Fragment.Replace("1.0", "0.5")),
            ("shaders/glow.1.frag", Fragment),
            ("shaders/glow.1.vert", Vertex));
        using var t = TestWorlds.Create(content.Root);
        Assert.Empty(t.World.Content.CheckAll());

        Assert.True(t.Host.LoadScene("s"));

        var program = t.World.Rendering.Shaders.Find("glow")!;
        Assert.Equal(2, program.Passes.Count);
        Assert.Contains("vec4(0.5)", program.Passes[0].FragmentSource);
        Assert.Null(program.Passes[0].VertexSource);
        Assert.Equal(Vertex, program.Passes[1].VertexSource);
        Assert.Equal("glow", t.World.Find("Box")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
    }

    [Fact]
    public void A_program_registered_by_code_needs_no_files()
    {
        using var content = new TempContent(("scenes/s.json", Scene("coded")));
        using var t = TestWorlds.Create(content.Root);
        // Registered before the load, because the scene names "coded" and the folder holds no file
        // for it.
        var coded = t.World.Rendering.Shaders.Register("coded", new ShaderPass(null, Fragment));

        Assert.True(t.Host.LoadScene("s"));
        Assert.Same(coded, t.World.Rendering.Shaders.Find("coded"));
    }

    /// <summary>
    /// Each row gives a description, the files to write, then the file, JSON path and name the
    /// error must carry. A faulty shader file is reported at "$", the root, and a faulty scene at
    /// the exact property.
    /// </summary>
    public static TheoryData<string, (string, string)[], string, string, string> BadFiles => new()
    {
        {
            "a material naming a program that has no files",
            new[] { ("scenes/s.json", Scene("nope")) },
            "content/scenes/s.json", "$.objects[0].components[0].material.shader", "nope"
        },
        {
            "a pass after a gap",
            new[] { ("shaders/gap.0.frag", Fragment), ("shaders/gap.2.frag", Fragment) },
            "content/shaders/gap.2.frag", "$", "gap"
        },
        {
            "a file that is not GLSL",
            new[] { ("shaders/text.0.frag", "finalColor = 1;") },
            "content/shaders/text.0.frag", "$", "text"
        },
        {
            "a file without a pass number",
            new[] { ("shaders/plain.frag", Fragment) },
            "content/shaders/plain.frag", "$", "plain.frag"
        },
        {
            "a vertex stage without its fragment stage",
            new[] { ("shaders/lone.0.frag", Fragment), ("shaders/lone.1.vert", Vertex) },
            "content/shaders/lone.1.vert", "$", "lone.1.vert"
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_shader_files_are_one_error_each_naming_the_file(string what, (string, string)[] files, string file, string jsonPath, string name)
    {
        using var content = new TempContent(files);
        using var t = TestWorlds.Create(content.Root);

        var e = Assert.Single(t.World.Content.CheckAll());

        // Compared as one tuple, so a failure prints the row's description with the whole error.
        Assert.True((file, jsonPath, name) == (e.File, e.JsonPath, e.Name), $"{what}: got {e.File} {e.JsonPath} '{e.Name}': {e.Message}");
    }
}
