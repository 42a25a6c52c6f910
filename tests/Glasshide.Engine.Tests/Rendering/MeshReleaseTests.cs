using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class MeshReleaseTests
{
    private const string Shown = """
    { "objects": [
        { "name": "Crate", "components": [ { "type": "MeshRenderer", "mesh": "box" } ] },
        { "name": "Post", "components": [ { "type": "MeshRenderer", "mesh": { "recipe": "recipes/post" } } ] },
    ] }
    """;

    // Made after the meshes above went to the GPU: its parts are the very recipes whose cached meshes let their arrays go.
    private const string Combined = """
    { "objects": [
        { "name": "Pile", "components": [ { "type": "MeshRenderer", "mesh": { "combine": [
            { "mesh": "box", "position": [0, 0.5, 0] },
            { "mesh": { "recipe": "recipes/post" }, "position": [3, 0, 0] },
        ] } } ] },
    ] }
    """;

    [Fact]
    public void A_released_mesh_keeps_its_counts_and_bounds_and_still_serves_as_a_part()
    {
        using var content = new TempContent(("scenes/shown.json", Shown), ("scenes/combined.json", Combined), ("recipes/post.json", """{ "box": [1, 2, 1] }"""));
        using var t = TestWorlds.Create(content.Root);
        Assert.True(t.Host.LoadScene("shown"));
        var crate = t.World.Find("Crate")!.GetComponent<MeshRenderer>()!.Mesh!;
        var post = t.World.Find("Post")!.GetComponent<MeshRenderer>()!.Mesh!;
        var bounds = post.Bounds;
        // What a drawing host does once both are uploaded.
        crate.ReleaseVertexData();
        post.ReleaseVertexData();

        Assert.True(post.VertexDataReleased);
        Assert.Empty(post.Positions);
        Assert.Empty(post.Indices);
        Assert.Equal((24, 12), (post.VertexCount, post.TriangleCount));
        Assert.Equal(bounds, post.Bounds);

        Assert.True(t.Host.LoadScene("combined"));
        var pile = t.World.Find("Pile")!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.False(pile.VertexDataReleased);
        Assert.Equal(48, pile.VertexCount);
        Assert.Equal(48, pile.Positions.Length);
        Assert.Null(MeshTopology.ClosedProblem(pile));
        // Both parts where they were put: the box from y 0 to 1, the post 2 high beside it.
        Assert.Equal(new System.Numerics.Vector3(-0.5f, -1f, -0.5f), pile.Bounds.Min);
        Assert.Equal(new System.Numerics.Vector3(3.5f, 1f, 0.5f), pile.Bounds.Max);
        // The cached meshes stay as the drawing host left them.
        Assert.True(crate.VertexDataReleased);
    }
}
