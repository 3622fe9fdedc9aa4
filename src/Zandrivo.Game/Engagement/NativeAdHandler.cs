using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Engagement;

/// <summary>Holds a native-ad panel and keeps it hidden; no native ad content is requested.</summary>
public sealed class NativeAdHandler : Component
{
    public SceneObject? adNativePanel;
    public UiImage? adIcon, adChoices, adBodyImage;
    public UiText? adHeadline, adBodyText, adCallToAction, adAdvertiser;
    public string headline = "", cta = "", advertiser = "", bodyText = "";
    /// <summary>Texture ids of the native ad's pictures.</summary>
    public string? iconTexture, iconAdChoices, bodyImage;
    public bool onButton;

    /// <summary>Whether or not the panel sits on a button (<see cref="onButton"/>), it starts hidden.</summary>
    protected override void OnEnable() => HideNativeAd();

    /// <summary>There is no native ad content to show, so the panel stays hidden.</summary>
    public void ShowNativeAd() => HideNativeAd();

    public void HideNativeAd() => adNativePanel?.SetActive(false);
}
