namespace Glasshide.Game.Samples;

/// <summary>How a weapon reloads: the whole magazine at once, or one round at a time.</summary>
public enum ReloadType
{
    /// <summary>The whole magazine at once.</summary>
    Magazine = 0,

    /// <summary>One round at a time.</summary>
    Single = 1,
}
