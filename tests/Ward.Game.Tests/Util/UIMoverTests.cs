/*
 * Flies an object with a UIMover in single mode and checks its path, its completion and what
 * remains afterwards. Scene builds on WidgetTests.Scene and returns the mover, its target and a
 * marker as a Flight. The tests adjust the mover while the scene is being built, call Fly, advance
 * the headless host by set times and compare world positions. The marker tells whether the mover's
 * configured completion event has run. The scope has to stay open until the last check.
 */
using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Engine.UI;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

/// <summary>Single-mode flights of <see cref="UIMover"/>: which object flies, how, and what is left when it lands.</summary>
[Collection("Static state")]
public sealed class UIMoverTests
{
    private sealed record Flight(UIMover Mover, UIRect Target, SceneObject Marker);

    /// <summary>
    /// A coin at (50, 0) in a tray at (−200, −100) of the canvas, flying for 0.5 s to a counter; its scene-configured
    /// completion hides a marker.
    /// </summary>
    private static (Services.ServicesScope Scope, World World, Ward.Engine.Hosting.HeadlessHost Host, Flight Flight) Scene(Action<UIMover> configure)
    {
        // Filled in by the build callback, which has to run before WidgetTests.Scene returns;
        // otherwise the null would reach the caller.
        Flight flight = null!;
        var (scope, world, host) = WidgetTests.Scene(w =>
        {
            var canvas = w.Find("canvas")!.Transform;
            var target = w.CreateObject("counter", canvas).AddComponent<UIRect>();
            target.anchoredPosition = new Vector2(300, 400);
            var tray = w.CreateObject("tray", canvas);
            tray.AddComponent<UIRect>().anchoredPosition = new Vector2(-200, -100);
            var coin = WidgetTests.Control(w, "coin");
            // The new parent sits away from the canvas origin, so the coin's local position
            // differs from its place on the canvas, and a flight that mixed the two would miss.
            coin.Transform.SetParent(tray.Transform);
            (coin.GetComponent<UIRect>() ?? coin.AddComponent<UIRect>()).anchoredPosition = new Vector2(50, 0);
            var marker = w.CreateObject("marker");
            var mover = coin.AddComponent<UIMover>();
            mover.flyDuration = 0.5f;
            mover.targetRect = target;
            mover.moveEase = Ease.Linear;
            mover.OnComplete = [new SceneEvent(marker.Transform, "SetActive", "false")];
            // Runs last so that a test can override the values above, such as clearing targetRect.
            configure(mover);
            flight = new Flight(mover, target, marker);
        });
        return (scope, world, host, flight);
    }

    /// <summary>
    /// The last argument is the share of the way covered at 0.25 s of the 0.5 s flight: 0.5 for
    /// Linear, and 1 − (1 − 0.5)² = 0.75 for OutQuad.
    /// </summary>
    [Theory]
    [InlineData(false, false, Ease.Linear, 0.5f)]
    [InlineData(false, true, Ease.Linear, 0.5f)]
    [InlineData(true, false, Ease.OutQuad, 0.75f)]
    [InlineData(true, true, Ease.Linear, 0.5f)]
    public void A_single_flight_takes_its_object_to_the_target_with_its_easing_and_completes_once(
        bool clone, bool destroyAfter, Ease ease, float halfwayShare)
    {
        var (scope, world, host, f) = Scene(m =>
        {
            m.cloneThisObject = clone;
            m.destroyCloneAfterComplete = destroyAfter;
            m.moveEase = ease;
        });
        using (scope)
        {
            var mover = f.Mover;
            var coin = mover.SceneObject;
            var home = mover.Transform.Position;
            var done = 0;
            mover.Completed += () => done++;
            // A slow move the object itself was making: its flight stops it.
            if (!clone) coin.Transform.TweenMove(home + new Vector3(-500, -500, 0), 2f);
            // The counter moved in this very frame: the flight heads for where it is now.
            f.Target.anchoredPosition = new Vector2(300, 500);
            mover.Fly();
            // A clone flies as the mover's first child; without cloning the mover's own object
            // flies.
            var flying = clone ? mover.Transform.GetChild(0) : mover.Transform;
            // Synced only after Fly, so the test does not bring the target up to date on the
            // flight's behalf.
            f.Target.Sync();
            var end = f.Target.Transform.Position;

            host.RunFor(0.25);
            var expected = home + (end - home) * halfwayShare;
            // The tolerance is 6% of the distance, which at linear speed is 0.03 s of flight.
            Assert.True(Vector3.Distance(expected, flying.Position) < 0.06f * Vector3.Distance(home, end),
                $"halfway at {flying.Position}, expected about {expected} (from {home} to {end})");
            Assert.Equal(0, done);

            host.RunFor(0.3);
            Assert.Equal(1, done);
            Assert.False(f.Marker.ActiveSelf);
            if (clone) Assert.Equal(home, mover.Transform.Position);
            if (destroyAfter) Assert.True(flying.SceneObject.IsDestroyed);
            else
            {
                Assert.False(flying.SceneObject.IsDestroyed);
                // Brings the total to 2.05 s, past the end of the 2 s move begun earlier; had that
                // move survived, it would have dragged the object off the target.
                host.RunFor(1.5);
                Assert.True(Vector3.Distance(end, flying.Position) < 0.01f, $"landed at {flying.Position}, target {end}");
            }
            Assert.Equal(1, done);
            Assert.Empty(scope.Log.Errors);
            Assert.Equal(!clone && destroyAfter ? 0 : 1, world.FindAll<UIMover>().Count); // copies carry no mover
        }
    }

    /// <summary>
    /// The 0.6 s wait outlasts the 0.5 s flight, and the marker staying active shows that the
    /// completion event did not run either.
    /// </summary>
    [Fact]
    public void Without_a_target_nothing_flies()
    {
        var (scope, _, host, f) = Scene(m => m.targetRect = null);
        using (scope)
        {
            var home = f.Mover.Transform.Position;
            f.Mover.Fly();
            host.RunFor(0.6);
            Assert.Equal(home, f.Mover.Transform.Position);
            Assert.True(f.Marker.ActiveSelf);
            Assert.Empty(scope.Log.Errors);
        }
    }
}
