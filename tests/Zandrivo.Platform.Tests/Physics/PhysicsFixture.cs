using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tests.Physics;

/// <summary>Writes down every trigger and collision report its object gets.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<CollisionContact> Collisions = new();

    protected internal override void OnTriggerEnter(TriggerContact c) => Lines.Add($"enter {c.Other.Name} {c.OtherTag}");
    protected internal override void OnTriggerExit(TriggerContact c) => Lines.Add($"exit {c.Other.Name} {c.OtherTag}");
    protected internal override void OnCollisionEnter(CollisionContact c) { Lines.Add($"hit {c.Other.Name}"); Collisions.Add(c); }
    protected internal override void OnCollisionExit(CollisionContact c) => Lines.Add($"part {c.Other.Name}");

    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>A headless engine with a 40 m ground slab whose top is at y = 0.</summary>
public sealed class PhysicsFixture
{
    public readonly HeadlessHost Host = new();
    public Engine Engine => Host.Engine;
    public PhysicsWorld Physics => Engine.Physics;
    public readonly SceneObject Ground;

    public PhysicsFixture(bool ground = true)
    {
        Ground = Engine.Create("ground", new Vector3(0, -0.5f, 0));
        Ground.Tag = "Road";
        if (ground) Ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
    }

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, string tag = "")
    {
        var o = Engine.Create(name, position);
        o.Tag = tag;
        o.AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);
        o.AddComponent<RigidBody>(r => r.Mass = mass);
        return o;
    }

    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "")
    {
        var o = Engine.Create(name, position);
        o.Tag = tag;
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    public void Seconds(float s) => Host.StepSeconds(s);
}
