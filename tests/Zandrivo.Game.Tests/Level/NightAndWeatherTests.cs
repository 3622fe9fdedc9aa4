/*
 * Loads levels set at different hours and in different weather and checks that headlights, wet
 * streets, the moon and the far blocks agree with them. Each test picks levels by number, lets the
 * scene run briefly and reads its one Atmosphere; Single fails if there are none or several. The
 * tests of headlights and of the moon's place skip the opening sweep first, so that they look at
 * the level as it is driven.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class NightAndWeatherTests : FreshGame
{
    [Theory]
    [InlineData(3, false, false)] // a clear day in town
    [InlineData(27, true, false)] // sunset
    [InlineData(14, true, true)] // a rainy evening
    [InlineData(26, true, false)] // night
    public void From_dusk_on_the_cars_set_off_with_their_headlights_on_and_rain_leaves_the_streets_wet(int number, bool headlights, bool wet)
    {
        GameManager.Instance.selectedCar = 2;
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        // A level that opens without a sweep has a null intro, and then nothing is skipped.
        Engine.FindComponent<TVL_GameController>()?.intro?.Skip();
        Host.StepSeconds(0.5f);
        var car = Engine.Vehicles.ActivePlayerVehicle!.Object.GetComponent<VehicleController>()!;
        Assert.Equal(headlights, car.Headlights);
        var sky = Engine.FindComponents<Atmosphere>().Single();
        Assert.Equal(wet, sky.Wetness > 0.5f);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(26)]
    [InlineData(30)]
    public void A_night_levels_moon_stands_in_the_drivers_view_at_the_start_over_lowered_far_blocks_while_the_moonlight_stays_high(int number)
    {
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        Engine.FindComponent<TVL_GameController>()?.intro?.Skip();
        Host.StepSeconds(2f);
        var sky = Engine.FindComponents<Atmosphere>().Single();
        // A zero vector means the level has no moon, so the length is checked before normalizing,
        // which would turn zero into NaN.
        Assert.True(sky.MoonDirection.LengthSquared() > 0.5f, "no moon of its own");
        var moon = Vector3.Normalize(sky.MoonDirection);
        var camera = Engine.Rendering.MainCamera!;
        var size = new Vector2(1280, 720);
        // Projects a point 400 m away along the moon's direction; it must land at least 60 pixels
        // from either side and above y 400 of 720.
        var seen = camera.WorldToScreen(camera.Transform.Position + moon * 400f, size);
        Assert.True(seen is { X: > 60 and < 1220, Y: > 30 and < 400 }, $"the moon at {seen} is out of the start view");

        // no far block stands at its full height in the moon's way; the others keep theirs
        var blocks = Engine.FindComponents<MeshRenderer>().Where(r => Content.MeshIds.IsBackdrop(r.Mesh)).ToList();
        var flatMoon = Vector2.Normalize(new Vector2(moon.X, moon.Z));
        var eye = camera.Transform.Position;
        // Both directions are flattened to the ground plane. A dot product above cos 10°, about
        // 0.985, puts a block within 10 degrees of the moon's heading.
        Assert.DoesNotContain(blocks, b => b.Transform.LossyScale.Y == 1f
            && Vector2.Dot(Vector2.Normalize(new Vector2(b.Transform.Position.X - eye.X, b.Transform.Position.Z - eye.Z)), flatMoon) > MathF.Cos(10f * MathF.PI / 180f));
        Assert.Contains(blocks, b => b.Transform.LossyScale.Y == 1f);

        // the light that shades the level still comes from high up
        var light = Engine.FindComponents<DirectionalLight>().Single();
        // The direction points the way the light travels, so -Y is its height; for a unit vector
        // 0.7 is about 44 degrees up.
        Assert.True(-light.Direction.Y > 0.7f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(14)]
    [InlineData(27)]
    public void Days_dusks_and_rainy_evenings_have_no_moon(int number)
    {
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        Host.StepSeconds(0.2f);
        var sky = Engine.FindComponents<Atmosphere>().Single();
        Assert.Equal(Vector3.Zero, sky.MoonDirection);
        // A backdrop block under half height would be one lowered for a moon.
        Assert.DoesNotContain(Engine.FindComponents<MeshRenderer>(), r => r.Transform.LossyScale.Y < 0.5f && Content.MeshIds.IsBackdrop(r.Mesh));
    }
}
