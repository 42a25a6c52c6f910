using Glasshide.Engine.Core;

namespace Glasshide.Engine.Animation;

/// <summary>Advances every live animation controller once per frame and fires the events it crosses.</summary>
public sealed class AnimationSystem
{
    private readonly World world;
    private readonly List<AnimationController?> live = new();
    private bool advancing;
    private bool hasGaps;

    internal AnimationSystem(World world)
    {
        this.world = world;
        world.Content.Assets.Register(new AnimationClipFactory());
    }

    /// <summary>Controllers in play (active objects, enabled).</summary>
    public int LiveCount { get; private set; }

    /// <summary>
    /// The animation step of the frame (after timed calls and routines, before late ticks): moves each live
    /// controller on by <paramref name="dt"/>, the frame's scaled step, so nothing moves while time stands still.
    /// </summary>
    internal void Advance(float dt)
    {
        // Controllers brought into play by an event start with the next frame; those taken out stop at once.
        advancing = true;
        try
        {
            int count = live.Count;
            for (int i = 0; i < count; i++)
            {
                var c = live[i];
                if (c == null) continue;
                try { c.Advance(dt); }
                catch (Exception e) { world.Guard.Report(c, "animation step", e); }
            }
        }
        finally
        {
            advancing = false;
        }
        if (hasGaps) Compact();
    }

    internal void Add(AnimationController c)
    {
        if (live.Contains(c)) return;
        live.Add(c);
        LiveCount++;
    }

    internal void Remove(AnimationController c)
    {
        int i = live.IndexOf(c);
        if (i < 0) return;
        LiveCount--;
        if (advancing)
        {
            live[i] = null;
            hasGaps = true;
        }
        else
        {
            live.RemoveAt(i);
        }
    }

    private void Compact()
    {
        live.RemoveAll(static c => c == null);
        hasGaps = false;
    }
}
