using System.Collections.Concurrent;

namespace Zandrivo.Platform.UI;

/// <summary>
/// The texts a readout shows for whole-number values (km/h, tenths of a metre, degrees), each formatted once and
/// kept: a readout that changes every frame hands its text the same string again whenever a value comes back, so
/// neither the string nor the text's line layout is made anew. At most <see cref="Capacity"/> values are kept; one table may serve
/// every engine of the process.
/// </summary>
public sealed class NumberTexts(Func<int, string> format, int capacity = 4096)
{
    private readonly ConcurrentDictionary<int, string> _kept = new();

    public int Capacity { get; } = capacity;

    public string this[int value]
    {
        get
        {
            if (_kept.TryGetValue(value, out var text)) return text;
            text = format(value);
            return _kept.Count < Capacity ? _kept.GetOrAdd(value, text) : text;
        }
    }
}
