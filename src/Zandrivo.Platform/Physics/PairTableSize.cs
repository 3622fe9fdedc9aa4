using System.Reflection;
using Jitter2;

namespace Zandrivo.Platform.Physics;

/// <summary>
/// Starts a Jitter2 world with a small table of broad-phase pairs. Jitter2 2.13 keeps the pairs whose boxes overlap
/// in an open-addressed table of at least 16384 slots and walks every slot on every step, which costs about 10 µs a
/// step even for an empty world (more than the rest of a driving frame's physics). Our places hold a few dozen pairs
/// at most, so a fresh world gets a table of <see cref="StartSlots"/> slots; the library still grows it by itself
/// (doubling, then at least to its own size) as soon as it fills past half, and everything it does with the table
/// only needs a power-of-two length.
/// <para>The table is not public: it is reached by reflection, checked against the shape we expect, and left alone
/// (the world is simply slower) if a later version of the library keeps it differently.</para>
/// </summary>
internal static class PairTableSize
{
    /// <summary>Slots a fresh world's pair table starts with (a power of two).</summary>
    public const int StartSlots = 1024;

    private static readonly FieldInfo? PairsField = typeof(Jitter2.Collision.DynamicTree)
        .GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private static readonly FieldInfo? CountField = PairsField?.FieldType.GetField("count", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Gives an empty world's pair table <see cref="StartSlots"/> slots; false when it was left as it was.</summary>
    public static bool Shrink(World world)
    {
        if (SlotsField is null || CountField is null || CountField.FieldType != typeof(int)) return false;
        if (SlotsField.FieldType is not { IsArray: true } arrayType || arrayType.GetElementType() is not { IsValueType: true } slotType) return false;
        if (PairsField!.GetValue(world.DynamicTree) is not { } pairs) return false;
        if ((int)CountField.GetValue(pairs)! != 0 || SlotsField.GetValue(pairs) is not Array slots || slots.Length <= StartSlots) return false;
        SlotsField.SetValue(pairs, Array.CreateInstance(slotType, StartSlots));
        return true;
    }

    /// <summary>The number of slots in <paramref name="world"/>'s pair table (what each step walks).</summary>
    public static int SlotsOf(World world) => world.DynamicTree.HashSetInfo.TotalSize;
}
