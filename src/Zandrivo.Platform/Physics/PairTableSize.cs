using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Zandrivo.Platform.Physics;

/// <summary>
/// Keeps a Jitter2 world's table of broad-phase pairs small. Jitter2 2.13 keeps the pairs whose boxes overlap in an
/// open-addressed table of at least 16384 slots and walks every slot on every step, which costs about 10 µs a step
/// even for an empty world (more than the rest of a driving frame's physics). Our places hold from a score to about
/// 160 pairs, so a fresh world gets a table of <see cref="StartSlots"/> slots and, after each step,
/// <see cref="Fit"/> keeps it between <see cref="RoomyFill"/> and <see cref="SparseFill"/> times the pairs it holds.
/// The library still grows the table by itself as soon as it fills past half (doubling, then at least to its own
/// size): <see cref="Fit"/> brings it back down once the crowd is gone. Everything it does with the table only needs a
/// power-of-two length.
/// <para>The table is not public. The tree's field that holds it is named in full (so a trimmed or ahead-of-time
/// compiled build keeps it), and the table's own resize is called through an accessor the runtime binds by name.
/// If a later version of the library keeps the table differently, the world is left as it is (simply slower).</para>
/// </summary>
internal static class PairTableSize
{
    /// <summary>Slots a fresh world's pair table starts with (a power of two).</summary>
    public const int StartSlots = 1024;

    /// <summary>
    /// Fewest slots <see cref="Fit"/> leaves. Each step the library also looks over one slot in 128 for pairs gone
    /// stale (both asleep, or apart): a smaller table would never be looked over, and its stale pairs would pile up.
    /// </summary>
    public const int MinimumSlots = 128;

    /// <summary>A table fuller than one pair in this many slots grows (well before the library's own half-full limit).</summary>
    public const int RoomyFill = 3;

    /// <summary>A table emptier than one pair in this many slots shrinks.</summary>
    public const int SparseFill = 16;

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
        return ResizeTo(world, StartSlots);
    }

    /// <summary>
    /// Resizes <paramref name="world"/>'s pair table to four times the pairs it holds (at least
    /// <see cref="MinimumSlots"/>) when it is fuller than <see cref="RoomyFill"/> or emptier than
    /// <see cref="SparseFill"/>; most steps it is neither and nothing is done. False when it was left as it was.
    /// </summary>
    public static bool Fit(World world)
    {
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        if (slots <= pairs * SparseFill && slots >= pairs * RoomyFill) return false;
        int wanted = Math.Max(MinimumSlots, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pairs * 4)));
        if (wanted == slots) return false;
        return ResizeTo(world, wanted);
    }

    private static bool ResizeTo(World world, int slots)
    {
        if (PairsField?.GetValue(world.DynamicTree) is not { } table || table.GetType().FullName != "Jitter2.Collision.PairHashSet") return false;
        try
        {
            Resize(table, slots);
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or NotSupportedException)
        {
            return false;
        }
        return SlotsOf(world) == slots;
    }

    /// <summary>The number of slots in <paramref name="world"/>'s pair table (what each step walks).</summary>
    public static int SlotsOf(World world) => world.DynamicTree.HashSetInfo.TotalSize;
}
