/*
 * Runs the try, buy and apply cycle for the vehicle picked in the garage. A button press goes to
 * SelectBodyColor, WheelAction or ExhaustAction, which puts the choice on the model, remembers it
 * in a temp index and shows or hides the matching buy button. The Purchase methods read that
 * index, charge through GarageTill and set the ownership flag; the Apply methods put an owned
 * choice back on the model and save. Record, Customizer and Display are looked up anew at each
 * use, so the methods follow the current selection. The temp and actual indices belong to this
 * component, not to a vehicle, so ownership is checked again against the current record.
 */
using System.Globalization;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Garage;

/// <summary>
/// The garage's workshop for the shown vehicle: body colours, wheel sets and exhaust colours to try on the turning
/// model, buy with coins and apply, free painting with decals, and the engine and smoke preview. Ownership is kept
/// per vehicle in its saved record. A trial shows on the model only: the record keeps the last owned choice, so
/// nothing tried can be driven away unpaid, and no buy charges for something already owned.
/// </summary>
public sealed class CustomizationHandler : Component
{
    public const int ColorPrice = 200;
    public const int WheelPrice = 500;
    public const int ExhaustPrice = 200;

    public TVL_PlayerSelection? playerSelectionScript;
    public SceneObject? mainUiPanel;
    public SceneObject? texturePainterUI;
    public SceneObject? texturePainterTools;
    public SceneObject? resetWarningDialog;
    public UiText? totalCoins;
    public UiToggle[] decalButtons = [];

    /// <summary>The decal pictures (texture ids), in the order of <see cref="decalButtons"/>.</summary>
    public string[] decalImages = [];
    public UiButton[] wheelChangeButtons = [];
    public UiButton[] exhaustColorButtons = [];

    /// <summary>Body colour k is entry k; exhaust colour k is entry k + 1.</summary>
    public Rgba[] bodyColors = [];
    public SceneObject? bodyColorBuyBtn;
    public SceneObject? wheelBuyBtn;
    public SceneObject? exhaustBuyBtn;

    /// <summary>
    /// Last body colour pressed, owned or not; PurchaseBodyColor buys this one. There is no
    /// "actual" partner because an owned colour goes straight into the record.
    /// </summary>
    public int tempColorIndex;
    /// <summary>
    /// Last wheel pressed that was owned or has just been bought. It survives a change of vehicle,
    /// so ApplyWheelToCar tests it against the current record before using it.
    /// </summary>
    public int actualWheelIndex;
    public int tempWheelIndex;
    /// <summary>
    /// Exhaust indices count in bodyColors, one above the button and flag number, so the starting
    /// value 1 stands for button 0 and exhaustUnlocked[0].
    /// </summary>
    public int actualExhaustIndex = 1;
    public int tempExhaustIndex = 1;

    /// <summary>Raised after every change the panels show (ownership, coins, trials), so views can refresh.</summary>
    public event Action? Changed;

    /// <summary>
    /// Decal and exhaust handlers are attached once, here. Wheel handlers depend on the vehicle, so
    /// they are attached again on each selection change.
    /// </summary>
    protected override void OnAwake()
    {
        SetupDecalsButtons();
        if (playerSelectionScript is not null) playerSelectionScript.onSelectionChanged += SetupWheelButtons;
        SetupExhaustColorButtons();
    }

