namespace Glasshide.Game.Samples;

// AnimatedTextureUV: plays a sprite sheet (a grid of frames read left to right, top row first) on its
// renderer's main texture. Controls: none.
public sealed class AnimatedTextureUV : Behaviour
{
    public int uvAnimationTileX = 8;
    public int uvAnimationTileY = 4;
    public int frameMax = 32;
    public float framesPerSecond = 10f;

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
