/*
 * Drives the garage's painting tools through a headless game, using a scripted pointer and stepped
 * frames in place of a player. OpenPainter opens the garage and switches the painter on,
 * PointOnCar searches the screen for a spot on the car, and Drag turns that spot into a press,
 * moves and a release. The tests then compare decal counts, texture pixels and the painting file
 * on disk. WorkshopThroughTheUiTests borrows PointOnCar and Drag for a longer run that buys parts
 * with clicks, paints, saves and follows the result into the first level. Painter, save data and
 * game manager are reached through static members, so they have to be read again after a scene
 * change or restart.
 */
using System.Numerics;
using StbImageSharp;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Menus;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Garage;

using Scenes = Zandrivo.Game.Core.Scenes;

public class PaintingTests
{
    /// <summary>A screen point over the shown car's paint shell, found the way a player's eye would: by looking.</summary>
    internal static Vector2 PointOnCar(TexturePainter painter, HeadlessHost host, out Vector3 at)
    {
        // The scan works in fractions of the screen, so it does not depend on the resolution: 35
        // to 80 percent down and 30 to 70 percent across, in steps of 3 percent.
        var size = host.Engine.Ui.ScreenSize;
        for (float y = 0.35f; y < 0.8f; y += 0.03f)
            for (float x = 0.3f; x < 0.7f; x += 0.03f)
            {
                var p = new Vector2(x * size.X, y * size.Y);
                // The second probe, 40 pixels to the right, makes sure a short rightward drag has
                // car under it at its far end too. Five moves at the default stride of 6 end 30
                // pixels out, inside that margin. The position handed back in at comes from the
                // first probe alone.
                if (painter.HitTest(p, out at) && painter.HitTest(p + new Vector2(40, 0), out _)) return p;
            }
        // Failing here keeps a framing problem from showing up later as a puzzling decal count.
        throw new Xunit.Sdk.XunitException("the car is nowhere on screen");
    }

    /// <summary>A press on the car and a drag of <paramref name="steps"/> moves to the right.</summary>
    internal static void Drag(HeadlessHost host, Vector2 from, int steps, float stride = 6f)
    {
        // The pointer is placed and a frame stepped before the button goes down, so the press
        // lands at the start point and not wherever the pointer was left by an earlier drag.
        var input = host.Input;
        input.PointerTo(from);
        host.Step();
        input.PointerDown(true);
        host.Step();
        // Each move gets its own frame, because the painter stamps per move it sees; several moves
        // within one frame would count as fewer. With zero steps the loop is skipped and the
        // gesture is a plain click.
        for (int i = 1; i <= steps; i++)
        {
            input.PointerTo(from + new Vector2(i * stride, 0));
            host.Step();
        }
        input.PointerDown(false);
        host.Step();
    }

    /// <summary>
    /// Needs a fresh game and leaves the painter active with the first car shown. Zero coins are
    /// enough because painting is not paid for. The wait matters to PointOnCar: a spot found while
    /// the camera still moves would be off the car a few frames later.
    /// </summary>
    private static (TVL_PlayerSelection Garage, CustomizationHandler Shop, TexturePainter Painter) OpenPainter(GameProcess game)
    {
        var garage = WorkshopTests.OpenGarage(game, coins: 0);
        var shop = WorkshopTests.Shop(game);
        shop.ActivateTexturePainter();
        // the camera steps aside for the tools; paint once it stands still
        game.Host.StepSeconds(2f);
        return (garage, shop, TexturePainter.Instance!);
    }

    /// <summary>
    /// Turns a position on the car's paint shell into a texture pixel. Local X and Y run from -0.5
    /// to 0.5, so adding 0.5 gives a fraction of the texture: -0.5 becomes pixel 0 and 0 becomes
    /// TextureSize / 2. The cast drops the fraction.
    /// </summary>
    private static Vector2Int PixelOf(Vector3 at) =>
        new((int)((at.X + 0.5f) * BodyPaintLayout.TextureSize), (int)((at.Y + 0.5f) * BodyPaintLayout.TextureSize));

