using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Menus;

/// <summary>A sound cue a menu animation fires when an item appears; nothing happens when its object starts.</summary>
public sealed class MainMenuAnimationSound : Component
{
    public AudioSource? appearSound;

    public void PlaySound()
    {
        if (appearSound is { IsDestroyed: false }) appearSound.Play();
    }
}
