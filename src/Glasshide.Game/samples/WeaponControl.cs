namespace Glasshide.Game.Samples;

/// <summary>
/// Cycles through weapon models. Tab lowers the shown weapon; half a second later it is hidden and the next one is
/// shown and raised. Controls: Tab.
/// </summary>
public sealed class WeaponControl : Behaviour
{
    /// <summary>The weapon models in switching order, each with the animation states Lower and Raise.</summary>
    public SceneObject[] weapons = Array.Empty<SceneObject>();

    /// <summary>Index of the weapon shown.</summary>
    public int cur;

    private readonly WaitSeconds half = new(0.5f);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        for (int i = 0; i < weapons.Length; i++) weapons[i].SetActive(i == cur);
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        // No guard against a switch under way: two quick presses run two overlapping switches that step twice.
        // Kept, as the switcher has always behaved (its tests hold it).
        if (Input.GetKeyDown(Key.Tab)) StartRoutine(nameof(SwitchWeapon));
    }

    /// <summary>Lowers the shown weapon, then shows and raises the next one.</summary>
    public IEnumerator SwitchWeapon()
    {
        weapons[cur].GetComponent<AnimationController>()!.CrossFade(AnimationStates.Weapon.Lower, 0.15f);
        yield return half;
        weapons[cur].SetActive(false);
        cur += 1;
        if (cur >= weapons.Length) cur = 0;
        weapons[cur].SetActive(true);
        weapons[cur].GetComponent<AnimationController>()!.CrossFade(AnimationStates.Weapon.Raise, 0f);
    }
}
