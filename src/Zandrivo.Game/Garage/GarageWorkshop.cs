/*
 * Builds the garage's customisation interface at run time and connects it to the two objects that
 * do the work, CustomizationHandler for looks and TVL_PlayerSelection for sensors and browsing.
 * Build runs once from top to bottom: the shop first, then the panels, the tab row, the painter
 * and the camera framing. The panels share one list, which tab presses, the sliding row and the
 * camera framing read to learn what is open. Later work runs through button presses and events:
 * WorkshopOwnership redraws tags from the chosen record, WhenHidden ends a preview, and SlideTo
 * and WorkshopFraming move the row and the camera frame by frame.
 */
using System.Globalization;
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Garage;

/// <summary>
/// The garage's workshop: a row of tabs under the heading (colour, wheels, smoke, paint, sensors, and the handle
/// that slides the row away), one panel per tab on the left where the stats card sits, the painting tools with
/// their own canvas, the "already painted" dialog and the painting rig (canvas, decals, render camera, cursor).
/// </summary>
internal static class GarageWorkshop
{
    /// <summary>
    /// PanelTop and PanelBottom are the gaps a panel leaves above and below itself, not positions;
    /// Panel turns them into a stretched height and a vertical offset.
    /// </summary>
    private const float PanelWidth = 640, PanelTop = 250, PanelBottom = 160;

    /// <summary>
    /// Creation order matters here: the shop's colours are read while the panels are built, the tab
    /// row relies on its child order, and the painter needs the finished paint panel so that DONE
    /// can return to it.
    /// </summary>
    public static void Build(Engine engine, TVL_PlayerSelection garage, UiCanvas canvas, UiRect main, SceneObject statsCard, SceneObject plate, Camera camera)
    {
        WorkshopContent.Register(engine);
        var shop = engine.Create("Workshop").AddComponent<CustomizationHandler>(h =>
        {
            // Set before the panels are built, because ColourPanel, SmokePanel and ToolsPanel read
            // shop.bodyColors at once to make their swatches.
            h.playerSelectionScript = garage;
            h.bodyColors = WorkshopContent.BodyColors;
            h.mainUiPanel = main.Object;
            h.totalCoins = garage.uIElements.totalCoins;
        });

        // Filled by Panel as each panel is created. Open and SlideTabs hold the list itself rather
        // than a snapshot, so they see the finished set by the time the player presses anything.
        var panels = new List<SceneObject>();
        var tabs = Ui.Rect(main, "Customization");
        tabs.At(UiAnchor.Top, TabRowWidth, 96, 0, -150);
        garage.uIElements.customizationBtns = tabs.Object;

        // Toggles one panel and closes the others, so at most one is open afterwards. It also
        // settles what shares the screen with a panel: the stats card, the browse arrows and the
        // focus.
        void Open(SceneObject panel)
        {
            // Read before the loop closes everything. Tested afterwards it would be false each
            // time, and a second press on an open tab would open it again instead of closing it.
            bool wasOpen = panel.ActiveSelf;
            foreach (var p in panels) p.SetActive(false);
            panel.SetActive(!wasOpen);
            bool any = panels.Any(p => p.ActiveSelf);
            statsCard.SetActive(!any);
            // The arrows return only where there is a vehicle to go to: with 5 in the table, index
            // 0 brings back the right arrow alone and index 4 the left alone. Hiding them also
            // stops browsing by key and shoulder button, because GarageKeys.Browse acts only when
            // the arrow is active.
            garage.uIElements.leftBtn?.SetActive(!any && garage.ShownIndex > 0);
            garage.uIElements.rightBtn?.SetActive(!any && garage.ShownIndex < garage.ActiveTable.Length - 1);
            // opened with the keys or the pad: the focus steps into the panel (Down from the tab would pass it by
            // for the big button under the tabs), and Up or Escape lead back out
            var ui = panel.Engine?.Ui;
            if (panel.ActiveSelf && ui is { FocusVisible: true } && panel.GetComponentInChildren<UiSelectable>() is { } first)
                ui.Focus(first, visible: true);
        }

        var colour = ColourPanel(main, shop, panels);
        var wheels = WheelPanel(main, shop, panels);
        var smoke = SmokePanel(main, shop, panels);
        var paint = PaintPanel(main, shop, panels);
        var sensors = SensorPanel(main, garage, panels);

        // Matched by position with tabPanels below: the name at index i labels the tab that opens
        // the panel at index i, and it also ends the button's object name, as in "TabPAINT".
        string[] names = ["COLOUR", "WHEELS", "SMOKE", "PAINT"];
        SceneObject[] tabPanels = [colour, wheels, smoke, paint];
        for (int i = 0; i < 4; i++)
        {
            // A copy for each pass, since the press runs long after the loop. A lambda using i
            // itself would find it at 4 and index past the end of tabPanels.
            var target = tabPanels[i];
            // Tabs step by 184, which is 170 of width and a gap of 14, starting at 100 to leave
            // room for the 84-wide handle. The fourth tab starts at 100 + 3 * 184 = 652 and ends
            // at 822.
            TabLabel(Ui.Button(tabs, names[i], () => Open(target), UiButtonStyle.Secondary, "Tab" + names[i]).At(UiAnchor.Left, 170, 84, 100 + i * 184, 0));
        }
        // the fifth child holds the slide handle's two icons
        var handle = Ui.Image(tabs, null, UiTheme.Secondary, "Slide");
        handle.CornerRadius = UiTheme.ButtonRadius;
        handle.GradientBottom = UiTheme.SecondaryDark;
        handle.At(UiAnchor.Left, 84, 84, 0, 0);
        var hideIcon = Ui.Text(handle, "\u25B6", 40, name: "Hide", bold: true);
        hideIcon.Fill();
        var showIcon = Ui.Text(handle, "\u25C0", 40, name: "Show", bold: true);
        showIcon.Fill();
        showIcon.Object.SetActive(false);
        var slideButton = handle.Object.AddComponent<UiButton>();
        slideButton.Clicked += garage.SliderBtn;
        // Added after the handle although it continues the same row, because the handle has to
        // stay the row's fifth child. It starts at 100 + 4 * 184 = 836 and ends at 1026, just
        // inside the row's width of 1030.
        TabLabel(Ui.Button(tabs, "SENSORS", () => Open(sensors), UiButtonStyle.Secondary, "TabSENSORS").At(UiAnchor.Left, 190, 84, 100 + 4 * 184, 0));
        // The handle's press only calls garage.SliderBtn; the row moves when SliderMoved delivers
        // an animation name.
        garage.SliderMoved += animation => SlideTabs(tabs, animation, panels, statsCard);

        // The tools' root is kept because it counts as an open panel for the framing below,
        // although it is not in the tab list.
        var toolsRoot = Painter(engine, garage, shop, canvas, main, camera, plate, paint);
        // with a panel on the left the camera steps aside, so the car stands clear of it
        camera.Object.AddComponent<WorkshopFraming>(f =>
        {
            // Home and Aside are worked out once from where the camera stands now, so it must
            // already be at its resting place when Build runs. Aside lies 1.5 units to the
            // camera's left, which moves the car to the right of the picture.
            f.Home = camera.Transform.Position;
            f.Aside = camera.Transform.Position - camera.Transform.Right * 1.5f;
            f.Panels = [.. panels, toolsRoot];
        });
    }

