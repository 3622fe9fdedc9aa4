using System.Numerics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>The big number of a race's countdown in the middle of the screen; each number pops in.</summary>
public sealed class CountdownView : Component
{
    public UiText? Text;
    private float _age = 1f;

    protected override void OnAwake() => Hide();

    public void Show(string text)
    {
        if (Text is null) return;
        Text.Text = text;
        Text.Object.SetActive(true);
        _age = 0f;
    }

    public void Hide() => Text?.Object.SetActive(false);

    /// <summary>What the countdown shows now ("" when it is hidden).</summary>
    public string Shown => Text is { Object.ActiveSelf: true } t ? t.Text : "";

    protected override void OnUpdate()
    {
        if (Text is null || _age >= 1f) return;
        _age = MathF.Min(1f, _age + Clock.UnscaledDeltaTime / 0.3f);
        float s = 1.6f - 0.6f * (1f - (1f - _age) * (1f - _age));
        Text.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