    private readonly record struct Vector2Int(int X, int Y);

    [Fact]
    public void A_press_off_the_car_paints_nothing_and_on_it_stamps_where_it_lands_then_at_every_move()
    {
        using var game = new GameProcess();
        var (_, _, painter) = OpenPainter(game);
        // The top left corner of the screen is clear of the car, so eleven chances to stamp, the
        // press and ten moves, must leave the count at zero.
        Drag(game.Host, new Vector2(5, 5), 10);
        Assert.Equal(0, painter.DecalCount);

        // a click without a drag stamps once, at the press
        var on = PointOnCar(painter, game.Host, out var landed);
        Drag(game.Host, on, 0);
        Assert.Equal(1, painter.DecalCount);
        Assert.True(painter.modified);
        // Compared to three decimals, since the ray hit and the stored decal position need only
        // agree to within rounding.
        Assert.Equal(landed.X, painter.lastSpawnedDecal!.Transform.LocalPosition.X, 3);
        Assert.Equal(landed.Y, painter.lastSpawnedDecal!.Transform.LocalPosition.Y, 3);

        // the press, then one stamp per move
        Drag(game.Host, on, 5);
        // One stamp is left from the click, and the new drag adds one for its press and five for
        // its moves, making 7.
        Assert.Equal(1 + 6, painter.DecalCount);

        // holding still after the press adds nothing
        game.Host.Input.PointerTo(on + new Vector2(30, 0));
        game.Host.Input.PointerDown(true);
        game.Host.Step(3);
        game.Host.Step(10);
        game.Host.Input.PointerDown(false);
        game.Host.Step();
        Assert.Equal(1 + 6 + 1, painter.DecalCount);
    }

    [Fact]
    public void A_saved_painting_is_in_the_png_and_on_the_car_after_a_restart()
    {
        using var game = new GameProcess();
        var (garage, shop, painter) = OpenPainter(game);
        painter.colorPicker!.Pick(new Rgba(0.1f, 0.3f, 0.9f));
        var on = PointOnCar(painter, game.Host, out var at);
        // A stride of half a pixel puts both stamps almost on top of each other, so the centre of
        // the last one is well covered with the picked blue when its pixel is read.
        Drag(game.Host, on, 1, stride: 0.5f);
        var px = PixelOf(painter.lastSpawnedDecal!.Transform.LocalPosition);
        shop.SaveCurrentPlayerTexture();
        game.Host.Step(3);

        var file = Path.Combine(TVL_SaveLoad.DataFolder, garage.carProps[0].playerName, VehicleCustomizer.PaintingFile);
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        // The image is stored row by row with four bytes to a pixel, so pixel (3, 2) of an image
        // 10 wide starts at byte (2 * 10 + 3) * 4 = 92.
        int i = (px.Y * image.Width + px.X) * 4;
        var saved = Rgba.FromBytes(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        Assert.True(saved.B > 0.6f && saved.R < 0.3f, $"painted pixel reads {saved}");

        // saving again with nothing new writes nothing
        var stamp = File.GetLastWriteTimeUtc(file);
        // Null is the answer for "nothing to save". The unchanged file time proves that the file
        // was not rewritten with the same content either.
        Assert.Null(painter.SaveRenderedTextureToFile(garage.carProps[0].playerName, VehicleCustomizer.PaintingFile));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));

