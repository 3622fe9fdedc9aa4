/*
 * Runs the sensor choice from pick to save. SensorMode records the pick in tempSensorMode and
 * previews it, PurchaseSensor unlocks that pick for coins, and SensorModeSelected writes
 * actualSensorMode to the shown vehicle's record. actualSensorMode moves only to "no sensor", to
 * an unlocked mode or to a saved one, so a locked pick can be previewed without being chosen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Garage;

/// <summary>The parking-sensor choice of the shown vehicle: pick, preview (lamps blink, the indicators show), buy, confirm.</summary>
public sealed partial class TVL_PlayerSelection
{
    /// <summary>The four sensor modes in the order of <see cref="sensorBtns"/>.</summary>
    public static readonly string[] SensorModes = [Strings.noSensor, Strings.frontSensor, Strings.backSensor, Strings.bothSensors];

    /// <summary>Raised after a pick, a purchase or a confirmation, so the sensor panel can refresh.</summary>
    public event Action? SensorsChanged;

    /// <summary>
    /// Gives -1 for an unknown mode, which the callers test before using the result.
    /// </summary>
    private static int IndexOfMode(string mode) => Array.IndexOf(SensorModes, mode);

    /// <summary>The shown vehicle's saved record, or null.</summary>
    public VehicleProps? ShownRecord => ChosenRecord.Get();

    public void SensorMode(string sensorNode)
    {
        int button = IndexOfMode(sensorNode);
        if (button < 0) return;
        tempSensorMode = sensorNode;
        foreach (var b in sensorBtns)
            if (b is not null) b.Transform.LocalScale = Vector3.One;
        if (button < sensorBtns.Length && sensorBtns[button] is { } picked) picked.Transform.LocalScale = new Vector3(1.2f);
        // "No sensor" has a button but no price or lock, so indexes shift down by one: none is -1,
        // front 0, back 1, both 2.
        sensorIndex = button - 1;

        if (sensorNode == Strings.noSensor)
        {
            uIElements.sensorBuyBtn?.SetActive(false);
            actualSensorMode = Strings.noSensor;
        }
        else if (ShownRecord is { } record)
        {
            if (record.sensorUnlocked[sensorIndex])
            {
                uIElements.sensorBuyBtn?.SetActive(false);
                actualSensorMode = sensorNode;
            }
            else
            {
                // actualSensorMode stays as it was here, so confirming without buying does not
                // store the locked pick.
                if (SensorPriceText() is { } price) price.Text = SensorPrice(sensorIndex).ToString(CultureInfo.InvariantCulture);
                uIElements.sensorBuyBtn?.SetActive(true);
            }
        }
        soundProps.indicatorSFX?.Stop();
        SetLamps(false);
        // The lamps go dark first and the routine lights them half a second later, so each pick
        // visibly restarts the preview.
        StartRoutine(ActivateIndicator(sensorNode));
        SensorsChanged?.Invoke();
    }

    public IEnumerator ActivateIndicator(string sensorNode)
    {
        yield return Wait.Seconds(0.5f);
        if (sensorNode != Strings.noSensor) SetLamps(true);
        else SetLamps(false);
        if (soundProps.indicatorSFX is { IsDestroyed: false } beep) beep.Play();
        // Both groups are hidden first, so going from both sensors to front leaves the back group
        // off.
        frontIndicators?.SetActive(false);
        backIndicators?.SetActive(false);
        if (sensorNode is Strings.frontSensor or Strings.bothSensors) frontIndicators?.SetActive(true);
        if (sensorNode is Strings.backSensor or Strings.bothSensors) backIndicators?.SetActive(true);
    }

    public void PurchaseSensor()
    {
        // Without a priced mode picked and a saved record to unlock it in, nothing is charged.
        if (sensorIndex is < 0 or > 2 || IndexOfMode(tempSensorMode) < 1 || ShownRecord is not { } record) return;
        if (record.sensorUnlocked[sensorIndex])
        {
            uIElements.sensorBuyBtn?.SetActive(false);
            actualSensorMode = tempSensorMode;
            SensorsChanged?.Invoke();
            return;
        }
        int price = SensorPrice(sensorIndex);
        // A refused payment returns before the lock, the chosen mode or the save is touched.
        if (!GarageTill.Pay(price)) return;
        record.sensorUnlocked[sensorIndex] = true;
        uIElements.sensorBuyBtn?.SetActive(false);
        if (soundProps.buyingBtnSFX is { IsDestroyed: false } coin) coin.Play();
        actualSensorMode = tempSensorMode;
        UpdateCoins();
        TVL_SaveLoad.SaveProgress();
        SensorsChanged?.Invoke();
    }

    public void SensorModeSelected()
    {
        uIElements.sensorBuyBtn?.SetActive(false);
        soundProps.indicatorSFX?.Stop();
        if (ShownRecord is { } record)
        {
            /// <summary>
            /// Back sensor has index 2 and so flag 1; "no sensor" gives -1 and an unknown mode -2,
            /// and the checks below keep both away from the array.
            /// </summary>
            int flag = IndexOfMode(actualSensorMode) - 1;
            // a mode picked on another vehicle is stored only when this one owns it too
            bool owned = actualSensorMode == Strings.noSensor || (flag >= 0 && record.sensorUnlocked[flag]);
            if (owned) record.sensorMode = actualSensorMode;
        }
        SetLamps(false);
        TVL_SaveLoad.SaveProgress();
        SensorsChanged?.Invoke();
    }

    public void BackToMenu()
    {
        soundProps.indicatorSFX?.Stop();
        SetLamps(false);
    }

    /// <summary>The panel starts from the shown vehicle's saved choice.</summary>
    private void TakeSavedSensorMode()
    {
        // Runs on onSelectionChanged; an unknown saved mode leaves the current choice standing.
        if (ShownRecord is not { } record || IndexOfMode(record.sensorMode) < 0) return;
        actualSensorMode = record.sensorMode;
        tempSensorMode = record.sensorMode;
        SensorsChanged?.Invoke();
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so one comparison rejects both
    /// ends; a missing price becomes int.MaxValue instead of free.
    /// </summary>
    private int SensorPrice(int index) => (uint)index < (uint)sensorsPrice.Length ? sensorsPrice[index] : int.MaxValue;

    /// <summary>
    /// The price text is the first child of the button's first child; null when either level is
    /// missing.
    /// </summary>
    private UiText? SensorPriceText() =>
        uIElements.sensorBuyBtn is { } buy && buy.Children.Count > 0 && buy.Children[0].Children.Count > 0
            ? buy.Children[0].Children[0].GetComponent<UiText>() : null;

    /// <summary>The shown model's indicator lamps: all blinking, or off.</summary>
    private void SetLamps(bool all)
    {
        if (ShownEntry?.playerObject is { IsDestroyed: false } model && model.GetComponent<VehicleLights>() is { } lights)
            lights.Hazard = all;
    }
}
