using System.Globalization;
using System.Numerics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Scenes;

/// <summary>Counts a number text up to the value written into it, in real time, each time it is shown or changed.</summary>
public sealed class CountUpText : Component
{
    public float Seconds = 1.1f;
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
        _written = value.ToString(CultureInfo.InvariantCulture);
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

/// <summary>Pops a star in (scale from nothing with a small overshoot) a moment after its panel shows.</summary>
public sealed class StarPop : Component
{
    public float Delay;
    public float Seconds = 0.35f;
    private float _age;

    protected override void OnEnable()
    {
        _age = 0;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        _age += Clock.UnscaledDeltaTime;
        float t = Math.Clamp((_age - Delay) / Seconds, 0f, 1f);
        // back-out easing: overshoots a little, then settles at full size
        const float k = 1.9f;
        float u = t - 1f;
        float s = t <= 0 ? 0 : 1f + (k + 1f) * u * u * u + k * u * u;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Bobs a hint gently up and down so it catches the eye.</summary>
public sealed class HintBob : Component
{
    public float Height = 10f;
    public float Period = 1.4f;

    protected override void OnUpdate()
    {
        float t = (float)(Clock.RealTime % Period) / Period;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, MathF.Sin(t * MathF.Tau) * Height, p.Z);
    }
}
