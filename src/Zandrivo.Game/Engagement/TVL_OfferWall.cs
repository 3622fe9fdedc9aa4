using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Engagement;

public enum OfferCheck
{
    NotChecked,
    Checking,
    NoAds,
    NoVideo,
    TooFewVehicles,
    Shown,
}

/// <summary>One rewarded-video offer: its bonus, the frame shown in place of the button, and the button.</summary>
public sealed class Rewarded_Videos_Properties
{
    public enum RewardType
    {
        coinsBoost = 0,
        revivePlayer = 1,
        skipLevel = 2,
        showPanel = 3,
    }

    public RewardType rewardType;
    public SceneObject? rewardPanel;
    public UiButton? AdVideoBtn;

    /// <summary>False makes the button do nothing.</summary>
    public bool showVideo = true;
}

/// <summary>
/// A row of rewarded-video offers: shown 2 s after start when a video can be played (and the mode has at least two
/// vehicles), a press plays a video, and only a video watched to the end, reported by the ads object, grants the
/// offer's bonus: the next level, or the level's coins once more together with a spin of the prize wheel.
/// </summary>
public sealed class TVL_OfferWall : Component
{
    public const float CheckDelay = 2f;

    public Rewarded_Videos_Properties[] videosProperties = [];
    public int rewardIndex;

    /// <summary>True from a press until the video's reward arrives: only then does this wall act on a completion.</summary>
    private bool _pending;

    private MyAdsManager? _subscribedTo;

    public bool HasPendingRequest => _pending;

    /// <summary>What the availability check found, so a panel can tell the player why no offer is shown.</summary>
    public OfferCheck LastCheck { get; private set; }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnStart()
    {
        SetupOfferWalls();
        DisableOfferWalls();
        StartRoutine(CheckRewardedVideo());
    }

    public void SetupOfferWalls()
    {
        for (int i = 0; i < videosProperties.Length; i++)
        {
            var offer = videosProperties[i];
            if (offer.AdVideoBtn is null) continue;
            int index = i;
            offer.AdVideoBtn.Clicked += () =>
            {
                if (offer.showVideo) ShowRewardedVideo(index);
            };
        }
    }

    public void EnableOfferWalls() => SetOffersActive(true);

    public void DisableOfferWalls() => SetOffersActive(false);

    private void SetOffersActive(bool active)
    {
        foreach (var offer in videosProperties)
        {
            if (offer.rewardPanel is not null) offer.rewardPanel.SetActive(active);
            else offer.AdVideoBtn?.Object.SetActive(active);
        }
    }

    public IEnumerator CheckRewardedVideo()
    {
        LastCheck = OfferCheck.Checking;
        yield return Wait.RealSeconds(CheckDelay);
        if (MyAdsManager.Instance is not { } ads)
        {
            LastCheck = OfferCheck.NoAds;
            yield break;
        }
        if (!ads.IsRewardedVideoesAvailable())
        {
            Log.Debug("Rewarded Video Not Available !");
            LastCheck = OfferCheck.NoVideo;
            yield break;
        }
        if (ActiveModeVehicleCount() >= 2)
        {
            LastCheck = OfferCheck.Shown;
            EnableOfferWalls();
        }
        else
        {
            LastCheck = OfferCheck.TooFewVehicles;
        }
    }

    /// <summary>
    /// The vehicle records of the mode being played (the car list unless the bus or truck mode is on). The garage
    /// makes one record per vehicle of its table on the first visit, so a new player's save holds none yet: until
    /// then the table's vehicles count, and a new player gets the offer (and the wheel its spin) with the free car.
    /// </summary>
    private static int ActiveModeVehicleCount()
    {
        var run = GameManager.Instance;
        var save = SaveData.Instance;
        int count = Count(save.CarPlayers.Count, VehicleCatalogue.Cars);
        if (run.BusMode) count = Count(save.BusPlayers.Count, VehicleCatalogue.Buses);
        if (run.TruckMode) count = Count(save.TruckPlayers.Count, VehicleCatalogue.Trucks);
        return count;

        static int Count(int records, IReadOnlyList<VehicleEntry> table) => records > 0 ? records : table.Count;
    }

    public void ShowRewardedVideo(int _Index)
    {
        rewardIndex = _Index;
        _pending = true;
        // the ads object lets its listeners go after each reward: listen again, so this wall hears its own video
        Unsubscribe();
        Subscribe();
        TVL_AdsManager.ShowRewardedVideo();
    }

    public void RewardedVideoCompleted()
    {
        if (!_pending)
        {
            Log.Debug($"{Object.Name}: a video watched for another offer; nothing to grant here");
            return;
        }
        _pending = false;
        if ((uint)rewardIndex >= (uint)videosProperties.Length) return;
        // the level of this scene, if any (never one left behind by a scene or game that has gone)
        var level = Engine.FindComponent<TVL_GameController>();
        switch (videosProperties[rewardIndex].rewardType)
        {
            case Rewarded_Videos_Properties.RewardType.skipLevel:
                if (level is not null)
                {
                    level.UpdateLevel();
                    level.NextLevel();
                }
                DisableOfferWalls();
                break;
            case Rewarded_Videos_Properties.RewardType.coinsBoost:
                DisableOfferWalls();
                // a level's coins are paid again only for a level that was won
                if (level is { isLevelcompleted: true }) level.DoubleYourCoins();
                Engine.FindComponent<SpiningWheel>(includeInactive: true)?.SpinNow();
                break;
        }
    }

    private void Subscribe()
    {
        if (MyAdsManager.Instance is not { } ads) return;
        ads.onRewardedVideoCompleteEvent -= RewardedVideoCompleted;
        ads.onRewardedVideoCompleteEvent += RewardedVideoCompleted;
        _subscribedTo = ads;
    }

    private void Unsubscribe()
    {
        if (_subscribedTo is { } ads) ads.onRewardedVideoCompleteEvent -= RewardedVideoCompleted;
        _subscribedTo = null;
    }
}
