/*
 * Runs several headless hosts one after another on a single in-memory settings store to check how
 * the render scale is clamped, saved and restored. Each host is disposed before the next one
 * starts, so the store is all that carries a value from one to the next.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.Settings;

namespace Glasshide.Engine.Tests.Rendering;

public class RenderScaleTests
{
    [Fact]
    public void The_render_scale_is_full_by_default_kept_in_range_and_stored_for_the_next_launch()
    {
        var store = new MemorySettingsStore();
        using (var first = new HeadlessHost(new WorldOptions { Settings = store }))
        {
            var rendering = first.World.Rendering;
            Assert.Equal(1f, rendering.RenderScale);
            // 0.75 has to stay last, since the next host is expected to start with it. NaN ends at
            // full size, not at the minimum as 0.1 does.
            foreach (var (asked, kept) in new[] { (0.5f, 0.5f), (0.1f, RenderSystem.MinRenderScale), (3f, 1f), (float.NaN, 1f), (0.75f, 0.75f) })
            {
                rendering.RenderScale = asked;
                Assert.Equal(kept, rendering.RenderScale);
            }
        }
        using (var next = new HeadlessHost(new WorldOptions { Settings = store }))
            Assert.Equal(0.75f, next.World.Rendering.RenderScale);

        // A damaged stored value gives full size; one given for a single run is not stored.
        store.SetFloat(RenderSystem.RenderScaleKey, -4f);
        using (var damaged = new HeadlessHost(new WorldOptions { Settings = store }))
            Assert.Equal(1f, damaged.World.Rendering.RenderScale);
        store.SetFloat(RenderSystem.RenderScaleKey, 0.75f);
        using (var once = new HeadlessHost(new WorldOptions { Settings = store, RenderScale = 0.5f }))
            Assert.Equal(0.5f, once.World.Rendering.RenderScale);
        Assert.Equal(0.75f, store.GetFloat(RenderSystem.RenderScaleKey, 1f));
    }
}
