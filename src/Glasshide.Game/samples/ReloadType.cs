namespace Glasshide.Game.Samples;

/// <summary>How a weapon reloads: the whole magazine at once, or one round at a time.</summary>
public enum ReloadType
{
    Magazine = 0,
    Single = 1,
}
