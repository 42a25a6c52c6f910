namespace Glasshide.Engine.Settings;

/// <summary>
/// Declares, for an assembly whose behaviours use the stored settings, a key that only ever rises (a best score):
/// the world tells its store at start, so no later write, no read of another kind and no second instance of the
/// program lowers it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class KeepHighestSettingAttribute : Attribute
{
    public KeepHighestSettingAttribute(string key) => Key = key;

    public string Key { get; }
}
