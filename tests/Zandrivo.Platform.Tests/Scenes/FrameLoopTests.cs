using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tests.Scenes;

public class FrameLoopTests
{
    private sealed class Counter : Component
    {
        public int Updates, Lates;
        public bool Throw;
        protected internal override void OnUpdate()
        {
            Updates++;
            if (Throw) throw new InvalidOperationException("broken component");
        }
        protected internal override void OnLateUpdate() => Lates++;
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_rest_of_the_pass_still_runs()
    {
        var host = new HeadlessHost();
        var counters = new List<Counter>();
        for (int i = 0; i < 5; i++)
            counters.Add(host.Engine.Create($"c{i}").AddComponent<Counter>(c => c.Throw = i is 0 or 2 or 4));
        host.Step(3);
        Assert.All(counters, c => Assert.Equal(3, c.Updates));
        Assert.All(counters, c => Assert.Equal(3, c.Lates));
    }

    [Fact]
    public void World_pose_of_roots_and_children_agrees_with_the_composed_matrices()
    {
        var host = new HeadlessHost();
        var root = host.Engine.Create("car", new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.2f));
        root.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var wheel = root.CreateChild("wheel", new Vector3(0.8f, -0.3f, 1.2f));
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);

        var expectedRoot = Matrix4x4.CreateScale(root.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(root.Transform.LocalRotation) * Matrix4x4.CreateTranslation(1, 2, 3);
        var expectedWheel = Matrix4x4.CreateFromQuaternion(wheel.Transform.LocalRotation) * Matrix4x4.CreateTranslation(wheel.Transform.LocalPosition) * expectedRoot;
        AssertClose(expectedRoot, root.Transform.LocalToWorld);
        AssertClose(expectedWheel, wheel.Transform.LocalToWorld);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);
        Assert.True(Vector3.Distance(expectedWheel.Translation, wheel.Transform.Position) < 1e-5f);

        root.Transform.Position = new Vector3(-4, 0, 9);
        Assert.True(Vector3.Distance(Vector3.Transform(wheel.Transform.LocalPosition, root.Transform.LocalToWorld), wheel.Transform.Position) < 1e-5f);
    }

    private static void AssertClose(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(a[r, c] - b[r, c]) < 1e-5f, $"[{r},{c}] {a[r, c]} vs {b[r, c]}");
    }
}
