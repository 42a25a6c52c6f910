namespace Glasshide.Game.Samples;

// DemoBehaviour: spins and bobs the outlined object and passes the sliders' and the toggle's values to the
// outline. Controls: the red, green, blue and size sliders and the solid toggle.
public sealed class DemoBehaviour : Behaviour
{
    public OutlineSystem? outlineSystem;
    public SceneObject? targetGameobject;

    protected override void OnTick()
    {
        targetGameobject!.Transform.Rotate(new Vector3(0f, 30f * Time.Delta, 0f), Space.Self);
        targetGameobject.Transform.Position = new Vector3(0f, 0.15f * MathF.Sin(Time.Time), 0f);
    }

    public void ChangeOutlineColourR(float val) => outlineSystem!.outlineColor = outlineSystem.outlineColor with { R = val };

    public void ChangeOutlineColourG(float val) => outlineSystem!.outlineColor = outlineSystem.outlineColor with { G = val };

    public void ChangeOutlineColourB(float val) => outlineSystem!.outlineColor = outlineSystem.outlineColor with { B = val };

    public void ChangeOutlineSize(float val) => outlineSystem!.outlineSize = val;

    public void ToggleMode(bool solid) => outlineSystem!.solidOutline = solid;
}
