using System.Collections;
using System.Globalization;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Time;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// The prize wheel: sits on the wheel picture and turns it about its z axis. One spin turns it several whole turns
/// to a random 30-degree segment, speeding up over the first half and slowing down over the second, then pays
/// that segment's coins (or unlocks the prize vehicle), shows the result panel and saves.
/// </summary>
public sealed class SpiningWheel : Component
{
    public const int PrizeVehicleIndex = 5;
    public const string VehicleText = "New Vechcle Unlocked!";

    public int spinRotations = 5;
    public int totalBlocks = 12;
    public UiText? totalCoins;
    public SceneObject? spinBtn;
    public SceneObject? congratulationPanel;
    public SceneObject? carImg, coinsImg;
    public UiText? rewardInfo;

    /// <summary>The prize vehicle's slice label: it says so once the vehicle is owned (and the wheel no longer stops there).</summary>
    public UiText? prizeVehicleLabel;

    public bool startSpinning;
    public int totalRotations;
    public int finalAngle;
    public int _Coins;
    public int minRotations, maxRotations;
    public float spinSpeed = 60f;
    public Vector3 tempAngle;
    public Vector3 targetAngle;

    /// <summary>Draws a target between the two bounds (lower inclusive, upper exclusive); tests stand in their own.</summary>
    public Func<int, int, int> Draw = new Random(WallClock.FreshSeed()).Next;

    /// <summary>Raised after a prize was paid and saved, with the coins won (0 for the vehicle).</summary>
    public event Action<int>? Rewarded;

    private Routine? _picking;

    /// <summary>The coins of the segment resting under the pointer at <paramref name="angle"/> (0 to 359); 0 for the vehicle and for gaps.</summary>
    public static int CoinsAt(int angle) => angle switch
    {
        0 => 100,
        30 => 200,
        60 => 300,
        90 => 400,
        120 => 500,
        150 => 600,
        210 => 700,
        240 => 800,
        270 => 900,
        300 => 1000,
        330 => 1500,
        _ => 0,
    };

    /// <summary>True while a target is being chosen or the wheel is turning.</summary>
    public bool IsSpinning => startSpinning || _picking is { IsRunning: true };

    /// <summary>True when the save holds the prize vehicle's record and it is unlocked: only then is it owned.</summary>
    public static bool PrizeVehicleOwned()
    {
        var players = SaveData.Instance.Players;
        return players.Count > PrizeVehicleIndex && players[PrizeVehicleIndex] is { isLocked: false };
    }

    /// <summary>
    /// True when the save holds the prize vehicle's record, still locked. Without a record there is nothing to give,
    /// so the wheel never stops on its segment, as it never does once the vehicle is owned.
    /// </summary>
    public static bool PrizeVehicleToWin()
    {
        var players = SaveData.Instance.Players;
        return players.Count > PrizeVehicleIndex && players[PrizeVehicleIndex] is { isLocked: true };
    }

    protected override void OnEnable()
    {
        spinBtn?.SetActive(true);
        if (totalCoins is not null) totalCoins.Text = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
        if (prizeVehicleLabel is not null) prizeVehicleLabel.Text = PrizeVehicleOwned() ? "OWNED" : "CAR";
    }

    /// <summary>Starts a spin and hides the spin button. A spin already under way carries on and this one is ignored.</summary>
    public void SpinNow()
    {
        if (IsSpinning)
        {
            Log.Debug("the wheel is already spinning");
            return;
        }
        spinBtn?.SetActive(false);
        congratulationPanel?.SetActive(false);
        _picking = StartRoutine(InitializeSpin());
    }

    public IEnumerator InitializeSpin()
    {
        spinSpeed = 60f;
        tempAngle = Vector3.Zero;
        targetAngle = Vector3.Zero;
        int s = spinRotations * 360;
        minRotations = s;
        maxRotations = s + 360;
        totalRotations = DrawTarget();
        while (true)
        {
            int step = totalBlocks > 0 ? 360 / totalBlocks : 0;
            if (step == 0 ? totalRotations == 0 : totalRotations % step == 0)
            {
                targetAngle.Z = totalRotations;
                startSpinning = true;
                Log.Debug("----------=============== Initialize Spin -------------");
                yield break;
            }
            totalRotations = DrawTarget();
            yield return null;
        }
    }

    /// <summary>A target in range; the prize vehicle's segment is drawn again while the vehicle is owned.</summary>
    private int DrawTarget()
    {
        int value = Draw(minRotations, maxRotations);
        if (!PrizeVehicleToWin() && ((value % 360) + 360) % 360 == 180) value += 1;   // never a multiple of a segment
        return value;
    }

    protected override void OnUpdate()
    {
        if (startSpinning) StartSpinning();
    }

    public void StartSpinning()
    {
        if (Vector3.DistanceSquared(tempAngle, targetAngle) < 1e-10f)
        {
            startSpinning = false;
            finalAngle = ((int)MathF.Round(RestingAngle()) % 360 + 360) % 360;
            GetSpinnigReward();
            return;
        }
        float dt = Clock.DeltaTime;
        var toTarget = targetAngle - tempAngle;
        float distance = toTarget.Length();
        float stepLength = spinSpeed * dt;
        tempAngle = stepLength >= distance ? targetAngle : tempAngle + toTarget / distance * stepLength;
        Transform.LocalEulerDegrees = tempAngle;

        // exponential speed-up over the first half, then an exponential slow-down that stops at 60 degrees a second
        if (totalRotations * 0.5f > tempAngle.Z) spinSpeed += dt * spinSpeed;
        else if (spinSpeed >= 60f) spinSpeed -= dt * spinSpeed;
    }

    public void GetSpinnigReward()
    {
        _Coins = CoinsAt(finalAngle);
        bool vehicle = false;
        if (finalAngle == 180 && PrizeVehicleToWin())
        {
            SaveData.Instance.Players[PrizeVehicleIndex].isLocked = false;
            vehicle = true;
        }
        if (_Coins != 0 || vehicle)
        {
            congratulationPanel?.SetActive(true);
            if (_Coins != 0)
            {
                coinsImg?.SetActive(true);
                carImg?.SetActive(false);
                if (rewardInfo is not null) rewardInfo.Text = "You Got " + _Coins.ToString(CultureInfo.InvariantCulture) + " Coins!";
            }
            else
            {
                carImg?.SetActive(true);
                coinsImg?.SetActive(false);
                if (rewardInfo is not null) rewardInfo.Text = VehicleText;
            }
        }
        else
        {
            Log.Debug($"the wheel stopped at {finalAngle} degrees, between prizes");
        }
        SaveData.Instance.Coins += _Coins;
        if (totalCoins is not null) totalCoins.Text = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
        TVL_SaveLoad.SaveProgress();
        Menus.TVL_MainMenu.Instance?.UpdateCoins();
        Rewarded?.Invoke(_Coins);
    }

    /// <summary>The wheel's current z angle, 0 to 360, read from its rotation.</summary>
    private float RestingAngle()
    {
        var axis = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
        float deg = MathF.Atan2(axis.Y, axis.X) * 180f / MathF.PI;
        return deg < 0 ? deg + 360f : deg;
    }
}
