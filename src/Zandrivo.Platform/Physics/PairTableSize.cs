using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Zandrivo.Platform.Physics;

/// <summary>
/// Starts a Jitter2 world with a small table of broad-phase pairs. Jitter2 2.13 keeps the pairs whose boxes overlap
/// in an open-addressed table of at least 16384 slots and walks every slot on every step, which costs about 10 µs a
/// step even for an empty world (more than the rest of a driving frame's physics). Our places hold a few dozen pairs
/// at most, so a fresh world gets a table of <see cref="StartSlots"/> slots; the library still grows it by itself
/// (doubling, then at least to its own size) as soon as it fills past half, and everything it does with the table
/// only needs a power-of-two length.
/// <para>The table is not public. The tree's field that holds it is named in full (so a trimmed or ahead-of-time
/// compiled build keeps it), and the table's own resize is called through an accessor the runtime binds by name.
/// If a later version of the library keeps the table differently, the world is left as it is (simply slower).</para>
/// </summary>
internal static class PairTableSize
{
    /// <summary>Slots a fresh world's pair table starts with (a power of two).</summary>
    public const int StartSlots = 1024;

    private const string PairTable = "Jitter2.Collision.PairHashSet, Jitter2";

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    // rebuilds the table with the given number of slots (a power of two), keeping the pairs it holds
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(PairTable)] object table, int slots);

    /// <summary>Gives an empty world's pair table <see cref="StartSlots"/> slots; false when it was left as it was.</summary>
    public static bool Shrink(World world)
    {
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        if (pairs != 0 || slots <= StartSlots) return false;
        if (PairsField?.GetValue(world.DynamicTree) is not { } table || table.GetType().FullName != "Jitter2.Collision.PairHashSet") return false;
        try
        {
            Resize(table, StartSlots);
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or NotSupportedException)
        {
            return false;
        }
        return SlotsOf(world) == StartSlots;
    }

    /// <summary>The number of slots in <paramref name="world"/>'s pair table (what each step walks).</summary>
    public static int SlotsOf(World world) => world.DynamicTree.HashSetInfo.TotalSize;
}
