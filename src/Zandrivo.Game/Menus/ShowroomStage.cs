using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Menus;

/// <summary>
/// The lit showroom behind the main menu and the garage: a hall with a polished floor and a curved studio wall with
/// light strips (<see cref="MeshIds.ShowroomHall"/>), a slowly turning display plate whose
/// top is 1 m above the floor, a key light with shadows and two coloured lamps, and the camera.
/// </summary>
internal static class ShowroomStage
{
    /// <summary>Height of the turntable's top: the garage stands its models there.</summary>
    public const float PlateTop = 1f;

    /// <summary>Builds the stage; returns the turning plate (models placed under it turn with it).</summary>
    public static SceneObject Build(Engine engine, Vector3 cameraPosition, Vector3 cameraTarget, float fieldOfView = 40f)
    {
        var world = engine.Create("Showroom");
        world.AddComponent<Atmosphere>(a =>
        {
            a.SkyTop = Rgba.FromHex("#0B1124");
            a.SkyHorizon = Rgba.FromHex("#22345E");
            a.AmbientSky = Rgba.FromHex("#8EA6D8");
            a.AmbientGround = Rgba.FromHex("#3A3140");
            a.AmbientIntensity = 0.6f;
            a.Fog = true;
            a.FogColour = Rgba.FromHex("#141E3A");
            a.FogStart = 24f;
            a.FogEnd = 80f;
        });

        // the hall's floor lies just under the plate, so the display reads as a low platform; the wall round it
        // carries its light in its colours, so it is drawn unlit (on a software renderer the hall costs no more than the sky)
        void HallPart(string name, string mesh, bool unlit) =>
            world.CreateChild(name, new Vector3(0, PlateTop - 0.16f, 0)).AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.Colour = Rgba.White;
                m.Emission = Rgba.FromHex("#DDE8FF");
                m.EmissionStrength = 0.5f;
                m.CastShadows = false;
                m.Unlit = unlit;
            });
        HallPart("Floor", MeshIds.ShowroomFloor, unlit: false);
        HallPart("Hall", MeshIds.ShowroomHall, unlit: true);

        var plinth = world.CreateChild("Plinth", new Vector3(0, PlateTop - 0.1f, 0));
        plinth.Transform.LocalScale = new Vector3(7.4f, 0.16f, 7.4f);
        plinth.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Disc; m.Colour = Rgba.FromHex("#1A2033"); });

        var glow = world.CreateChild("PlinthGlow", new Vector3(0, PlateTop - 0.05f, 0));
        glow.Transform.LocalScale = new Vector3(7.6f, 0.04f, 7.6f);
        glow.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Disc;
            m.Colour = Rgba.FromHex("#2D8CFF");
            m.Emission = Rgba.FromHex("#2D8CFF");
            m.EmissionStrength = 0.6f;
            m.CastShadows = false;
        });

        var plate = world.CreateChild("Turntable", new Vector3(0, PlateTop - 0.02f, 0));
        // a three-quarter view to begin with; the plate then turns slowly
        plate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.65f);
        plate.AddComponent<Spinner>(t => { t.DegreesPerSecond = 12f; t.OnRealTime = true; });
        var disc = plate.CreateChild("Disc");
        disc.Transform.LocalScale = new Vector3(7f, 0.04f, 7f);
        disc.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Disc; m.Colour = Rgba.FromHex("#3B4562"); });

        var sun = world.CreateChild("KeyLight", new Vector3(6, 12, 8));
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Intensity = 1.15f;
            l.ShadowDistance = 30f;
        }).Aim(new Vector3(-0.45f, -1f, -0.5f));

        var warm = world.CreateChild("WarmLamp", new Vector3(-5, 4.5f, 3));
        warm.AddComponent<PointLight>(l => { l.Colour = Rgba.FromHex("#FFB36B"); l.Intensity = 2.2f; l.Range = 14f; l.ShinesByDay = true; });
        var cool = world.CreateChild("CoolLamp", new Vector3(5, 3.5f, -4));
        cool.AddComponent<PointLight>(l => { l.Colour = Rgba.FromHex("#6FA8FF"); l.Intensity = 2.4f; l.Range = 14f; l.ShinesByDay = true; });

        var camera = world.CreateChild("Camera", cameraPosition);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            // the hall closes the view all round, so no sky is drawn behind it
            c.Clear = CameraClear.Colour;
            c.ClearColour = Rgba.FromHex("#141E3A");
            c.Showcase = true;
        });
        camera.Transform.LookAt(cameraTarget);
        return plate;
    }
}