    /// <summary>Every tab's label at one size (each fitted on its own, the short names came out larger than the long ones).</summary>
    private static void TabLabel(UiButton tab)
    {
        // A button without a label is left as it is.
        if (Ui.LabelOf(tab) is not { } label) return;
        label.FontSize = 32;
        label.Rect!.Fill(10, 8, 10, 8);
    }

    /// <summary>Width of the tab row: the slide handle at its left end, then the five tabs.</summary>
    private const float TabRowWidth = 1030;

    /// <summary>"MovePanelRight" slides the tab row off to the right, leaving its handle at the edge; "MovePanelLeft" brings it back.</summary>
    private static void SlideTabs(UiRect tabs, string animation, List<SceneObject> panels, SceneObject statsCard)
    {
        // Only this exact name sends the row away; any other name brings it back.
        bool away = animation == "MovePanelRight";
        // Reuses the component from an earlier slide, so two never pull on the same row. The
        // target set below works out as 1820 - 445 = 1375: the centred row starts at 445, so the
        // handle moves to 1820 and ends at 1904, 16 short of the screen's edge.
        var slide = tabs.Object.GetComponent<SlideTo>() ?? tabs.Object.AddComponent<SlideTo>();
        // the handle ends at the right edge of the 1920-wide reference screen, the tabs beyond it
        slide.Target = new Vector2(away ? 1920 - 16 - 84 - (1920 - TabRowWidth) / 2 : 0, -150);
        // Only sliding away closes the panels, as their tabs leave the screen with the row. Coming
        // back opens nothing by itself.
        if (!away) return;
        foreach (var p in panels) p.SetActive(false);
        statsCard.SetActive(true);
    }

    /// <summary>
    /// Makes the shared frame of a tab's panel, hidden, and adds it to the list. A panel made any
    /// other way would be missed by Open, SlideTabs and the camera framing.
    /// </summary>
    private static UiImage Panel(UiRect main, string name, string title, List<SceneObject> panels)
    {
        var panel = Ui.Panel(main, name, Rgba.FromHex("#101830EE"));
        var rect = panel.Rect!;
        // Anchored to the parent's left edge over its full height, so the height given next is
        // relative to the parent's.
        rect.Anchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        // A negative height under stretched anchors means that much less than the parent: 250 +
        // 160 = 410 less, so 670 in a parent 1080 high.
        rect.Size = new Vector2(PanelWidth, -(PanelTop + PanelBottom));
        // The gaps differ, so the centre moves by half their difference, (160 - 250) / 2 = -45. In
        // a parent 1080 high the panel then spans 160 to 830 from the bottom, leaving 250 above
        // it.
        rect.AnchoredPosition = new Vector2(40, (PanelBottom - PanelTop) / 2);
        MenuKit.Heading(panel, title, 48).FillTop(70, 24, 30, 30);
        // Hidden before the caller adds WorkshopOwnership or WhenHidden, so those are set up on a
        // closed panel.
        panel.Object.SetActive(false);
        panels.Add(panel.Object);
        return panel;
    }

