using System.Reflection;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Broadside.Engine;

/// <summary>
/// Starts a new world's broad-phase pair set small. The physics library keeps the pairs its tree finds in an
/// open-addressed set that is never smaller than 16,384 slots, and every step reads every slot to hand the pairs
/// on: in a scene of a few dozen bodies that read is most of the contact search. The set doubles itself whenever it
/// is half full and works at any power-of-two size, so a world whose set is still empty can start it at
/// <see cref="Slots"/>; the first time it fills beyond half it grows to the library's own size, as before.
/// The set is internal to the library and reached by reflection, checked field by field: where this version of the
/// library lays it out otherwise, the world keeps the library's size and says so once.
/// </summary>
internal static class PairSetSize
{
    /// <summary>Room for 256 pairs before the set grows; 4 KB.</summary>
    public const int Slots = 512;

    private static readonly FieldInfo? s_setField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? s_slotsField =
        s_setField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
    private static bool s_warned;

    /// <summary>Gives the tree's pair set <see cref="Slots"/> slots if it is still empty and larger.</summary>
    public static void Shrink(DynamicTree tree)
    {
        var (total, count) = tree.HashSetInfo;
        if (count != 0 || total <= Slots) return;
        var set = s_setField?.GetValue(tree);
        var element = s_slotsField?.FieldType.GetElementType();
        if (set is null || element is null || !element.IsValueType || Marshal.SizeOf(element) != sizeof(long))
        {
            if (!s_warned) Log.Warning("Physics: the broad phase's pair set keeps the library's own size");
            s_warned = true;
            return;
        }
        s_slotsField!.SetValue(set, Array.CreateInstance(element, Slots));
    }
}
