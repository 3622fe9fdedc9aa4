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

    protected override void OnEnable()
    {
        if (!onButton) ShowNativeAd();
        else adNativePanel?.SetActive(false);
    }

    public void ShowNativeAd() => adNativePanel?.SetActive(false);

    public void HideNativeAd() => adNativePanel?.SetActive(false);
}
