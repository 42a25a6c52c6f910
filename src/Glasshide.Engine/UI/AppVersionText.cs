using Glasshide.Engine.Core;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.UI;

/// <summary>
/// Fills the text widget on the same object with the program's version (<see cref="World.AppVersion"/>) when the
/// object comes to life: <c>{"type": "AppVersionText", "format": "v{version}"}</c> beside a <see cref="TextWidget"/>.
/// </summary>
public sealed class AppVersionText : Component, IDataChecked
{
    /// <summary>Where the version goes in the text.</summary>
    public const string Placeholder = "{version}";

    /// <summary>The text shown, with <see cref="Placeholder"/> where the version goes.</summary>
    public string Format { get; set; } = "v" + Placeholder;

    internal override void OnActivated()
    {
        var text = Object.GetComponent<TextWidget>();
        // A program that knows no version shows nothing rather than a bare "v".
        if (text != null) text.Text = World.AppVersion.Length == 0 ? "" : Format.Replace(Placeholder, World.AppVersion, StringComparison.Ordinal);
    }

    void IDataChecked.CheckData(ComponentDataCheck check)
    {
        if (!check.HasComponent("", typeof(TextWidget)))
            check.Error(check.At(nameof(Format)), "AppVersionText", "the version needs a TextWidget on the same object to show in");
        if (Format == null || !Format.Contains(Placeholder, StringComparison.Ordinal))
            check.Error(check.At(nameof(Format)), "format", $"the format shows no version: write {Placeholder} where it goes");
    }
}
