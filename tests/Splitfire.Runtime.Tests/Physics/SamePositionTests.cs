/*
 * Checks that two bodies spawned at exactly the same point end up apart, with finite positions and
 * without stalling the step. The scene runs on a worker task that is raced against a time limit,
 * and its final positions are then checked on the test's side. The cases vary shape, sideways push
 * and gravity; with no push, only the solver can part the pair.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Physics;

public class SamePositionTests
{
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 5f, 0f)]
    [InlineData(false, 5f, 1f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 5f, 1f)]
    public async Task Two_bodies_made_at_one_point_separate(bool boxes, float push, float gravityScale)
    {
        // Coincident bodies have hung the engine: a hang fails the test instead of the run.
        var run = Task.Run(() =>
        {
            var bodies = new List<Rigidbody2D>();
            var host = TestGame.Host(s =>
            {
                TestGame.Box(s, "Floor", new Vector2(0, -3), new Vector2(20, 1));
                var parent = s.CreateObject("Spawner");
                parent.Transform.LocalPosition = new Vector3(1, 1, 0);
                foreach (var side in new[] { 1f, -1f })
                {
                    // No local position is given, so both children start at the parent's point,
                    // (1, 1).
                    var child = s.CreateObject("Child", parent);
                    child.AddComponent(new Rigidbody2D { GravityScale = gravityScale });
                    if (boxes) child.AddComponent(new BoxCollider2D { Size = new Vector2(0.5f, 0.5f) });
                    else child.AddComponent(new CircleCollider2D { Radius = 0.25f });
                    // The sides 1 and -1 push the pair in opposite directions, only while the
                    // update count is below 10.
                    child.AddComponent(new Probe { OnUpdate = p => { if (p.Updates < 10) p.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(push * side, 0)); } });
                    bodies.Add(child.GetComponent<Rigidbody2D>()!);
                }
            });
            host.Frames(100);
            return bodies.Select(b => b.Transform.Position).ToArray();
        });

        var finished = await Task.WhenAny(run, Task.Delay(Patience.Limit));
        Assert.True(finished == run, "the physics step hung on coincident bodies");
        // A run that threw also counts as finished above; awaiting it here brings its exception
        // out.
        var p = await run;
        Assert.All(p, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y)));
        // Two circles of radius 0.25, or two boxes 0.5 wide side by side, touch at a centre
        // distance of 0.5; 0.01 is left for solver slack.
        Assert.True(Vector3.Distance(p[0], p[1]) >= 0.49f, $"still overlapping: {p[0]} {p[1]}");
    }
}
