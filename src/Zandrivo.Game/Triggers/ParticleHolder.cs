using Zandrivo.Game.Content;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Effects;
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

    /// <summary>The particle effect of <see cref="checkPointParticle"/>, taken when the holder starts.</summary>
    public ParticleEmitter? particle;

    protected override void OnStart() => particle = checkPointParticle?.GetComponent<ParticleEmitter>();

    public void PlayParticle()
    {
        particle ??= checkPointParticle?.GetComponent<ParticleEmitter>();
        particle?.Restart();
        if (audioSource is { IsActiveAndEnabled: true }) audioSource.PlayOneShot(checkPointClip);
        Log.Debug("Enter");
    }
}
