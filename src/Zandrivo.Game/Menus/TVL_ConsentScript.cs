using Zandrivo.Game.Core;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>
/// The consent screen, the first scene of the game: on the first run (and every run until the player accepts) it
/// shows the dialog with the privacy-policy and terms links; once accepted, later runs go straight to the splash.
/// Either answer leads to the splash scene.
/// </summary>
public sealed class TVL_ConsentScript : Component
{
    public string PrivacyPolicyLink = MenuLinks.PrivacyPolicy;
    public string TermConditionsLink = MenuLinks.TermsAndConditions;

    /// <summary>The scene loaded after the dialog.</summary>
    public string SplashScreen = nameof(Scenes.SplashScreen);

    /// <summary>The consent dialog: the first child of this object, found when the scene starts.</summary>
    public SceneObject? dialog;

    private bool _leaving;

    protected override void OnStart()
    {
        dialog = Object.Children.Count > 0 ? Object.Children[0] : null;
        if (Engine.Preferences.GetInt(PreferenceKeys.IsFirsttime) != 0) No();
        else dialog?.SetActive(true);
    }

    /// <summary>The player accepts: remembered at once (the store is written to disk now), then the splash.</summary>
    public void Yes()
    {
        if (_leaving) return;
        var prefs = Engine.Preferences;
        prefs.SetInt(PreferenceKeys.IsFirsttime, 1);
        prefs.Save();
        Leave();
    }

    /// <summary>The player declines: nothing is stored, so the dialog comes back on the next run.</summary>
    public void No()
    {
        if (_leaving) return;
        Leave();
    }

    public void openPrivacyPolicy() => MenuLinks.Open(Engine, PrivacyPolicyLink, "privacy policy");

    public void openTermPolicy() => MenuLinks.Open(Engine, TermConditionsLink, "terms and conditions");

    private void Leave()
    {
        _leaving = true;
        dialog?.SetActive(false);
        Engine.Scenes.Load(SplashScreen);
    }
}
