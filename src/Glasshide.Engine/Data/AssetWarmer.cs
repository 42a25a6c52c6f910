using System.Text.Json;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Data;

/// <summary>
/// Makes the assets a checked scene names (meshes, sounds, sprites, materials and the rest) before the scene is built,
/// so that a scene read on a worker thread carries its asset making with it and the build on the window thread finds
/// every asset made. Each is made as the build would make it, from the same recipe, and kept by its factory; one that
/// fails is left for the build to report where it was written. Sounds, the slowest to make and needing nothing of the
/// rest, are synthesised on other threads, several at once, while the rest is made; so are the scene's textures (by
/// <c>makeTextures</c>), and what is made from textures (materials) waits for them rather than making them again.
/// </summary>
internal static class AssetWarmer
{
    public static void Warm(ContentLibrary content, PreparedScene prepared, Action? makeTextures = null)
    {
        var textures = makeTextures != null ? Task.Run(makeTextures) : null;
        var wanted = new List<(IAssetFactory Factory, JsonElement Value, DataOrigin At)>();
        foreach (var root in prepared.Node.Roots) Collect(content, root, wanted);

        var clips = content.Assets.Find(typeof(AudioClip)) as ClipFactory;
        var sounds = new List<(JsonElement, AssetContext)>();
        foreach (var (factory, value, at) in wanted)
        {
            if (factory == clips && value.ValueKind != JsonValueKind.Null) sounds.Add((value, new AssetContext(content, at, null)));
        }
        var synthesis = clips != null && sounds.Count > 0 ? Task.Run(() => clips.MakeAhead(sounds, content.Assets.Sync)) : null;
        foreach (var (factory, value, at) in wanted)
        {
            if (factory != clips && !MadeFromTextures(factory)) Make(content, factory, value, at);
        }
        textures?.Wait();
        foreach (var (factory, value, at) in wanted)
        {
            if (MadeFromTextures(factory)) Make(content, factory, value, at);
        }
        synthesis?.Wait();
        // Found made now; one that could not be made is made again here, and fails as the build would.
        foreach (var (factory, value, at) in wanted)
        {
            if (factory == clips) Make(content, factory, value, at);
        }
    }

    private static bool MadeFromTextures(IAssetFactory factory) => factory is MaterialFactory or TextureFactory;

    private static void Collect(ContentLibrary content, ObjectNode node, List<(IAssetFactory, JsonElement, DataOrigin)> wanted)
    {
        foreach (var component in node.Components)
        {
            if (component.Type == null) continue;
            foreach (var field in component.Fields)
            {
                var member = MemberMap.Find(component.Type, field.Name);
                if (member == null) continue;
                var type = MemberMap.MemberType(member);
                var element = type.IsArray ? type.GetElementType()! : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : type;
                element = Nullable.GetUnderlyingType(element) ?? element;
                if (content.Assets.Find(element) is not { } factory) continue;
                if (element != type && field.Value.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in field.Value.EnumerateArray()) wanted.Add((factory, item, field.Origin));
                }
                else
                {
                    wanted.Add((factory, field.Value, field.Origin));
                }
            }
        }
        foreach (var child in node.Children) Collect(content, child, wanted);
    }

    private static void Make(ContentLibrary content, IAssetFactory factory, JsonElement value, DataOrigin at)
    {
        if (value.ValueKind == JsonValueKind.Null) return;
        try
        {
            lock (content.Assets.Sync) factory.Create(value, new AssetContext(content, at, null));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The build makes it again and reports what is wrong, with the place it was written.
        }
    }
}