    /// <summary>
    /// The price is written once, when the button is made, so this suits shops where each item
    /// costs the same. SensorPanel builds its own button because its prices differ by mode.
    /// </summary>
    private static UiButton PriceButton(UiParent parent, string label, int price, Action press, string name)
    {
        var b = Ui.Button(parent, label, press, UiButtonStyle.Accent, name).At(UiAnchor.BottomLeft, 280, 100, 30, 30);
        Ui.LabelOf(b)!.Rect!.Fill(20, 0, 120, 0);
        MenuKit.Coin(b, 40).Rect!.PinTo(new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-96, 0));
        var p = Ui.Text(b, price.ToString(CultureInfo.InvariantCulture), UiTheme.SmallSize, UiTheme.TextDark, UiTextAlign.Left, "Price", bold: true);
        p.Rect!.Fill(190, 0, 10, 0);
        return b;
    }

    /// <summary>
    /// Trying, buying and applying are left to the shop. The panel only draws the result, through
    /// the Refresh callback that runs when it opens and when the shop reports a change.
    /// </summary>
    private static SceneObject ColourPanel(UiRect main, CustomizationHandler shop, List<SceneObject> panels)
    {
        var panel = Panel(main, "ColourPanel", "BODY COLOUR", panels);
        var grid = Ui.Rect(panel, "Swatches");
        grid.Fill(40, 116, 40, 196);
        // Three cells of 170 with two gaps of 20 take 550 of the 560 left between the side
        // margins, so a wider cell or gap needs a smaller margin.
        Ui.Grid(grid, new Vector2(170, 104), new Vector2(20, 16), columns: 3);
        var swatches = new List<(UiButton, UiText)>();
        for (int k = 0; k < shop.bodyColors.Length; k++)
        {
            // Copied for the lambda, which would otherwise see k at its final value, one past the
            // last colour.
            int index = k;
            var b = Ui.Button(grid, "", () => shop.SelectBodyColor(index), UiButtonStyle.Ghost, "Colour" + k);
            var img = b.Object.GetComponent<UiImage>()!;
            img.Color = shop.bodyColors[k];
            img.GradientBottom = shop.bodyColors[k].Scaled(0.7f);
            var tag = Ui.Text(b, "", UiTheme.TinySize, UiTheme.Text, name: "Tag", bold: true);
            tag.FillBottom(34, 6);
            swatches.Add((b, tag));
        }
        var painted = Ui.Text(panel, "This car wears its painting. Reset it in the paint shop to show a body colour.",
            UiTheme.TinySize, UiTheme.Accent, name: "PaintedNote");
        painted.FillBottom(60, 134, 30, 30);
        var buy = PriceButton(panel, "BUY", CustomizationHandler.ColorPrice, shop.PurchaseBodyColor, "BuyColour");
        // The shop gets the button's object to control. It starts hidden, and nothing in this
        // method shows it again.
        shop.bodyColorBuyBtn = buy.Object;
        buy.Object.SetActive(false);
        Ui.Button(panel, "APPLY", shop.ApplyBodyColor, UiButtonStyle.Primary, "ApplyColour").At(UiAnchor.BottomRight, 260, 100, -30, 30);
        panel.Object.AddComponent<WorkshopOwnership>(w =>
        {
            w.Shop = shop;
            w.Refresh = record =>
            {
                // Comparing with true makes a missing customizer count as not painted, so the note
                // stays hidden when no vehicle is shown.
                painted.Enabled = shop.ShownCustomizer?.WearsPainting == true;
                for (int k = 0; k < swatches.Count; k++)
                {
                    // A record may hold fewer flags than there are colours; the extra ones count
                    // as not owned. With 6 flags and 9 colours, indexes 6 to 8 show their price.
                    bool owned = k < record.colorUnlocked.Length && record.colorUnlocked[k];
                    // Compared by colour and not by index, so two equal entries in the palette
                    // would both be marked as worn.
                    bool worn = VehicleCustomizer.ColoursEqual(record.bodyColor, shop.bodyColors[k]);
                    MarkItem(swatches[k].Item1, swatches[k].Item2, worn, owned, CustomizationHandler.ColorPrice, k == shop.tempColorIndex);
                }
            };
        });
        return panel.Object;
    }

    /// <summary>An item's tag (on the car, owned, or its price) and the outline of the one being tried.</summary>
    private static void MarkItem(UiButton button, UiText tag, bool worn, bool owned, int price, bool tried)
    {
        // Worn is tested first, so an item on the car reads as on even if the record does not list
        // it as owned. The price appears only when it is neither.
        tag.Text = worn ? "\u2713 ON" : owned ? "OWNED" : price.ToString(CultureInfo.InvariantCulture);
        // The button must carry a UiImage, as those made by Ui.Button here do. The outline is
        // reset to 0 on the others, so it follows the choice without a separate clearing step.
        button.Object.GetComponent<UiImage>()!.OutlineWidth = tried ? 5 : 0;
    }

    /// <summary>
    /// Laid out like the colour panel, but the sets are told apart by index and the presses are not
    /// given here: the buttons are handed to the shop in set order.
    /// </summary>
    private static SceneObject WheelPanel(UiRect main, CustomizationHandler shop, List<SceneObject> panels)
    {
        var panel = Panel(main, "WheelPanel", "WHEELS", panels);
        var grid = Ui.Rect(panel, "Sets");
        grid.Fill(36, 116, 36, 250);
        Ui.Grid(grid, new Vector2(104, 140), new Vector2(10, 16), columns: 5);
        var buttons = new List<(UiButton, UiText)>();
        for (int k = 0; k < WorkshopContent.WheelSets.Length; k++)
        {
            var b = Ui.Button(grid, "", null, UiButtonStyle.Ghost, "Wheel" + k);
            var pic = Ui.Image(b, WorkshopContent.WheelPicture(k), null, "Image");
            pic.Fill(6, 6, 6, 38);
            pic.PreserveAspect = true;
            // The picture covers most of the button, so it must let the pointer through for the
            // press to reach the button.
            pic.RaycastTarget = false;
            // The set's name shows only until the first refresh, when MarkItem replaces it with
            // the state or the price.
            var tag = Ui.Text(b, WorkshopContent.WheelNames[k], UiTheme.TinySize, name: "Tag", bold: true);
            tag.FillBottom(34, 4);
            buttons.Add((b, tag));
        }
        shop.wheelChangeButtons = [.. buttons.Select(b => b.Item1)];
        Ui.Button(panel, "STOCK WHEELS", shop.ResetCurrentPlayerWheels, UiButtonStyle.Ghost, "StockWheels").At(UiAnchor.Bottom, 400, 84, 0, 150);
        var buy = PriceButton(panel, "BUY", CustomizationHandler.WheelPrice, shop.PurchaseWheel, "BuyWheel");
        shop.wheelBuyBtn = buy.Object;
        buy.Object.SetActive(false);
        Ui.Button(panel, "APPLY", shop.ApplyWheelToCar, UiButtonStyle.Primary, "ApplyWheel").At(UiAnchor.BottomRight, 260, 100, -30, 30);
        panel.Object.AddComponent<WorkshopOwnership>(w =>
        {
            w.Shop = shop;
            w.Refresh = record =>
            {
                for (int k = 0; k < buttons.Count; k++)
                {
                    bool owned = k < record.wheelUnlocked.Length && record.wheelUnlocked[k];
                    // Worn is decided by index here, so a selectedWheelIndex outside the list of
                    // sets marks none of them.
                    MarkItem(buttons[k].Item1, buttons[k].Item2, record.selectedWheelIndex == k, owned, CustomizationHandler.WheelPrice, k == shop.tempWheelIndex);
                }
            };
        });
        return panel.Object;
    }

    private static SceneObject SmokePanel(UiRect main, CustomizationHandler shop, List<SceneObject> panels)
    {
        var panel = Panel(main, "SmokePanel", "EXHAUST SMOKE", panels);
        var grid = Ui.Rect(panel, "Colours");
        grid.Fill(40, 120, 40, 290);
        Ui.Grid(grid, new Vector2(170, 110), new Vector2(20, 20), columns: 3);
        var buttons = new List<(UiButton, UiText)>();
        // Smoke k takes body colour k + 1, leaving out the palette's first entry, so the palette
        // offers one smoke fewer than it has colours. An empty palette gives -1 and the loop makes
        // no buttons.
        int count = Math.Min(VehicleProps.ExhaustCount, shop.bodyColors.Length - 1);
        for (int k = 0; k < count; k++)
        {
            var b = Ui.Button(grid, "", null, UiButtonStyle.Ghost, "Smoke" + k);
            var img = b.Object.GetComponent<UiImage>()!;
            img.Color = shop.bodyColors[k + 1].WithAlpha(0.85f);
            img.CornerRadius = 55;
            var tag = Ui.Text(b, "", UiTheme.TinySize, UiTheme.Text, name: "Tag", bold: true);
            tag.FillBottom(34, 4);
            buttons.Add((b, tag));
        }
        shop.exhaustColorButtons = [.. buttons.Select(b => b.Item1)];
        // Must follow the line above, since it works on the buttons just handed over.
        shop.SetupExhaustColorButtons();
        var preview = Ui.Toggle(panel, "Rev the engine", false, on => shop.ShowCurrentVehicleSkidExhaust(on), name: "EnginePreview");
        preview.Object.GetComponent<UiRect>()!.PinTo(new Vector2(0.5f, 0), new Vector2(440, 80), new Vector2(0, 160));
        var buy = PriceButton(panel, "BUY", CustomizationHandler.ExhaustPrice, shop.PurchaseExhaustColor, "BuySmoke");
        shop.exhaustBuyBtn = buy.Object;
        buy.Object.SetActive(false);
        Ui.Button(panel, "APPLY", shop.ApplyExhaustColor, UiButtonStyle.Primary, "ApplySmoke").At(UiAnchor.BottomRight, 260, 100, -30, 30);
        // Closing the panel by any route switches the toggle off, and its own handler then stops
        // the smoke. Without this the car would go on smoking with no toggle in sight.
        panel.Object.AddComponent<WhenHidden>(w => w.Hidden = () => { if (preview.IsOn) preview.Set(false); });
        panel.Object.AddComponent<WorkshopOwnership>(w =>
        {
            w.Shop = shop;
            w.Refresh = record =>
            {
                for (int k = 0; k < buttons.Count; k++)
                {
                    bool owned = k < record.exhaustUnlocked.Length && record.exhaustUnlocked[k];
                    // A stored colour that cannot be parsed makes the first test false, so no
                    // smoke is marked as worn.
                    bool worn = VehicleCustomizer.TryParseHtmlColour(record.exhaustColor, out var c) && VehicleCustomizer.ColoursEqual(c, shop.bodyColors[k + 1]);
                    // tempExhaustIndex counts in the palette, not in the buttons: button 0 has the
                    // outline when it is 1.
                    MarkItem(buttons[k].Item1, buttons[k].Item2, worn, owned, CustomizationHandler.ExhaustPrice, k + 1 == shop.tempExhaustIndex);
                }
            };
        });
        return panel.Object;
    }

    /// <summary>
    /// Nothing is bought or owned here, so unlike its neighbours the panel has no
    /// WorkshopOwnership.
    /// </summary>
    private static SceneObject PaintPanel(UiRect main, CustomizationHandler shop, List<SceneObject> panels)
    {
        var panel = Panel(main, "PaintPanel", "PAINT SHOP", panels);
        Ui.Text(panel,
            "Paint the whole body in any colour, then stamp stars, flames, stripes and more, or draw freely with the brush. " +
            "Click or drag over the car to paint; turn it to reach every side. SAVE keeps your work on the car in every level.",
            UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left, "About").Fill(40, 120, 40, 180);
        Ui.Button(panel, "START PAINTING", shop.ActivateTexturePainter, UiButtonStyle.Primary, "StartPainting").At(UiAnchor.Bottom, 460, 110, 0, 40);
        return panel.Object;
    }

    /// <summary>
    /// Works with the garage and not the shop: modes, prices, purchase and fitting come from
    /// TVL_PlayerSelection, and the tags are redrawn on its events.
    /// </summary>
    private static SceneObject SensorPanel(UiRect main, TVL_PlayerSelection garage, List<SceneObject> panels)
    {
        var panel = Panel(main, "SensorPanel", "PARKING SENSORS", panels);
        var grid = Ui.Rect(panel, "Modes");
        grid.Fill(40, 120, 40, 290);
        Ui.Grid(grid, new Vector2(265, 120), new Vector2(30, 24), columns: 2);
        string[] labels = ["NONE", "FRONT", "BACK", "BOTH"];
        var tags = new List<UiText>();
        var buttons = new UiButton[4];
        for (int i = 0; i < 4; i++)
        {
            // Labels and SensorModes are matched by position, so both need the same order. The
            // local copy gives each button's lambda its own mode.
            string mode = TVL_PlayerSelection.SensorModes[i];
            // the picked mode is drawn larger: in a cell of its own, so it grows about its centre and stays on the panel
            var cell = Ui.Rect(grid, "Cell" + labels[i]);
            var b = Ui.Button(cell, labels[i], () => garage.SensorMode(mode), UiButtonStyle.Secondary, "Sensor" + labels[i]);
            b.Rect!.Fill();
            Ui.LabelOf(b)!.Rect!.Fill(10, 10, 10, 44);
            var tag = Ui.Text(b, "", UiTheme.TinySize, UiTheme.Text, name: "Tag", bold: true);
            tag.FillBottom(34, 8);
            tags.Add(tag);
            buttons[i] = b;
        }
        garage.sensorBtns = buttons;
        // the buy button: its first child's first child is the price text
        var buy = Ui.Image(panel, null, UiTheme.Accent, "BuySensor");
        buy.CornerRadius = UiTheme.ButtonRadius;
        buy.GradientBottom = UiTheme.AccentDark;
        buy.At(UiAnchor.BottomLeft, 280, 100, 30, 30);
        var row = Ui.Rect(buy, "PriceRow");
        row.Fill();
        // Created before the word and the coin so that it is the row's first child, where the
        // price is looked up. The text is a placeholder until the garage writes a price.
        var price = Ui.Text(row, "0", UiTheme.SmallSize, UiTheme.TextDark, UiTextAlign.Left, "Price", bold: true);
        price.Rect!.Fill(172, 0, 10, 0);
        Ui.Text(row, "BUY", UiTheme.ButtonSize, UiTheme.TextDark, UiTextAlign.Left, "Buy", bold: true).Fill(22, 0, 160, 0);
        // the coin sits between the word and the price (its left edge at 126, the price from 172)
        MenuKit.Coin(row, 40).Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(126, 0));
        buy.Object.AddComponent<UiButton>().Clicked += garage.PurchaseSensor;
        garage.uIElements.sensorBuyBtn = buy.Object;
        buy.Object.SetActive(false);
        Ui.Button(panel, "FIT", garage.SensorModeSelected, UiButtonStyle.Primary, "ConfirmSensor").At(UiAnchor.BottomRight, 260, 100, -30, 30);
        var fitted = Ui.Text(panel, "", UiTheme.SmallSize, UiTheme.Success, name: "Fitted", bold: true);
        fitted.FillBottom(50, 160, 40, 40);
        // Runs on each closing, whether by the tab, by another tab or by sliding the row away, so
        // leaving the panel needs no separate call.
        panel.Object.AddComponent<WhenHidden>(w => w.Hidden = garage.BackToMenu);
        void Refresh()
        {
            // With no record there is nothing to draw, and the tags keep their last text.
            if (garage.ShownRecord is not { } record) return;
            for (int i = 0; i < 4; i++)
            {
                string mode = TVL_PlayerSelection.SensorModes[i];
                // The first mode, none, needs no purchase, so the flags and prices leave it out
                // and are read at i - 1: FRONT uses entry 0 and BOTH entry 2. Both arrays need at
                // least three entries.
                bool owned = i == 0 || record.sensorUnlocked[i - 1];
                // as in the other shops: the fitted set reads "ON", the one being tried has the outline
                MarkItem(buttons[i], tags[i], record.sensorMode == mode, owned, i == 0 ? 0 : garage.sensorsPrice[i - 1], garage.tempSensorMode == mode);
                // MarkItem would call this one owned, since it is always available; the tag says
                // it is free instead, except while it is the fitted mode.
                if (i == 0 && record.sensorMode != mode) tags[i].Text = "FREE";
            }
            fitted.Text = "Fitted: " + record.sensorMode.ToUpperInvariant();
        }
        // Both events are needed: one for a change of sensors, the other for a different vehicle
        // coming on show. The handlers are not tied to the panel being open, so its tags are
        // redrawn while it is hidden too.
        garage.SensorsChanged += Refresh;
        garage.onSelectionChanged += Refresh;
        return panel.Object;
    }

    // ---- painting ----

    private static SceneObject Painter(Engine engine, TVL_PlayerSelection garage, CustomizationHandler shop, UiCanvas canvas, UiRect main,
        Camera camera, SceneObject plate, SceneObject paintPanel)
    {
        // the rig: canvas quad, decals in front of it, the render camera, the cursor; none of it is drawn in the 3D view
        var rig = engine.Create("Paint Rig");
        rig.Transform.Position = new Vector3(0, -50, 0);
        var canvasQuad = rig.CreateChild("Canvas").AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Plane; m.Visible = false; });
        var decals = rig.CreateChild("Brushes");
        // Made without a parent, unlike the rig's own children, because it serves the painter as
        // the prefab for decals and is not itself part of the painting.
        var template = new SceneObject("Decal");
        template.AddComponent(new PaintDecal { Sprite = WorkshopContent.DecalPicture(0) });
        var cursor = rig.CreateChild("Cursor").AddComponent<PaintDecal>(d => d.Sprite = WorkshopContent.DecalPicture(0));
        var renderCam = rig.CreateChild("Render Camera").AddComponent<TextureRenderCamera>(c =>
        {
            c.Canvas = canvasQuad;
            c.Decals = decals;
            c.Cursor = cursor;
        });

        // Built before the painter, which takes its colour picker and sliders from here.
        var (toolsRoot, tools) = ToolsPanel(engine, shop);
        var (dialogRoot, _) = ResetDialog(engine, shop);

        var painter = rig.AddComponent<TexturePainter>(p =>
        {
            p.sceneCamera = camera;
            p.textureRendererCam = renderCam;
            p.baseMaterial = canvasQuad;
            p.brushContainer = decals;
            p.decalEntityPrefab = template;
            p.brushCursor = cursor;
            p.colorPicker = tools.Picker;
            p.brushSizeSlider = tools.Size;
            p.lastDecalRotationAdjuster = tools.Rotation;
            p.cursorPaint = WorkshopContent.DecalPicture(0);
            p.cursorDecal = WorkshopContent.DecalPicture(0);
        });
        // The mode switch and the painter need each other, so this half of the link waits until
        // the painter exists.
        tools.Gui.painter = painter;
        shop.texturePainterUI = toolsRoot;
        shop.texturePainterTools = tools.Panel;
        shop.resetWarningDialog = dialogRoot;
        shop.decalButtons = tools.Decals;
        shop.decalImages = [.. Enumerable.Range(0, WorkshopContent.DecalNames.Length).Select(WorkshopContent.DecalPicture)];
        // Needs the buttons and their pictures, both assigned just above.
        shop.SetupDecalsButtons();
        // Comes after the setup, so a handler attached there hears this first choice. It matches
        // the picture the painter and cursor start with, and needs at least one decal.
        tools.Decals[0].Set(true);
        // Shared by the DONE button and the back key, so both leave the same way. The tools close
        // and the paint panel opens within one call, so the camera framing finds something open
        // and does not start to swing home.
        void Done()
        {
            shop.DeactivateTexturePainter();
            toolsRoot.SetActive(false);
            shop.BackToSelection();
            paintPanel.SetActive(true);
        }
        tools.Done.Clicked += Done;
        // Escape or the pad's B while painting closes the tools, not the garage
        toolsRoot.AddComponent<BackHandler>(b => b.Pressed = Done);
        // One press turns the plate by 45 degrees, eight make a full circle. The new turn stands
        // on the left of the product, so it is about the parent's vertical axis and not the
        // plate's own.
        tools.TurnLeft.Clicked += () => plate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4) * plate.Transform.LocalRotation;
        tools.TurnRight.Clicked += () => plate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4) * plate.Transform.LocalRotation;
        return toolsRoot;
    }

    /// <summary>
    /// Carries the controls that Painter still has to connect, as the painter and its closing
    /// action do not exist while the panel is being built.
    /// </summary>
    private sealed record Tools(SceneObject Panel, ColorPickerWidget Picker, UiSlider Size, UiSlider Rotation, UiToggle[] Decals, GUIManager Gui,
        UiButton Done, UiButton TurnLeft, UiButton TurnRight);

    private static (SceneObject Root, Tools Tools) ToolsPanel(Engine engine, CustomizationHandler shop)
    {
        var toolCanvas = MenuKit.Canvas(engine, "PaintCanvas", 5);
        var root = toolCanvas.Object;
        var panel = Ui.Panel(toolCanvas, "PaintTools", Rgba.FromHex("#101830EE"));
        var rect = panel.Rect!;
        // clear of the banner along the bottom
        rect.PinTo(new Vector2(0, 1), new Vector2(660, 880), new Vector2(30, -30));
        var gui = panel.Object.AddComponent<GUIManager>();
        gui.guiTextMode = Ui.Text(panel, "", UiTheme.BodySize, name: "Mode", bold: true);
        gui.guiTextMode.FillTop(56, 24, 30, 30);

        var modes = Ui.Rect(panel, "Modes");
        modes.FillTop(84, 90, 30, 30);
        var group = Ui.ToggleGroup(modes);
        // Switching mode changes two toggles in the group, one off and one on. Only the one going
        // on acts, so the order of the two calls does not matter.
        var decalMode = Ui.Toggle(modes, "STAMP", true, on => { if (on) gui.SetBrushMode(0); }, group, "ModeDecal");
        decalMode.Object.GetComponent<UiRect>()!.PinTo(new Vector2(0, 0.5f), new Vector2(280, 80));
        var paintMode = Ui.Toggle(modes, "FILL BODY", false, on => { if (on) gui.SetBrushMode(1); }, group, "ModePaint");
        paintMode.Object.GetComponent<UiRect>()!.PinTo(new Vector2(1, 0.5f), new Vector2(290, 80));

        Ui.Text(panel, "DECAL", UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Left, "DecalLabel", bold: true).FillTop(30, 186, 34, 30);
        var grid = Ui.Rect(panel, "Decals");
        grid.FillTop(130, 214, 30, 30);
        // Four cells of 135 with gaps of 10 take 570 of the 600 available, and two rows take the
        // grid's full height of 130, so there is room for eight decals.
        Ui.Grid(grid, new Vector2(135, 60), new Vector2(10, 10), columns: 4);
        var decalGroup = Ui.ToggleGroup(grid);
        var decals = new UiToggle[WorkshopContent.DecalNames.Length];
        for (int k = 0; k < decals.Length; k++)
        {
            var cell = Ui.Rect(grid, "Decal" + k);
            var back = Ui.Image(cell, null, UiTheme.Track, "Back");
            back.CornerRadius = UiTheme.SmallRadius;
            back.Fill();
            var on = Ui.Image(cell, null, UiTheme.Primary.WithAlpha(0.6f), "On");
            on.CornerRadius = UiTheme.SmallRadius;
            on.Fill();
            // Neither this nor the picture takes the pointer, which leaves the press to the
            // backing image, the toggle's target.
            on.RaycastTarget = false;
            var picture = Ui.Image(cell, null, null, "Image");
            picture.Fill(30, 4, 30, 4);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            var t = cell.Object.AddComponent<UiToggle>(x => { x.Checkmark = on.Object; x.Target = back; });
            t.SetGroup(decalGroup);
            // Starts unselected without telling listeners; Painter picks the first decal once the
            // shop has been set up.
            t.Set(false, notify: false);
            decals[k] = t;
        }

        Ui.Text(panel, "COLOUR", UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Left, "ColourLabel", bold: true).FillTop(30, 352, 34, 30);
        var picker = panel.Object.AddComponent<ColorPickerWidget>();
        var preview = Ui.Image(panel, null, Rgba.White, "Preview");
        preview.CornerRadius = 30;
        preview.OutlineWidth = 3;
        preview.Rect!.PinTo(new Vector2(1, 1), new Vector2(56, 56), new Vector2(-30, -342));
        picker.Preview = preview;
        var hue = Ui.Slider(panel, 0, 1, 0, name: "Hue");
        hue.Object.GetComponent<UiRect>()!.PinTo(new Vector2(0.5f, 1), new Vector2(600, 56), new Vector2(0, -404));
        Rainbow(hue);
        var bright = Ui.Slider(panel, 0, 1, 0.5f, name: "Brightness");
        if (bright.Track?.Object.Parent?.FindChild("Track")?.GetComponent<UiImage>() is { } light)
        {
            light.Color = Rgba.Black;
            light.GradientBottom = Rgba.White;
            light.GradientLeftToRight = true;
        }
        // The fill would cover the black-to-white track that shows what each position means.
        if (bright.Fill is { } lightFill) lightFill.Object.SetActive(false);
        bright.Object.GetComponent<UiRect>()!.PinTo(new Vector2(0.5f, 1), new Vector2(600, 56), new Vector2(0, -462));
        picker.Hue = hue;
        picker.Brightness = bright;
        var swatches = Ui.Rect(panel, "Swatches");
        swatches.FillTop(56, 508, 30, 30);
        Ui.Grid(swatches, new Vector2(56, 56), new Vector2(10, 0), columns: 9);
        // Nine at most, to match the grid's nine columns. Seven body colours give white, the seven
        // and black; with ten, white and the first eight fill the row and black drops out.
        foreach (var c in shop.bodyColors.Prepend(Rgba.White).Append(Rgba.Black).Take(9))
        {
            var colour = c;
            var b = Ui.Button(swatches, "", () => picker.Pick(colour), UiButtonStyle.Ghost, "Swatch");
            var img = b.Object.GetComponent<UiImage>()!;
            img.Color = colour;
            img.GradientBottom = null;
            img.CornerRadius = 28;
        }

        Ui.Text(panel, "BRUSH SIZE", UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Left, "SizeLabel", bold: true).FillTop(30, 562, 34, 30);
        var size = Ui.Slider(panel, 0.3f, 3f, 1f, name: "BrushSize");
        size.Object.GetComponent<UiRect>()!.PinTo(new Vector2(0.5f, 1), new Vector2(600, 56), new Vector2(0, -596));
        gui.sizeSlider = size;
        Ui.Text(panel, "TURN LAST DECAL", UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Left, "RotationLabel", bold: true).FillTop(30, 656, 34, 30);
        var rotation = Ui.Slider(panel, -180f, 180f, 0f, name: "DecalRotation");
        rotation.Object.GetComponent<UiRect>()!.PinTo(new Vector2(0.5f, 1), new Vector2(600, 56), new Vector2(0, -690));

        var buttons = Ui.Rect(panel, "Buttons");
        buttons.FillBottom(100, 24, 30, 30);
        Ui.Button(buttons, "RESET", shop.ResetCurrentPlayerTexture, UiButtonStyle.Danger, "ResetPaint").At(UiAnchor.Left, 180, 96, 0, 0);
        Ui.Button(buttons, "SAVE", shop.SaveCurrentPlayerTexture, UiButtonStyle.Success, "SavePaint").At(UiAnchor.Center, 200, 96, 0, 0);
        var done = Ui.Button(buttons, "DONE", null, UiButtonStyle.Primary, "DonePainting").At(UiAnchor.Right, 180, 96, 0, 0);

        var turn = Ui.Rect(toolCanvas, "Turn");
        turn.At(UiAnchor.BottomRight, 460, 100, -60, 170);
        var left = Ui.Button(turn, "\u25C0 TURN", null, UiButtonStyle.Ghost, "TurnLeft").At(UiAnchor.Left, 220, 100, 0, 0);
        var right = Ui.Button(turn, "TURN \u25B6", null, UiButtonStyle.Ghost, "TurnRight").At(UiAnchor.Right, 220, 100, 0, 0);
        Ui.Text(toolCanvas, "Click or drag over the car to paint", UiTheme.SmallSize, UiTheme.TextMuted, name: "Hint").At(UiAnchor.Top, 800, 60, 220, -40);

        // Matches the STAMP toggle, which starts on. It runs after the mode text and size slider
        // are assigned but before Painter sets gui.painter, so this call has to work without a
        // painter.
        gui.SetBrushMode(0);
        root.SetActive(false);
        return (root, new Tools(panel.Object, picker, size, rotation, decals, gui, done, left, right));
    }

    /// <summary>Paints a slider's track with the hues it picks, left to right.</summary>
    private static void Rainbow(UiSlider hue)
    {
        if (hue.Object.FindChild("Track")?.GetComponent<UiImage>() is not { } track) return;
        hue.Fill?.Object.SetActive(false);
        const int bands = 12;
        // One gradient has only two colours, so the hues are split into bands. Each ends on the
        // colour the next begins with, which hides the joins: band 3 runs from hue 0.25 to 0.333.
        for (int i = 0; i < bands; i++)
        {
            var band = Ui.Image(track, null, ColorPickerWidget.FromHue(i / (float)bands), "Hue" + i);
            band.GradientBottom = ColorPickerWidget.FromHue((i + 1) / (float)bands);
            band.GradientLeftToRight = true;
            band.RaycastTarget = false;
            var r = band.Rect!;
            // Anchored by fractions of the track, so with a size of zero each band covers exactly
            // its twelfth at any width. The cast matters: dividing as integers would give 0 for
            // each i below 12.
            r.Anchors(new Vector2(i / (float)bands, 0), new Vector2((i + 1) / (float)bands, 1), new Vector2(0.5f, 0.5f));
            r.Size = Vector2.Zero;
        }
    }

    private static (SceneObject Root, UiImage Card) ResetDialog(Engine engine, CustomizationHandler shop)
    {
        // The closing action must be passed to Modal before Modal returns the root it closes. The
        // lambda holds this variable, which is filled on the next step, and does nothing while it
        // is null.
        SceneObject? shown = null;
        var (root, card) = MenuKit.Modal(engine, "PaintedAlready", 22, 900, 480, () => shown?.SetActive(false));
        shown = root;
        MenuKit.Heading(card, "ALREADY PAINTED", UiTheme.HeadingSize).FillTop(100, 40);
        Ui.Text(card, "This car wears your painting. Start again from the factory paint? The painting will be gone.",
            UiTheme.BodySize, UiTheme.TextMuted, name: "Message").Fill(60, 150, 60, 170);
        Ui.Button(card, "KEEP IT", () => root.SetActive(false), UiButtonStyle.Secondary, "KeepPainting").At(UiAnchor.BottomLeft, 340, 104, 60, 40);
        // The dialog closes first, then the paint is reset, and only then does the painter open,
        // so the new painting starts on the reset car.
        Ui.Button(card, "START AGAIN", () =>
        {
            root.SetActive(false);
            shop.ResetCurrentPlayerTexture();
            shop.ActivateTexturePainter();
        }, UiButtonStyle.Danger, "StartAgain").At(UiAnchor.BottomRight, 380, 104, -60, 40);
        return (root, card);
    }
}

