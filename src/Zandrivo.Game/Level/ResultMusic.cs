using Zandrivo.Game.Engagement;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>
/// The music under the completion and failure panels: once the win or lose jingle and the star chimes have
/// sounded, a calm loop fades in and plays on while the player reads the panel (through the failure's hold on the
/// level's own sounds). It dips out while a full-screen advert covers the game and is not heard under the
/// game-complete panel, which plays the finale.
/// </summary>
public sealed class ResultMusic : Component
{
    public TVL_GameController? Level;

    /// <summary>A looping source on the music channel that plays through the listener pause.</summary>
    public AudioSource? Source;

    /// <summary>Volume once faded in.</summary>
    public float Loudness = 0.45f;

    /// <summary>Real seconds to fade in or out.</summary>
    public float FadeSeconds = 1.5f;

    /// <summary>0 silent .. 1 fully in.</summary>
    public float Fade { get; private set; }

    protected override void OnUpdate()
    {
        if (Level is null || Source is null) return;
        bool wanted = Level.EndShown && !Level.EndJinglesSounding
            && Level.gameplay_UI.gameCompletePanel is not { ActiveInHierarchy: true }
            && MyAdsManager.instance is not { FullScreenAdShowing: true };
        float step = Clock.UnscaledDeltaTime / Math.Max(0.01f, FadeSeconds);
        Fade = Math.Clamp(Fade + (wanted ? step : -step), 0f, 1f);
        Source.Volume = Loudness * Fade;
        // started once and kept running at no volume under an advert, so it goes on where it was
        if (Fade > 0f && !Source.IsPlaying) Source.Play();
    }
}
