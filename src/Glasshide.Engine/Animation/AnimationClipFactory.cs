using System.Text.Json;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Animation;

/// <summary>
/// Makes clips for scene data: a text is the path of a clip file in the content folder
/// ("animations/rifle_ban" reads content/animations/rifle_ban.json), an object is a clip written inline.
/// </summary>
internal sealed class AnimationClipFactory : IAssetFactory
{
    // Clips hold no playback state, so every controller naming one file shares one clip.
    private readonly Dictionary<string, AnimationClip> files = new(StringComparer.Ordinal);

    public Type AssetType => typeof(AnimationClip);

    public object Create(JsonElement value, AssetContext context)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                string path = value.GetString()!;
                if (files.TryGetValue(path, out var cached)) return cached;
                var json = context.ReadJson(path);
                var clip = AnimationClipReader.Read(json, new DataOrigin("content/" + path + ".json", "$"), path);
                files[path] = clip;
                return clip;
            case JsonValueKind.Object:
                return AnimationClipReader.Read(value, context.Origin, "");
            default:
                throw context.Fail("clip", $"a clip is the path of a clip file (\"animations/run\") or a clip object, not {ValueConverter.Describe(value)}");
        }
    }
}