/// <summary>Refreshes a workshop panel from the shown vehicle's record whenever the shop reports a change or the panel opens.</summary>
internal sealed class WorkshopOwnership : Component
{
    /// <summary>
    /// Set this before the component is enabled: with no shop at that moment it draws once and
    /// hears no later changes.
    /// </summary>
    public CustomizationHandler? Shop;
    public Action<VehicleProps>? Refresh;

    /// <summary>
    /// Listens only while the panel is open. The immediate Show makes up for changes reported while
    /// it was closed.
    /// </summary>
    protected override void OnEnable()
    {
        if (Shop is not null) Shop.Changed += Show;
        Show();
    }

    protected override void OnDisable()
    {
        // Undoes the subscription from OnEnable; without it each reopening would add another, and
        // one change would redraw the panel several times.
        if (Shop is not null) Shop.Changed -= Show;
    }

    private void Show()
    {
        // With no chosen record the panel keeps what it last showed.
        if (ChosenRecord.Get() is { } record) Refresh?.Invoke(record);
    }
}

/// <summary>Runs an action each time its object is hidden (ending a preview when its panel closes).</summary>
internal sealed class WhenHidden : Component
{
    public Action? Hidden;

    protected override void OnDisable() => Hidden?.Invoke();
}

/// <summary>Eases a UI rectangle's position towards <see cref="Target"/> in real time (the tab row's slide).</summary>
internal sealed class SlideTo : Component
{
    /// <summary>
    /// Starts at zero, so whoever adds the component sets it straight away, as SlideTabs does.
    /// </summary>
    public Vector2 Target;

