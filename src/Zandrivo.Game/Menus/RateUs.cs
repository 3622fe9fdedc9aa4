using System.Text.Json;
using System.Text.Json.Serialization;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Game.Menus;

/// <summary>One rating or store link per store.</summary>
public sealed class Urls
{
    public string Google { get; set; } = "";
    public string Apple { get; set; } = "";
    public string Amazon { get; set; } = "";
}

/// <summary>The rating prompt's settings, read from the resource "RateUs.json": the store this build targets and its links.</summary>
public sealed class RateUsScriptable
{
    public const string ResourceName = "RateUs.json";

    public enum AppPlatforms
    {
        Google = 0,
        Apple = 1,
        Amazon = 2,
    }

    [JsonConverter(typeof(JsonStringEnumConverter<AppPlatforms>))]
    public AppPlatforms Platforms { get; set; }

    public Urls RateUrl { get; set; } = new();
    public Urls MoreGamesUrl { get; set; } = new();

    /// <summary>The settings shipped with the game; defaults (no links) when the resource is missing or unreadable.</summary>
    public static RateUsScriptable Load(ResourceFolder resources)
    {
        var text = resources.ReadText(ResourceName);
        if (text is null) return new RateUsScriptable();
        try
        {
            return JsonSerializer.Deserialize(text, RateUsJson.Default.RateUsScriptable) ?? new RateUsScriptable();
        }
        catch (JsonException e)
        {
            Log.Warning($"rating settings cannot be read: {e.Message}");
            return new RateUsScriptable();
        }
    }

    /// <summary>The rating link of the store this build targets; empty for a store this game does not know.</summary>
    public string RatingLink() => Platforms switch
    {
        AppPlatforms.Google => RateUrl.Google,
        AppPlatforms.Apple => RateUrl.Apple,
        AppPlatforms.Amazon => RateUrl.Amazon,
        _ => "",
    };
}

/// <summary>The rating settings' JSON contract, generated at build time: names in any case, comments allowed.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(RateUsScriptable))]
internal sealed partial class RateUsJson : JsonSerializerContext;

/// <summary>
/// The rating prompt: pops up with a bounce on the main menu's rate button. Once the player went on to the store
/// from it (preference "RateUs" = 1) it never opens again.
/// </summary>
public sealed class RateUs : Component, IRatingPrompt
{
    public static RateUs? Instance;

    /// <summary>The card that pops up.</summary>
    public SceneObject? TweenPanel;
    public Ease _ease = Ease.OutBounce;
    public RateUsScriptable asset = new();

    protected override void OnStart()
    {
        Instance = this;
        RatingPrompt.Current = this;
        asset = RateUsScriptable.Load(Engine.Resources);
        Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (RatingPrompt.Current == this) RatingPrompt.Current = null;
    }

    /// <summary>True once the player went to the store from the prompt.</summary>
    public bool AlreadyRated => Engine.Preferences.GetInt(PreferenceKeys.RateUs) != 0;

    public void ShowRateUs(bool val)
    {
        if (AlreadyRated) return;
        Object.SetActive(val);
        var tweens = Engine.Services.Find<TweenSystem>();
        if (Object.Children.Count > 0) Object.Children[0].SetActive(true);
        if (TweenPanel is null) return;
        tweens?.Kill(TweenPanel.Transform);
        if (val && tweens is not null)
        {
            tweens.Scale(TweenPanel.Transform, 0f, 0.01f).UseRealTime().SetLink(TweenPanel).OnComplete(() =>
                tweens.Scale(TweenPanel.Transform, 1f, 0.25f).SetEase(_ease).UseRealTime().SetLink(TweenPanel));
        }
        else
        {
            TweenPanel.Transform.LocalScale = val ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>The go-to-store button: opens the store's rating page and closes the prompt for good.</summary>
    public void GoToStore()
    {
        var link = asset.RatingLink();
        if (link.Length > 0) Engine.Urls.Open(link);
        else Log.Debug("no rating link for this store");
        ShowRateUs(false);
        Engine.Preferences.SetInt(PreferenceKeys.RateUs, 1);
        Engine.Preferences.Save();
    }
}

/// <summary>
/// The prompt's row of five stars. A choice empties the row and fills the chosen number of stars one after another
/// (0.1 s each); more than <see cref="RatingStar"/> stars offers the store page, fewer are thanked.
/// </summary>
public sealed class StarsManagement : Component
{
    public const float FillSeconds = 0.1f;

    public Platform.UI.UiImage[] Stars = [];
    public int RatingStar = 3;
    public SceneObject? _RateUs;
    public SceneObject? _ThankYou;
    public int index;

    private int _chain;

    public void OnclickStars(int x)
    {
        var tweens = Engine.Services.Find<TweenSystem>();
        // a new choice stops the chain still filling the last one
        _chain++;
        foreach (var star in Stars)
        {
            tweens?.Kill(star);
            star.FillAmount = 0f;
            SetTappable(star, false);
        }
        index = 0;
        FillStars(Math.Clamp(x, 0, Stars.Length), _chain, tweens);
    }

    private void FillStars(int total, int chain, TweenSystem? tweens)
    {
        if (total > RatingStar)
        {
            _RateUs?.SetActive(true);
            _ThankYou?.SetActive(false);
        }
        else
        {
            _ThankYou?.SetActive(true);
            _RateUs?.SetActive(false);
        }
        if (index >= total || index >= Stars.Length)
        {
            EndChain();
            return;
        }
        var star = Stars[index];
        if (tweens is null)
        {
            star.FillAmount = 1f;
            StarFilled(total, chain, tweens);
            return;
        }
        tweens.Fill(star, 1f, FillSeconds).UseRealTime().SetLink(star.Object).OnComplete(() => StarFilled(total, chain, tweens));
    }

    private void StarFilled(int total, int chain, TweenSystem? tweens)
    {
        if (chain != _chain) return;
        SetTappable(Stars[index], true);
        index++;
        if (index < total) FillStars(total, chain, tweens);
        else EndChain();
    }

    /// <summary>Every star takes taps again once the row is filled, so the player can change the rating.</summary>
    private void EndChain()
    {
        foreach (var star in Stars) SetTappable(star, true);
    }

    private static void SetTappable(Platform.UI.UiImage star, bool tappable)
    {
        if (star.Object.GetComponentInParent<Platform.UI.UiButton>() is { } button) button.Interactable = tappable;
    }

    /// <summary>The go-to-store button.</summary>
    public void ShowRateUs() => RateUs.Instance?.GoToStore();

    /// <summary>The thank-you button: closes the prompt; it may be opened again later.</summary>
    public void ThankYou() => RateUs.Instance?.ShowRateUs(false);
}
