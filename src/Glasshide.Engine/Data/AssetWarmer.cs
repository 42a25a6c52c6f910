using System.Text.Json;

namespace Glasshide.Engine.Data;

/// <summary>
/// Makes the assets a checked scene names (meshes, sounds, sprites, materials and the rest) before the scene is built,
/// so that a scene read on a worker thread carries its asset making with it and the build on the window thread finds
/// every asset made. Each is made as the build would make it, from the same recipe, and kept by its factory; one that
/// fails is left for the build to report where it was written.
/// </summary>
internal static class AssetWarmer
{
    public static void Warm(ContentLibrary content, PreparedScene prepared)
    {
        foreach (var root in prepared.Node.Roots) Warm(content, root);
    }

    private static void Warm(ContentLibrary content, ObjectNode node)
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
                    foreach (var item in field.Value.EnumerateArray()) Make(content, factory, item, field.Origin);
                }
                else
                {
                    Make(content, factory, field.Value, field.Origin);
                }
            }
        }
        foreach (var child in node.Children) Warm(content, child);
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
