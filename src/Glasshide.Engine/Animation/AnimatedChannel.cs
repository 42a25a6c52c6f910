/*
 * Holds each animated property as a Vector4, so positions, scales, rotations, flags and colours
 * can be handled as one type: the constructor packs the object's present value into Rest and Apply
 * unpacks such a vector, so both switches must agree on each property's layout.
 */
using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Animation;

/// <summary>One property of one object that a controller drives, with the value it had when the controller bound (its rest value).</summary>
internal readonly struct AnimatedChannel
{
    public AnimatedChannel(TrackProperty property, Transform target, IColorTarget? color)
    {
        Property = property;
        Target = target;
        Color = color;
        // A rotation is kept as its four quaternion components, not as angles. The last arm serves
        // colours and dereferences the colour target, so a colour channel must be given one.
        Rest = property switch
        {
            TrackProperty.Position => new Vector4(target.LocalPosition, 0f),
            TrackProperty.Scale => new Vector4(target.LocalScale, 0f),
            TrackProperty.Rotation => new Vector4(target.LocalRotation.X, target.LocalRotation.Y, target.LocalRotation.Z, target.LocalRotation.W),
            TrackProperty.Active => new Vector4(target.Object.ActiveSelf ? 1f : 0f, 0f, 0f, 0f),
            _ => color!.Color.ToVector4(),
        };
    }

    public TrackProperty Property { get; }

    public Transform Target { get; }

    public IColorTarget? Color { get; }

    public Vector4 Rest { get; }

    public void Apply(Vector4 v)
    {
        switch (Property)
        {
            case TrackProperty.Position: Target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Scale: Target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Rotation: Target.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
            // The flag travels as a float, so a value between 0 and 1 is cut at one half: 0.5
            // activates the object, 0.4 deactivates it.
            case TrackProperty.Active: Target.Object.SetActive(v.X >= 0.5f); break;
            case TrackProperty.Color: Color!.Color = Rendering.Color.FromVector4(v); break;
        }
    }
}