    protected override void OnLateUpdate()
    {
        if (Object.GetComponent<UiRect>() is not { } rect) return;
        var at = rect.AnchoredPosition;
        // The easing below only ever covers part of the way, so within half a unit (0.25 is the
        // square) it jumps to the end. It goes on writing the target each frame, so while this
        // component is enabled the row's place is changed through Target.
        if (Vector2.DistanceSquared(at, Target) < 0.25f)
        {
            rect.AnchoredPosition = Target;
            return;
        }
        // The share of the remaining way covered this frame. At 60 frames a second it is 1 -
        // e^-0.2, about 0.18; at 30 it is about 0.33, the same as two of the shorter steps, so the
        // pace does not depend on the frame rate. It stays below 1 and cannot overshoot.
        float k = 1f - MathF.Exp(-Clock.UnscaledDeltaTime * 12f);
        rect.AnchoredPosition = at + (Target - at) * k;
    }
}

/// <summary>Eases the garage camera aside while any of <see cref="Panels"/> is open, and back home when none is.</summary>
internal sealed class WorkshopFraming : Component
{
    /// <summary>
    /// World positions, filled in by Build; the camera rests at one or the other.
    /// </summary>
    public Vector3 Home, Aside;
    public SceneObject[] Panels = [];

    protected override void OnLateUpdate()
    {
        // Looks at each panel's own switch, not its parents', and passes over null or destroyed
        // entries.
        bool open = false;
        foreach (var p in Panels)
            if (p is { IsDestroyed: false, ActiveSelf: true }) { open = true; break; }
        var target = open ? Aside : Home;
        var at = Transform.Position;
        // Stops within a thousandth of a unit, without a final jump. From then on the camera is
        // left alone until it is moved or the target changes.
        if (Vector3.DistanceSquared(at, target) < 1e-6f) return;
        // The same easing as SlideTo at half the rate, about 0.095 of the way per frame at 60
        // frames a second. Unscaled time keeps it moving when game time is slowed or stopped.
        float k = 1f - MathF.Exp(-Clock.UnscaledDeltaTime * 6f);
        Transform.Position = at + (target - at) * k;
    }
}
