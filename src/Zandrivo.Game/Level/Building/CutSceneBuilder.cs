/*
 * Turns a level's optional cut scene data into scene objects and wires them together in one pass.
 * The trigger volume and the car's pose come first, then the camera sweep with its caption canvas,
 * then the marshal if the data has a figure. CutScenePlay is added last because it takes
 * references to what was built before it.
 */
using System.Numerics;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// The opening cut scene: a volume at the car's start that holds the car while a camera sweeps over the place and a
/// caption with black bars tells the goal; a marshal waves the car on meanwhile and leaves when it ends.
/// </summary>
internal static class CutSceneBuilder
{
    public static void Build(LevelBuildContext c)
    {
        if (c.Level.cutScene is not { } data) return;
        var engine = c.Engine;
        var at = LevelMath.Point(data.at);
        var volume = TriggerVolumes.Box(engine, c.Root, "Cut Scene", "", at, data.yaw, new Vector3(4f, 2.5f, 6f));
        var place = engine.Create("Cut Scene Car Position", volume);
        place.Transform.SetPose(at + new Vector3(0, 0.05f, 0), LevelMath.Yaw(data.yaw));

        var sweep = engine.Create("Cut Scene Sweep", c.Root);
        sweep.AddComponent<CameraSweep>(s =>
        {
            // Positions and Targets come from the same shots in the same order, so equal indexes
            // describe one shot.
            s.Positions = data.shots.Select(x => LevelMath.Point(x.at)).ToArray();
            s.Targets = data.shots.Select(x => LevelMath.Point(x.look)).ToArray();
            s.Seconds = CutScenePlay.Length;
        });
        var canvas = Ui.Canvas(engine, "Cut Scene Caption", sortOrder: 30, navigable: false);
        // Parenting the canvas to the sweep lets one object stand for both camera and caption when
        // it is switched.
        canvas.Object.SetParent(sweep);
        Ui.Image(canvas, null, Rgba.Black, "Bar Top").FillTop(120).RaycastTarget = false;
        var bottom = Ui.Image(canvas, null, Rgba.Black, "Bar Bottom").FillBottom(150);
        bottom.RaycastTarget = false;
        // An empty caption adds no text, but both bars remain.
        if (data.caption.Length > 0)
        {
            var text = Ui.Text(bottom, data.caption, UiTheme.BodySize, UiTheme.Text, UiTextAlign.Center, "Caption", bold: true).Fill(40, 10, 40, 10);
            text.Shadow = true;
        }
        sweep.SetActive(false);

        // Stays null when the level has no figure, and men01 then receives that null.
        SceneObject? marshal = null;
        if (data.figure is { } f)
        {
            var spot = LevelMath.Point(f);
            marshal = FigureBuilder.Person(engine, c.Root, "Marshal", Rgba.FromHex("#FF8A00"), 11);
            marshal.Transform.SetPose(spot + new Vector3(0, FigureBuilder.HipHeight, 0), LevelMath.Yaw(FigureBuilder.YawTowards(spot, at)));
            var animator = marshal.AddComponent<Animator>();
            FigureBuilder.Idle(animator.AddState("Wave"), wave: true);
        }
        volume.AddComponent<CutScenePlay>(p =>
        {
            p.CutScene01CarPosition = place.Transform;
            p.cutSceneTimeline = sweep;
            p.men01 = marshal;
        });
    }
}