        // The restarted game has to get its progress from disk before the car and level are chosen
        // and the level scene opens, so the painting seen there can only have come from the file.
        using var next = game.Restart();
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        GameManager.Instance.carMode = true;
        GameManager.Instance.selectedCar = 0;
        GameManager.Instance.currentLevel = 0;
        next.Open(nameof(Scenes.GamePlay));
        var car = TVL_GameController.instance!.ActivePlayerVehicle()!;
        var body = car.GetComponent<MeshRenderer>()!;
        var shown = next.Engine.Textures.FindPainted(body.Texture!)!;
        // The same pixel is read from the texture on the car in the level, which also proves that
        // rows are not flipped between saving and loading.
        Assert.Equal(saved, shown.GetPixel(px.X, px.Y));
        Assert.Equal(Rgba.White, body.Colour);
    }

    [Fact]
    public void Tinting_the_whole_body_over_a_hundred_moves_writes_the_save_file_at_most_once()
    {
        using var game = new GameProcess();
        var (_, _, painter) = OpenPainter(game);
        // In brush mode 1 a stroke recolours the base material as a whole instead of adding a
        // picture at one spot.
        painter.SetBrushMode(1);
        painter.colorPicker!.Pick(new Rgba(0.2f, 0.8f, 0.3f));
        int saves = 0;
        // The hook runs before the save file is committed, so counting its calls counts writes. It
        // is static and must be cleared in the finally block, or it would go on counting in later
        // tests.
        TVL_SaveLoad.BeforeCommit = _ => saves++;
        try
        {
            var on = PointOnCar(painter, game.Host, out _);
            // The press and 100 moves give 101 chances to save, yet at 0.3 pixels each they cover
            // only 30 pixels and stay on the car.
            Drag(game.Host, on, 100, stride: 0.3f);
        }
        finally
        {
            TVL_SaveLoad.BeforeCommit = null;
        }
        Assert.True(saves <= 1, $"{saves} saves");
        Assert.Equal(new Rgba(0.2f, 0.8f, 0.3f), painter.baseMaterial!.Colour);
    }

    [Fact]
    public void Escape_while_painting_closes_the_tools_and_stays_in_the_garage()
    {
        using var game = new GameProcess();
        OpenPainter(game);
        game.Input.Press(Zandrivo.Platform.Input.Key.Escape);
        // The key is held for one frame and then released, so a single press is seen. The three
        // frames after it leave time for a scene change that must not come.
        game.Host.Step();
        game.Input.Release(Zandrivo.Platform.Input.Key.Escape);
        game.Host.Step(3);
        Assert.False(TexturePainter.InAction);
        Assert.Equal(nameof(Scenes.PlayerSelection), game.Engine.Scenes.ActiveScene);
        Assert.True(game.Engine.Objects.All.Single(o => o.Name == "Main").ActiveSelf);
    }

    [Fact]
    public void A_damaged_painting_counts_as_none_and_the_painter_opens()
    {
        using var game = new GameProcess();
        // The folder must carry the first car's playerName, as paintings are kept per car under
        // that name. The ten zero bytes are no PNG, and they have to be in place before the garage
        // opens and looks for a painting.
        var folder = Path.Combine(game.DataFolder, "Zipster");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, VehicleCustomizer.PaintingFile), new byte[10]);
        var (garage, _, _) = OpenPainter(game);
        Assert.False(garage.carProps[0].playerObject!.GetComponent<VehicleCustomizer>()!.HasPaintedTexture);
        Assert.True(TexturePainter.InAction);
    }

    [Fact]
    public void The_automatic_bake_keeps_the_picture_and_the_painting_still_saves()
    {
        using var game = new GameProcess();
        var (garage, shop, painter) = OpenPainter(game);
        // Lowered so that the two drags below reach the limit exactly and start the bake without
        // hundreds of moves.
        painter.MAX_BRUSH_COUNT = 40;
        painter.colorPicker!.Pick(new Rgba(0.5f, 0.5f, 0.5f));
        painter.SetBrushMode(1);
        var on = PointOnCar(painter, game.Host, out var at);
        var px = PixelOf(at);
        // the press and one move, then the press and 37 moves: 40 actions
        Drag(game.Host, on, 1);
        game.Host.Step();
        // Read while the tint is still a separate action. The later decals go 60 pixels further
        // down the screen, so this pixel must come through the bake unchanged.
        var before = painter.renderedTexture.GetPixel(px.X + 3, px.Y + 3);
        painter.SetBrushMode(0);
        Drag(game.Host, on + new Vector2(0, 60), 37, stride: 1f);
        // Gives the bake time to finish. Afterwards the decals are folded into the texture and the
        // count is back at zero, but modified has to stay set, or the save below would return null
        // and the painting would be lost.
        game.Host.StepSeconds(0.5f);
        Assert.Equal(0, painter.DecalCount);
        Assert.False(painter.saving);
        Assert.Equal(before, painter.renderedTexture.GetPixel(px.X + 3, px.Y + 3));
        Assert.True(painter.modified);
        Assert.NotNull(painter.SaveRenderedTextureToFile(garage.carProps[0].playerName, VehicleCustomizer.PaintingFile));
    }

    [Fact]
    public void A_second_garage_visit_has_its_own_idle_painter_and_the_rotation_slider_needs_a_decal()
    {
        using var game = new GameProcess();
        OpenPainter(game);
        var first = TexturePainter.Instance;
        game.Open(nameof(Scenes.MainMenu));
        // Leaving the garage must clear the static instance, otherwise the next visit would find a
        // painter whose scene is gone.
        Assert.Null(TexturePainter.Instance);
        game.Open(nameof(Scenes.PlayerSelection));
        Assert.NotSame(first, TexturePainter.Instance);
        Assert.False(TexturePainter.InAction);
        // No decal has been placed in this visit, so moving the slider has nothing to turn. The
        // test passes when the call does not throw.
        TexturePainter.Instance!.lastDecalRotationAdjuster!.Set(45f);
    }
}

