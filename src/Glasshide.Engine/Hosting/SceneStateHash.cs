/*
 * Folds a world into one 64-bit number in the FNV-1a manner, starting from the scene name and game
 * time and then walking each root object depth first. MixObject and the Mix overloads pass one
 * running value by reference, so the result depends on the order of mixing as well as on the
 * values. Floating-point numbers enter as their exact bits, with no tolerance: 0f and -0f mix
 * differently.
 */
using System.Numerics;
using System.Reflection;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// A fingerprint of the scene: every object's name, active flag and pose, and the plain public fields of its
/// behaviours, in scene order. Two runs that did the same thing print the same hash.
/// </summary>
public static class SceneStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute(World world)
    {
        ulong h = Offset;
        Mix(ref h, world.SceneName);
        Mix(ref h, BitConverter.DoubleToInt64Bits(world.Clock.GameTime));
        foreach (var r in world.RootObjects) MixObject(ref h, r);
        return h;
    }

    private static void MixObject(ref ulong h, SceneObject o)
    {
        Mix(ref h, o.Name);
        Mix(ref h, o.ActiveSelf ? 1 : 0);
        Mix(ref h, o.Transform.LocalPosition);
        var q = o.Transform.LocalRotation;
        Mix(ref h, new Vector3(q.X, q.Y, q.Z));
        Mix(ref h, BitConverter.SingleToInt32Bits(q.W));
        foreach (var c in o.Components)
        {
            if (c is not Behaviour b) continue;
            Mix(ref h, b.GetType().Name);
            foreach (var f in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // The boxed value's runtime type picks the overload; null or a type not listed
                // here, such as an enum or a list, leaves the hash unchanged.
                switch (f.GetValue(b))
                {
                    case int i: Mix(ref h, i); break;
                    case float x: Mix(ref h, BitConverter.SingleToInt32Bits(x)); break;
                    case double d: Mix(ref h, BitConverter.DoubleToInt64Bits(d)); break;
                    case bool bo: Mix(ref h, bo ? 1 : 0); break;
                    case string s: Mix(ref h, s); break;
                    case Vector3 v: Mix(ref h, v); break;
                }
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) MixObject(ref h, o.Transform.GetChild(i).Object);
    }

    /// <summary>
    /// Takes the low byte first; an int arrives sign-extended, so -1 mixes eight 0xFF bytes.
    /// </summary>
    private static void Mix(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= Prime;
        }
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, string s)
    {
        foreach (char c in s)
        {
            h ^= c;
            h *= Prime;
        }
        // Ends the string, so "ab" then "c" mixes a different sequence from "a" then "bc"; an
        // empty string still changes the hash.
        h ^= 0xFF;
        h *= Prime;
    }
}
