namespace Glasshide.Game.Samples;

// WeaponControl: cycles through weapon models. Tab lowers the shown weapon; half a second later it is
// hidden and the next one is shown and raised. Controls: Tab.
public sealed class WeaponControl : Behaviour
{
    public SceneObject[] weapons = Array.Empty<SceneObject>();
    public int cur;

    private readonly WaitSeconds half = new(0.5f);

    protected override void OnStart()
    {
        for (int i = 0; i < weapons.Length; i++) weapons[i].SetActive(i == cur);
    }

    protected override void OnTick()
    {
        if (Input.GetKeyDown(Key.Tab)) StartRoutine(nameof(SwitchWeapon));
    }

    /// <summary>Lowers the shown weapon, then shows and raises the next one.</summary>
    public IEnumerator SwitchWeapon()
    {
        weapons[cur].GetComponent<AnimationController>()!.CrossFade("Lower", 0.15f);
        yield return half;
        weapons[cur].SetActive(false);
        cur += 1;
        if (cur >= weapons.Length) cur = 0;
        weapons[cur].SetActive(true);
        weapons[cur].GetComponent<AnimationController>()!.CrossFade("Raise", 0f);
    }
}