public class WorkshopThroughTheUiTests
{
    /// <summary>
    /// Clicks the last active object of that name at the centre of its rectangle, with one frame
    /// each for arriving, pressing and releasing. It throws when no such object is active.
    /// </summary>
    private static void Press(HeadlessHost host, string name)
    {
        var target = host.Engine.Objects.All.Last(o => o.Name == name && o.ActiveInHierarchy);
        var input = host.Input;
        input.PointerTo(target.GetComponent<UiRect>()!.ScreenRect.Center);
        host.Step();
        input.PointerDown(true);
        host.Step();
        input.PointerDown(false);
        host.Step();
    }

    [Fact]
    public void Everything_bought_and_painted_in_the_garage_is_on_the_car_in_the_first_level()
    {
        using var game = new GameProcess();
        var host = game.Host;
        var garage = WorkshopTests.OpenGarage(game, coins: 5000);
        // Has to come before the clicks, since an ad on top would take them.
        UiPointer.DismissAds(host);

        UiPointer.Click(host, "TabCOLOUR");
        UiPointer.Click(host, "Colour3");
        UiPointer.Click(host, "BuyColour");
        UiPointer.Click(host, "ApplyColour");
        UiPointer.Click(host, "TabWHEELS");
        UiPointer.Click(host, "Wheel2");
        UiPointer.Click(host, "BuyWheel");
        UiPointer.Click(host, "TabSMOKE");
        UiPointer.Click(host, "Smoke1");
        UiPointer.Click(host, "BuySmoke");
        UiPointer.Click(host, "ApplySmoke");
        UiPointer.Click(host, "TabSENSORS");
        UiPointer.Click(host, "SensorBACK");
        Press(host, "BuySensor");
        UiPointer.Click(host, "ConfirmSensor");
        // Colour 200, wheels 500, smoke 200 and the back sensor 1000 leave 3100 coins.
        Assert.Equal(5000 - 200 - 500 - 200 - 1000, SaveData.Instance.Coins);
        // the sensor panel marks the fitted set as the other shops mark what is on the car
        string Tag(string button) => UiPointer.Find(host, button).Object.Children.First(c => c.Name == "Tag").GetComponent<UiText>()!.Text;
        // The back set is bought and fitted, so it shows the tick, while the two sets not owned
        // still show their prices.
        Assert.Equal(["FREE", "500", "\u2713 ON", "1500"], new[] { Tag("SensorNONE"), Tag("SensorFRONT"), Tag("SensorBACK"), Tag("SensorBOTH") });

        UiPointer.Click(host, "TabPAINT");
        UiPointer.Click(host, "StartPainting");
        host.StepSeconds(2f);
        var painter = TexturePainter.Instance!;
        Press(host, "Decal1");
        Press(host, "Swatch");
        painter.colorPicker!.Pick(new Rgba(0.95f, 0.95f, 0.1f));
        var on = PaintingTests.PointOnCar(painter, host, out _);
        PaintingTests.Drag(host, on, 1, stride: 0.5f);
        // Kept before the second drag, which replaces lastSpawnedDecal with its own stamps.
        var decal = painter.lastSpawnedDecal!.Transform.LocalPosition;
        PaintingTests.Drag(host, on + new Vector2(0, 30), 12, stride: 4f);
        // The first drag stamps twice and the second 13 times, once for the press and once for
        // each of 12 moves.
        Assert.Equal(2 + 13, painter.DecalCount);
        UiPointer.Click(host, "SavePaint");
        UiPointer.Click(host, "DonePainting");
        Assert.False(TexturePainter.InAction);

        // every purchase was paid once
        Assert.Equal(5000 - 200 - 500 - 200 - 1000, SaveData.Instance.Coins);
        int px = (int)((decal.X + 0.5f) * BodyPaintLayout.TextureSize), py = (int)((decal.Y + 0.5f) * BodyPaintLayout.TextureSize);
        // Taken after saving and closing the tools, so it is the texture the car keeps and not the
        // painter's working copy. The level is compared with this value further down.
        var painted = garage.carProps[0].playerObject!.GetComponent<VehicleCustomizer>()!.myPaintedTexture!.GetPixel(px, py);
        Assert.True(painted.R > 0.8f && painted.B < 0.4f, $"the star reads {painted}");

        UiPointer.Click(host, "Next");
        Assert.True(game.StepUntilScene(nameof(Scenes.LevelSelection), 5));
        UiPointer.Click(host, "1");
        Assert.True(game.StepUntilScene(nameof(Scenes.GamePlay), 5));

        var record = SaveData.Instance.CarPlayers[0];
        Assert.True(record.colorUnlocked[3]);
        Assert.Equal(WorkshopContent.BodyColors[3], record.bodyColor);
        Assert.Equal(2, record.selectedWheelIndex);
        // The smoke buttons sit one below the palette: Smoke1 stores entry 2.
        Assert.Equal(WorkshopContent.BodyColors[2].ToString(), record.exhaustColor);
        Assert.Equal(Strings.backSensor, record.sensorMode);

        var car = TVL_GameController.instance!.ActivePlayerVehicle()!;
        var body = car.GetComponent<MeshRenderer>()!;
        Assert.Equal(painted, game.Engine.Textures.FindPainted(body.Texture!)!.GetPixel(px, py));
        Assert.Equal(WorkshopContent.WheelSets[2], car.GetComponent<VehicleCustomizer>()!.newWheels[0].GetComponent<MeshRenderer>()!.Mesh);
        // Smoke colour is checked on the template the wheels' smoke is made from, not just in the
        // record, so a choice that was saved but not applied would be caught.
        Assert.Equal(WorkshopContent.BodyColors[2], Zandrivo.Platform.Vehicles.GroundMaterials.Of(game.Engine).WheelSmokeTemplate!
            .GetComponent<Zandrivo.Platform.Effects.ParticleEmitter>()!.Settings.StartColor);
        Assert.True(Zandrivo.Game.Core.Helper.FindChildByTag(car, Tags.backIndicatorsTag)!.ActiveSelf);
        Assert.False(Zandrivo.Game.Core.Helper.FindChildByTag(car, Tags.frontIndicatorsTag)!.ActiveSelf);
        Assert.Equal(5000 - 200 - 500 - 200 - 1000, SaveData.Instance.Coins);
    }
}
