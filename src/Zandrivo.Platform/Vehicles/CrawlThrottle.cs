namespace Zandrivo.Platform.Vehicles;

/// <summary>
/// Gives an on-off throttle (a key, a button, an on-screen pedal) the feel of a foot: pressed from a standstill or
/// walking pace it first holds the car in a parking band (up to <see cref="CrawlKmh"/>), so a tap or a short press
/// creeps; held on, full power builds up over <see cref="BuildSeconds"/>. A throttle already moving fast when
/// pressed, or a pad trigger's travel, passes straight through.
/// </summary>
public sealed class CrawlThrottle
{
    /// <summary>Top of the parking band, km/h.</summary>
    public float CrawlKmh = 5f;

    /// <summary>Seconds a press stays in the parking band before power builds.</summary>
    public float CrawlSeconds = 0.7f;

    /// <summary>Seconds from the end of the parking band to full throttle.</summary>
    public float BuildSeconds = 1.2f;

    /// <summary>Most throttle the parking band ever uses (enough to climb a kerb at walking pace).</summary>
    public float CrawlPedal = 0.45f;

    private float _heldFor;
    private bool _crawling;

    /// <summary>Seconds the present press has lasted (0 when nothing is pressed).</summary>
    public float HeldFor => _heldFor;

    /// <summary>
    /// The throttle to use for a <paramref name="pedal"/> of 0 to 1 of which <paramref name="analog"/> comes from an axis,
    /// at <paramref name="speedKmh"/> (either way), after <paramref name="dt"/> seconds.
    /// </summary>
    public float Shape(float pedal, float analog, float speedKmh, float dt)
    {
        bool onOff = pedal > analog + 0.01f;
        if (pedal <= 0.01f || !onOff)
        {
            _heldFor = 0;
            _crawling = false;
            return pedal;
        }
        if (_heldFor <= 0) _crawling = speedKmh <= CrawlKmh * 2f; // a press that starts at speed is not a crawl
        _heldFor += MathF.Max(0, dt);
        if (!_crawling) return pedal;
        // the band: push while under the band's top, less as it nears it, nothing above it
        float band = Math.Clamp((CrawlKmh - speedKmh) / (CrawlKmh * 0.6f), 0f, 1f) * CrawlPedal;
        float build = Math.Clamp((_heldFor - CrawlSeconds) / MathF.Max(0.01f, BuildSeconds), 0f, 1f);
        return MathF.Max(MathF.Max(band, analog), build * pedal);
    }
}
