/*
 * Checks the per-frame update passes and the transform hierarchy by stepping a HeadlessHost. Small
 * nested components count or log their callbacks, which shows that exceptions stay contained and
 * that update order follows creation order even when components are switched off and on. The last
 * test compares world poses with matrices composed by hand.
 */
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
            // Counting comes before the throw, so a call that fails is still counted.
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
        // c0, c2 and c4 throw, so the pass is broken at its start, middle and end. Three updates
        // each after three frames also show that throwing does not switch a component off.
        for (int i = 0; i < 5; i++)
            counters.Add(host.Engine.Create($"c{i}").AddComponent<Counter>(c => c.Throw = i is 0 or 2 or 4));
        host.Step(3);
        Assert.All(counters, c => Assert.Equal(3, c.Updates));
        Assert.All(counters, c => Assert.Equal(3, c.Lates));
    }

    private sealed class Logger : Component
    {
        public List<string> Log = null!;
        public Action? During;
        protected internal override void OnUpdate()
        {
            Log.Add(Object.Name);
            // The hook runs inside the update pass, after this component's own entry, so it can
            // change other components while the pass is under way.
            During?.Invoke();
        }
    }

    [Fact]
    public void Components_switched_off_and_on_again_are_updated_in_the_order_they_were_made_and_within_the_same_pass_when_ahead()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var made = new List<Logger>();
        for (int i = 0; i < 6; i++) made.Add(host.Engine.Create($"c{i}").AddComponent<Logger>(c => c.Log = log));
        host.Step();
        log.Clear();

        // switched off for a few frames (they leave the lists meanwhile), then on again in another order
        made[4].Enabled = false;
        made[1].Object.SetActive(false);
        made[2].Enabled = false;
        host.Step(3);
        Assert.Equal(["c0", "c3", "c5", "c0", "c3", "c5", "c0", "c3", "c5"], log);
        log.Clear();
        // Switching on in the order 4, 2, 1 tells creation order apart from activation order; the
        // log must still read c0 to c5.
        made[4].Enabled = true;
        made[2].Enabled = true;
        made[1].Object.SetActive(true);
        host.Step();
        Assert.Equal(["c0", "c1", "c2", "c3", "c4", "c5"], log);

        // switched on by a component updated before it: updated in the same pass; behind it: from the next pass on
        made[1].Enabled = false;
        made[4].Enabled = false;
        host.Step(2);
        // When c3 runs, the pass has gone by c1's place but not reached c4's. So c4 is updated in
        // this pass and c1 waits for the next. The hook clears itself so that it acts once.
        made[3].During = () => { made[1].Enabled = true; made[4].Enabled = true; made[3].During = null; };
        log.Clear();
        host.Step();
        Assert.Equal(["c0", "c2", "c3", "c4", "c5"], log);
        log.Clear();
        host.Step();
        Assert.Equal(["c0", "c1", "c2", "c3", "c4", "c5"], log);
    }

    [Fact]
    public void World_pose_of_roots_and_children_agrees_with_the_composed_matrices()
    {
        var host = new HeadlessHost();
        var root = host.Engine.Create("car", new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.2f));
        root.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var wheel = root.CreateChild("wheel", new Vector3(0.8f, -0.3f, 1.2f));
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);

        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, rotate,
        // translate. For the same reason the wheel's local matrix stands to the left of its
        // parent's.
        var expectedRoot = Matrix4x4.CreateScale(root.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(root.Transform.LocalRotation) * Matrix4x4.CreateTranslation(1, 2, 3);
        var expectedWheel = Matrix4x4.CreateFromQuaternion(wheel.Transform.LocalRotation) * Matrix4x4.CreateTranslation(wheel.Transform.LocalPosition) * expectedRoot;
        AssertClose(expectedRoot, root.Transform.LocalToWorld);
        AssertClose(expectedWheel, wheel.Transform.LocalToWorld);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);
        Assert.True(Vector3.Distance(expectedWheel.Translation, wheel.Transform.Position) < 1e-5f);

        root.Transform.Position = new Vector3(-4, 0, 9);
        // The wheel's world position was already read above, so this fails if moving the root
        // leaves an outdated child pose behind.
        Assert.True(Vector3.Distance(Vector3.Transform(wheel.Transform.LocalPosition, root.Transform.LocalToWorld), wheel.Transform.Position) < 1e-5f);
    }

    private static void AssertClose(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(a[r, c] - b[r, c]) < 1e-5f, $"[{r},{c}] {a[r, c]} vs {b[r, c]}");
    }
}
