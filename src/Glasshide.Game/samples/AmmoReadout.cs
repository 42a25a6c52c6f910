namespace Glasshide.Game.Samples;

/// <summary>
/// Shows the name and the rounds left of the weapon that is out in the weapons sample, e.g. "Rifle  17 / 30". Controls:
/// none; set the weapons, their names and the text widget in the scene data.
/// </summary>
public sealed class AmmoReadout : Behaviour
{
    /// <summary>The weapons of the sample, in the order of their names.</summary>
    public WeaponScript[] weapons = Array.Empty<WeaponScript>();

    /// <summary>The name shown for each weapon (its object's name where none is given).</summary>
    public string[] names = Array.Empty<string>();

    /// <summary>The text that shows the readout.</summary>
    public TextWidget? text;

    private int shownWeapon = -2;
    private int shownMag = -1;
    private int shownSize = -1;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (text == null) return;
        int index = -1;
        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] != null && weapons[i].Object.ActiveInHierarchy)
            {
                index = i;
                break;
            }
        }
        int mag = index >= 0 ? weapons[index].mag : 0;
        int size = index >= 0 ? weapons[index].magSize : 0;
        // Formatted only when something changed, so a steady frame makes no new text.
        if (index == shownWeapon && mag == shownMag && size == shownSize) return;
        shownWeapon = index;
        shownMag = mag;
        shownSize = size;
        if (index < 0)
        {
            text.Text = "";
            return;
        }
        string name = index < names.Length ? names[index] : weapons[index].Object.Name;
        text.Text = string.Format(CultureInfo.InvariantCulture, "{0}  {1} / {2}", name, mag, size);
    }
}
