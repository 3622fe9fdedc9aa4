using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>On each player vehicle: the checkpoint effect and sound, and the vehicle's camera objects.</summary>
public sealed class ParticleHolder : Component
{
    public AudioSource? audioSource;
    public string checkPointClip = ClipIds.Coin;

    /// <summary>The effect shown when a checkpoint is taken.</summary>
    public SceneObject? checkPointParticle;

    public SceneObject? viewCamera, mainCamera, cutSceneCamera, canvas;

    public void PlayParticle()
    {
        if (checkPointParticle is not null)
        {
            // restart the burst
            checkPointParticle.SetActive(false);
            checkPointParticle.SetActive(true);
        }
        if (audioSource is { IsActiveAndEnabled: true }) audioSource.PlayOneShot(checkPointClip);
        Log.Debug("Enter");
    }
}
