using System.Globalization;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// Counts a number text up to the value written into it, in real time, each time it is shown or changed, with a
/// tick as the number climbs.
/// </summary>
public sealed class CountUpText : Component
{
    public float Seconds = 1.1f;

    /// <summary>Played (at most every <see cref="TickGap"/> real seconds) while the number climbs; null for silence.</summary>
    public string? TickClip = ClipIds.Tick;
    public float TickGap = 0.07f;
    private float _sinceTick = float.MaxValue;
    private UiText? _text;
    private string? _written;
    private float _from, _to, _t = 1f;

    protected override void OnAwake() => _text = Object.GetComponent<UiText>();

    protected override void OnEnable()
    {
        if (_text is null) return;
        if (float.TryParse(_text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var target)) Begin(0, target);
    }

    protected override void OnUpdate()
    {
        if (_text is null) return;
        if (!ReferenceEquals(_text.Text, _written) && _text.Text != _written &&
            float.TryParse(_text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var target))
        {
            float shown = float.TryParse(_written, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
            Begin(shown, target);
        }
        if (_t >= 1f) return;
        _t = MathF.Min(1f, _t + Clock.UnscaledDeltaTime / Seconds);
        float eased = 1f - (1f - _t) * (1f - _t);
        float value = _t >= 1f ? _to : MathF.Floor(_from + (_to - _from) * eased);
        var text = value.ToString(CultureInfo.InvariantCulture);
        _sinceTick += Clock.UnscaledDeltaTime;
        if (text != _written && TickClip is { } clip && _sinceTick >= TickGap)
        {
            _sinceTick = 0;
            Engine.Services.Find<AudioSystem>()?.PlayOneShot(clip, 0.5f, AudioChannel.Interface, 1f + 0.4f * _t);
        }
        _written = text;
        _text.Text = _written;
    }

    private void Begin(float from, float to)
    {
        _from = from;
        _to = to;
        _t = 0f;
        _written = from.ToString(CultureInfo.InvariantCulture);
        _text!.Text = _written;
    }
}
