using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Scenes;

/// <summary>
/// What a scene editor would hold for one scene: the code that creates its objects.
/// <see cref="Prepare"/> does the slow work that creates no objects (reading files, building meshes) in steps,
/// yielding its progress from 0 to 1, so a background load can spread it over frames; <see cref="Build"/> then
/// creates the scene's objects in one go.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    public virtual IEnumerable<float> Prepare(Engine engine)
    {
        yield break;
    }

    public abstract void Build(Engine engine);
}

/// <summary>A scene made from a build delegate.</summary>
public sealed class DelegateScene(string name, Action<Engine> build) : SceneDefinition
{
    public override string Name { get; } = name;
    public override void Build(Engine engine) => build(engine);
}