    /// <summary>
    /// Undoes the subscription made in OnAwake; otherwise a selection script that outlives this
    /// component would go on calling SetupWheelButtons on it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (playerSelectionScript is not null) playerSelectionScript.onSelectionChanged -= SetupWheelButtons;
    }

    // ---- what is shown ----

    private PlayerProperties? ShownEntry => playerSelectionScript?.ShownEntry;

    /// <summary>True when <paramref name="model"/> is the model of the shown vehicle.</summary>
    public bool IsShown(SceneObject model) => ShownEntry?.playerObject == model;

    /// <summary>
    /// The saved record that purchases and owned choices are written to. It may be null, and the
    /// methods that need it then return or skip the write.
    /// </summary>
    private VehicleProps? Record => ChosenRecord.Get();

    /// <summary>The shown model's looks customiser, or null.</summary>
    public VehicleCustomizer? ShownCustomizer => Customizer;

    /// <summary>
    /// Looks on the model itself first, then among its children, inactive ones included. Null when
    /// nothing is shown or the model has been destroyed, so callers use it conditionally.
    /// </summary>
    private VehicleCustomizer? Customizer => ShownEntry?.playerObject is { IsDestroyed: false } m
        ? m.GetComponent<VehicleCustomizer>() ?? m.GetComponentInChildren<VehicleCustomizer>(includeInactive: true) : null;

    private GarageVehicle? Display => ShownEntry?.playerObject is { IsDestroyed: false } m ? m.GetComponent<GarageVehicle>() : null;

    /// <summary>
    /// The cast to uint covers both ends in one test: -1 becomes 4294967295 and fails like an index
    /// past the end. Such an index gives white instead of throwing.
    /// </summary>
    private Rgba Palette(int i) => (uint)i < (uint)bodyColors.Length ? bodyColors[i] : Rgba.White;

    /// <summary>
    /// An index outside the flags counts as not owned, so a save with fewer flags than there are
    /// choices neither throws nor gives anything away.
    /// </summary>
    private static bool Owns(bool[] flags, int i) => (uint)i < (uint)flags.Length && flags[i];

    // ---- set-up ----

    public void SetupDecalsButtons()
    {
        for (int i = 0; i < decalButtons.Length; i++)
        {
            var toggle = decalButtons[i];
            // The two arrays are paired by position; a toggle without a picture gets no handler.
            if (i >= decalImages.Length || toggle is null) continue;
            var picture = decalImages[i];
            if (Helper.FindChildByName(toggle.Object, "Image")?.GetComponent<UiImage>() is { } image) image.Sprite = picture;
            toggle.Changed += on =>
            {
                // The toggle also reports being switched off, so only the switch to on picks the
                // decal.
                if (on && TexturePainter.Instance is { } painter) painter.SetNewDecal(picture);
            };
        }
    }

    /// <summary>Gives the wheel buttons the shown vehicle's wheel pictures and actions.</summary>
    public void SetupWheelButtons()
    {
        if (Customizer is not { } customizer) return;
        for (int k = 0; k < wheelChangeButtons.Length; k++)
        {
            var button = wheelChangeButtons[k];
            if (button is null) continue;
            // The picture goes on the child named "Image" when there is one, otherwise on the
            // button's own image.
            if (k < customizer.wheelsImages.Length && button.Object.GetComponent<UiImage>() is { } img && Helper.FindChildByName(button.Object, "Image")?.GetComponent<UiImage>() is { } picture)
                picture.Sprite = customizer.wheelsImages[k];
            else if (k < customizer.wheelsImages.Length && button.Object.GetComponent<UiImage>() is { } own)
                own.Sprite = customizer.wheelsImages[k];
            // Without this, handlers would pile up with each vehicle viewed, and one click would
            // also act on the customisers of earlier vehicles.
            button.ClearClicked();
            // The loop has a single k shared by the lambdas, which would all see its final value
            // at click time; the copy gives each button its own number.
            int index = k;
            button.Clicked += () => WheelAction(index, customizer);
        }
        // a buy button left from another vehicle's trial must not charge this one
        bodyColorBuyBtn?.SetActive(false);
        wheelBuyBtn?.SetActive(false);
        exhaustBuyBtn?.SetActive(false);
        Changed?.Invoke();
    }

    /// <summary>
    /// Adds handlers without clearing old ones, so a second call would make one click act twice.
    /// The handlers hold only the button number, as ExhaustAction finds the current vehicle itself.
    /// </summary>
    public void SetupExhaustColorButtons()
    {
        for (int k = 0; k < exhaustColorButtons.Length; k++)
        {
            if (exhaustColorButtons[k] is not { } button) continue;
            int index = k;
            button.Clicked += () => ExhaustAction(index);
        }
    }

    // ---- body colour ----

    public void SelectBodyColor(int colorIndex)
    {
        if (Record is not { } record || (uint)colorIndex >= (uint)bodyColors.Length) return;
        if (Owns(record.colorUnlocked, colorIndex))
        {
            bodyColorBuyBtn?.SetActive(false);
            // Only an owned colour reaches the record. With colour 0 stored and an unowned colour
            // 3 pressed, the model turns to 3 while the record stays at 0.
            record.bodyColor = Palette(colorIndex);
        }
        else
        {
            bodyColorBuyBtn?.SetActive(true);
        }
        tempColorIndex = colorIndex;
        Customizer?.ApplyBodyColor(Palette(colorIndex));
        Changed?.Invoke();
    }

    /// <summary>
    /// Ends a trial: the model gets the record's colour again, which drops an unpaid one and leaves
    /// an owned one as it is, and the progress is saved.
    /// </summary>
    public void ApplyBodyColor()
    {
        if (Record is { } record) Customizer?.ApplyBodyColor(record.bodyColor);
        TVL_SaveLoad.SaveProgress();
        bodyColorBuyBtn?.SetActive(false);
        Changed?.Invoke();
    }

    public void PurchaseBodyColor()
    {
        // Both lengths are checked before paying. With 10 colours but 8 flags, colour 8 can be
        // tried, yet a purchase stops here before coins are taken.
        if (Record is not { } record || (uint)tempColorIndex >= (uint)bodyColors.Length || tempColorIndex >= record.colorUnlocked.Length) return;
        if (record.colorUnlocked[tempColorIndex])
        {
            bodyColorBuyBtn?.SetActive(false);
            return;
        }
        if (!GarageTill.Pay(ColorPrice)) return;
        // The flag must be set before SelectBodyColor runs, so that it takes the owned branch,
        // stores the colour in the record and hides the buy button.
        record.colorUnlocked[tempColorIndex] = true;
        SelectBodyColor(tempColorIndex);
        ShowCoins();
        Play(playerSelectionScript?.soundProps.buyingBtnSFX);
        Changed?.Invoke();
    }

    // ---- wheels ----

    private void WheelAction(int k, VehicleCustomizer customizer)
    {
        if (Record is not { } record) return;
        // Read before ChangeWheel, so that the stored choice can be put back after trying an
        // unowned wheel.
        int before = record.selectedWheelIndex;
        bool owned = Owns(record.wheelUnlocked, k);
        if (owned)
        {
            wheelBuyBtn?.SetActive(false);
            actualWheelIndex = k;
        }
        else
        {
            wheelBuyBtn?.SetActive(true);
        }
        tempWheelIndex = k;
        customizer.ChangeWheel(k);
        // the model wears the trial; the record keeps what is owned
        if (!owned) record.selectedWheelIndex = before;
        Changed?.Invoke();
    }

    /// <summary>Presses wheel button <paramref name="k"/> (what its click does).</summary>
    public void SelectWheel(int k)
    {
        if (Customizer is { } customizer) WheelAction(k, customizer);
    }

    public void ApplyWheelToCar()
    {
        if (Record is not { } record) return;
        // another vehicle's owned wheel is not this one's: then its own stored choice goes back on
        int wheel = Owns(record.wheelUnlocked, actualWheelIndex) ? actualWheelIndex : record.selectedWheelIndex;
        record.selectedWheelIndex = wheel;
        Customizer?.ChangeWheel(wheel);
        TVL_SaveLoad.SaveProgress();
        wheelBuyBtn?.SetActive(false);
        Changed?.Invoke();
    }

    public void PurchaseWheel()
    {
        if (Record is not { } record || tempWheelIndex < 0 || tempWheelIndex >= record.wheelUnlocked.Length) return;
        // Refuses a wheel the shown model has no part for, even if the record holds a flag for it,
        // before coins are spent.
        if (Customizer is { } c && tempWheelIndex >= c.wheelModels.Length) return;
        if (record.wheelUnlocked[tempWheelIndex])
        {
            wheelBuyBtn?.SetActive(false);
            return;
        }
        // The last gate: when payment is refused, neither the flag nor the indices change and the
        // buy button stays up.
        if (!GarageTill.Pay(WheelPrice)) return;
        wheelBuyBtn?.SetActive(false);
        // The flag and actualWheelIndex are both set before ApplyWheelToCar, which reads them;
        // otherwise it would fall back to the previously stored wheel.
        record.wheelUnlocked[tempWheelIndex] = true;
        actualWheelIndex = tempWheelIndex;
        TVL_SaveLoad.SaveProgress();
        ApplyWheelToCar();
        ShowCoins();
        Play(playerSelectionScript?.soundProps.buyingBtnSFX);
    }

    public void ResetCurrentPlayerWheels()
    {
        // -1 is never a wheel button's number, and Owns rejects it, so it cannot be mistaken for
        // an owned wheel.
        if (Record is { } record) record.selectedWheelIndex = -1;
        Customizer?.ChangeWheel(-1);
        Changed?.Invoke();
    }

    // ---- exhaust colour ----

    private void ExhaustAction(int k)
    {
        // Button k uses colour k + 1, so the last colour belongs to button Length - 2: with 6
        // colours, buttons 0 to 4 work and button 5 does nothing.
        if (Record is not { } record || k + 1 >= bodyColors.Length) return;
        var customizer = Customizer;
        var display = Display;
        // The record holds the exhaust colour as text. It is kept here so that a trial of an
        // unowned colour can be undone below.
        string before = record.exhaustColor;
        bool owned = Owns(record.exhaustUnlocked, k);
        if (owned)
        {
            exhaustBuyBtn?.SetActive(false);
            actualExhaustIndex = k + 1;
        }
        else
        {
            exhaustBuyBtn?.SetActive(true);
        }
        tempExhaustIndex = k + 1;
        customizer?.ChangeExhaustGasColor(Palette(k + 1));
        display?.ChangeSkidExhaustGasColor(Palette(k + 1));
        if (!owned) record.exhaustColor = before;
        Changed?.Invoke();
    }

    /// <summary>Presses exhaust button <paramref name="k"/> (what its click does).</summary>
    public void SelectExhaust(int k) => ExhaustAction(k);

    /// <summary>
    /// Puts on the last owned colour pressed if this vehicle owns it too, otherwise the colour
    /// stored as text in its record. If that text cannot be parsed, the model is left as it is.
    /// Customiser and display vehicle are given the same colour.
    /// </summary>
    public void ApplyExhaustColor()
    {
        if (Record is not { } record) return;
        var customizer = Customizer;
        var display = Display;
        if (Owns(record.exhaustUnlocked, actualExhaustIndex - 1) && actualExhaustIndex < bodyColors.Length)
        {
            customizer?.ChangeExhaustGasColor(Palette(actualExhaustIndex));
            display?.ChangeSkidExhaustGasColor(Palette(actualExhaustIndex));
        }
        else if (VehicleCustomizer.TryParseHtmlColour(record.exhaustColor, out var stored))
        {
            customizer?.ChangeExhaustGasColor(stored);
            display?.ChangeSkidExhaustGasColor(stored);
        }
        TVL_SaveLoad.SaveProgress();
        Changed?.Invoke();
    }

    public void PurchaseExhaustColor()
    {
        // Back from colour index to flag index: colour 3 is paid for under exhaustUnlocked[2].
        int flag = tempExhaustIndex - 1;
        if (Record is not { } record || flag < 0 || flag >= record.exhaustUnlocked.Length || tempExhaustIndex >= bodyColors.Length) return;
        if (record.exhaustUnlocked[flag])
        {
            exhaustBuyBtn?.SetActive(false);
            return;
        }
        if (!GarageTill.Pay(ExhaustPrice)) return;
        Log.Debug(tempExhaustIndex.ToString(CultureInfo.InvariantCulture));
        record.exhaustUnlocked[flag] = true;
        actualExhaustIndex = tempExhaustIndex;
        // the colour tried is now owned: it stays on the model and goes into the record
        record.exhaustColor = Palette(tempExhaustIndex).ToString();
        ShowCoins();
        Play(playerSelectionScript?.soundProps.buyingBtnSFX);
        exhaustBuyBtn?.SetActive(false);
        TVL_SaveLoad.SaveProgress();
        Changed?.Invoke();
    }

    // ---- free painting ----

    public void ActivateTexturePainter()
    {
        if (ShownEntry?.playerObject is not { IsDestroyed: false } model || model.GetComponent<VehicleCustomizer>() is not { } customizer) return;
        // A vehicle that already has a painted texture gets the warning dialog and painting does
        // not start, so the existing work is not painted over unasked.
        if (customizer.HasPaintedTexture)
        {
            ShowResetTextureWarningDialog();
            return;
        }
        TexturePainter.InAction = true;
        texturePainterTools?.SetActive(true);
        mainUiPanel?.SetActive(false);
        texturePainterUI?.SetActive(true);
        customizer.SetupTexturePainter();
        // Paired with ResetRegidBody in DeactivateTexturePainter; a painting session needs both
        // calls.
        model.GetComponent<GarageVehicle>()?.MakeRigidBodyKinematic();
        Changed?.Invoke();
    }

    public void DeactivateTexturePainter()
    {
        TexturePainter.InAction = false;
        texturePainterTools?.SetActive(false);
        Display?.ResetRegidBody();
        Changed?.Invoke();
    }

    public void ShowResetTextureWarningDialog() => resetWarningDialog?.SetActive(true);

    public void ResetCurrentPlayerTexture()
    {
        Customizer?.ResetToDefaultTexture();
        Changed?.Invoke();
    }

    public void SaveCurrentPlayerTexture()
    {
        Customizer?.SavePaintedTexture();
        Changed?.Invoke();
    }

    public void SaveGamedataToJson() => TVL_SaveLoad.SaveProgress();

    public void BackToSelection()
    {
        mainUiPanel?.SetActive(true);
        texturePainterTools?.SetActive(false);
        Changed?.Invoke();
    }

    /// <summary>
    /// Differs from BackToSelection only in hiding the main panel instead of showing it.
    /// </summary>
    public void BackToCustomization()
    {
        mainUiPanel?.SetActive(false);
        texturePainterTools?.SetActive(false);
        Changed?.Invoke();
    }

    // ---- engine and smoke preview ----

    public void ShowCurrentVehicleSkidExhaust(bool check)
    {
        // The engine sound flips with each call according to whether it is playing; check goes
        // only to the display vehicle.
        if (playerSelectionScript?.soundProps.engineSFX is { IsDestroyed: false } engine)
        {
            if (engine.IsPlaying) engine.Stop();
            else engine.Play();
        }
        Display?.ShowSkidExhaust(check);
    }

    // ---- helpers ----

    private void ShowCoins()
    {
        // Read from the save after payment, so the text shows the new balance; the selection
        // script then refreshes its own display.
        var coins = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
        if (totalCoins is not null) totalCoins.Text = coins;
        playerSelectionScript?.UpdateCoins();
    }

    private static void Play(AudioSource? source)
    {
        // A missing, destroyed or inactive source is skipped, so a purchase completes without its
        // sound.
        if (source is { IsDestroyed: false, IsActiveAndEnabled: true }) source.Play();
    }
}
