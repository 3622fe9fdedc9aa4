using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Tests.UI;

/// <summary>A headless engine with scripted input and a UI system at a chosen window size.</summary>
public sealed class UiFixture
{
    public UiFixture(float width = 1280, float height = 720)
    {
        Host = new HeadlessHost();
        Input = new ScriptedInput();
        var service = new InputService(Input);
        Engine.Services.Set(service);
        Engine.AddSystem(service);
        Ui = UiSystem.For(Engine);
        Ui.ScreenSize = new Vector2(width, height);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public ScriptedInput Input { get; }
    public UiSystem Ui { get; }
    public InputService InputService => Engine.Services.Get<InputService>();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses and releases the pointer at a window point (one frame down, one frame up).</summary>
    public void Click(Vector2 at) => Click(at, at);

    public void Click(Vector2 down, Vector2 up)
    {
        Input.PointerTo(down);
        Input.PointerDown();
        Step();
        Input.PointerTo(up);
        Input.PointerDown(false);
        Step();
    }

    public void Click(UiRect rect) => Click(rect.ScreenRect.Center);

    /// <summary>Holds a key for one frame.</summary>
    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }
}
