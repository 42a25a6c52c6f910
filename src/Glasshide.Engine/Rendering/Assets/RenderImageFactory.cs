using System.Text.Json;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Off-screen images named in scene data, so a camera can draw into one and a material can show it:
/// <code>
/// "targetImage": { "name": "monitor", "width": 320, "height": 180, "depth": 24 }
/// "material": { "image": { "name": "monitor" }, "unlit": true }
/// </code>
/// Images with the same name are one image (the first mention with a size makes it); an unnamed one is new each time.
/// </summary>
public sealed class RenderImageFactory : IAssetFactory
{
    private readonly Dictionary<string, RenderImage> named = new(StringComparer.Ordinal);

    public Type AssetType => typeof(RenderImage);

    public object Create(JsonElement value, AssetContext context) => Make(value, context);

    /// <summary>
    /// Checks the image as <see cref="Make"/> would, sizes of one name agreeing within the check, and counts its
    /// pixels against the scene's total; makes nothing.
    /// </summary>
    public object? Check(JsonElement value, AssetContext context)
    {
        var (name, width, height, _) = Read(value, context);
        var notes = context.Budget?.Notes;
        (int W, int H)? known = null;
        if (name != null)
        {
            if (notes != null && notes.TryGetValue("image\n" + name, out var size)) known = ((int, int))size;
            else if (named.TryGetValue(name, out var made)) known = (made.Width, made.Height);
        }
        if (known is var (w, h))
        {
            if ((width != null && width != w) || (height != null && height != h))
                throw context.Fail(name!, $"the image '{name}' is already {w}×{h}");
            return null;
        }
        if (width == null || height == null) throw context.Fail(name ?? "image", $"the image '{name}' needs a 'width' and a 'height' where it is first named");
        if (name != null && notes != null) notes["image\n" + name] = (width.Value, height.Value);
        context.Charge("image pixels", name ?? $"unnamed {Guid.NewGuid():N}", (double)width.Value * height.Value, SceneLimits.MaxScenePixels, "pixels");
        return null;
    }

    public RenderImage Make(JsonElement v, AssetContext ctx)
    {
        var (name, width, height, depth) = Read(v, ctx);
        if (name != null && named.TryGetValue(name, out var existing))
        {
            if ((width != null && width != existing.Width) || (height != null && height != existing.Height))
                throw ctx.Fail(name, $"the image '{name}' is already {existing.Width}×{existing.Height}");
            return existing;
        }
        if (width == null || height == null) throw ctx.Fail(name ?? "image", $"the image '{name}' needs a 'width' and a 'height' where it is first named");
        var image = new RenderImage(width.Value, height.Value, depth);
        if (name != null) named[name] = image;
        return image;
    }

    private static (string? Name, int? Width, int? Height, int Depth) Read(JsonElement v, AssetContext ctx)
    {
        if (v.ValueKind == JsonValueKind.String) return (v.GetString(), null, null, 24);
        if (v.ValueKind != JsonValueKind.Object) throw ctx.Fail("image", "an image is {\"name\": ..., \"width\": w, \"height\": h, \"depth\": 24}");
        string? name = null;
        int? width = null, height = null;
        int depth = 24;
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    if (p.Value.ValueKind != JsonValueKind.String) throw ctx.Fail("name", $"an image's 'name' is a text, not {ValueConverter.Describe(p.Value)}");
                    name = p.Value.GetString();
                    break;
                case "width": width = Size(p.Value, "width", ctx); break;
                case "height": height = Size(p.Value, "height", ctx); break;
                case "depth":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out depth) || depth is not (0 or 16 or 24))
                        throw ctx.Fail("depth", "'depth' is 0, 16 or 24 bits");
                    break;
                default: throw ctx.Fail(p.Name, $"an image has 'name', 'width', 'height' and 'depth', not '{p.Name}'");
            }
        }
        return (name, width, height, depth);
    }

    private static int Size(JsonElement v, string name, AssetContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 1 || n > 4096)
            throw ctx.Fail(name, $"'{name}' is a whole number of pixels from 1 to 4096");
        return n;
    }
}
