namespace Glasshide.Game.Samples;

/// <summary>
/// Spins and bobs the outlined object and passes the sliders' and the toggle's values to the outline. Controls: the
/// red, green, blue and size sliders and the solid toggle.
/// </summary>
public sealed class DemoBehaviour : Behaviour
{
    /// <summary>The outline the sliders and the toggle drive.</summary>
    public OutlineSystem? outlineSystem;

    /// <summary>The object that spins and bobs.</summary>
    public SceneObject? targetGameobject;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        targetGameobject!.Transform.Rotate(new Vector3(0f, 30f * Time.Delta, 0f), Space.Self);
        targetGameobject.Transform.Position = new Vector3(0f, 0.15f * MathF.Sin(Time.Time), 0f);
    }

    /// <summary>Slider: the outline colour's red part.</summary>
    public void ChangeOutlineColourR(float val) => outlineSystem!.outlineColor = outlineSystem.outlineColor with { R = val };

    /// <summary>Slider: the outline colour's green part.</summary>
    public void ChangeOutlineColourG(float val) => outlineSystem!.outlineColor = outlineSystem.outlineColor with { G = val };

    /// <summary>Slider: the outline colour's blue part.</summary>
    public void ChangeOutlineColourB(float val) => outlineSystem!.outlineColor = outlineSystem.outlineColor with { B = val };

    /// <summary>Slider: the outline's size (the blur offset in texels).</summary>
    public void ChangeOutlineSize(float val) => outlineSystem!.outlineSize = val;

    /// <summary>Toggle: a solid outline instead of a gradient.</summary>
    public void ToggleMode(bool solid) => outlineSystem!.solidOutline = solid;
}
