using System.Runtime.CompilerServices;

namespace Zandrivo.Platform.Hosting;

/// <summary>
/// One instance per service type (input, audio, preferences, device...), set by the host. Components look services up
/// several times a frame, so each service type gets a fixed slot number, the first time it is named in the process,
/// and a look-up is a read of that slot.
/// </summary>
public sealed class ServiceRegistry
{
    private object?[] _slots = new object?[16];

    public void Set<T>(T service) where T : class
    {
        int slot = Slot<T>.Number;
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        _slots[slot] = service;
    }

    public T? Find<T>() where T : class
    {
        var slots = _slots;
        int slot = Slot<T>.Number;
        // only Set<T> fills slot T, with a T
        return slot < slots.Length ? Unsafe.As<T>(slots[slot]) : null;
    }

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service was set up for this engine");

    public bool Has<T>() where T : class => Find<T>() is not null;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Find<T>() is { } found) return found;
        var made = create();
        Set(made);
        return made;
    }

    private static int _slotsNamed;

    // the slot of a service type: numbered once per process, the same in every engine
    private static class Slot<T> where T : class
    {
        public static readonly int Number = Interlocked.Increment(ref _slotsNamed) - 1;
    }
}
