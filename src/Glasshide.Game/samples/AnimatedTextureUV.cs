namespace Glasshide.Game.Samples;

/// <summary>
/// Plays a sprite sheet (a grid of frames read left to right, top row first) on its renderer's main texture. Controls:
/// none.
/// </summary>
public sealed class AnimatedTextureUV : Behaviour
{
    /// <summary>Frames per row of the sprite sheet.</summary>
    public int uvAnimationTileX = 8;

    /// <summary>Rows of the sprite sheet.</summary>
    public int uvAnimationTileY = 4;

    /// <summary>Number of frames played.</summary>
    public int frameMax = 32;

    /// <summary>Playback rate in frames per second.</summary>
    public float framesPerSecond = 10f;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        int index = (int)(Time.Time * framesPerSecond);
        index %= frameMax;
        var size = new Vector2(1f / uvAnimationTileX, 1f / uvAnimationTileY);
        int u = index % uvAnimationTileX;
        int v = index / uvAnimationTileX;
        var offset = new Vector2(u * size.X, 1f - size.Y - v * size.Y);
        var material = Object.GetComponent<MeshRenderer>()!.Material!;
        material.SetTextureOffset("_MainTex", offset);
        material.SetTextureScale("_MainTex", size);
    }
}
