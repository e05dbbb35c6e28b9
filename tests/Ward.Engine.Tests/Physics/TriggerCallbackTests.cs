using System.Numerics;
using Ward.Engine.Physics;
using Ward.Engine.Scene;
using static Ward.Engine.Tests.Physics.PhysicsFixture;

namespace Ward.Engine.Tests.Physics;

/// <summary>
/// Trigger callbacks go only to behaviours whose type overrides them; a type that overrides one phase still hears
/// that phase, also through a subclass, and behaviours that hear nothing do not stop the others from hearing.
/// </summary>
public sealed class TriggerCallbackTests
{
    private abstract class Heard : Behaviour
    {
        public readonly List<(string Phase, long Step)> Calls = [];
        protected void Add(string phase) => Calls.Add((phase, World.Clock.PhysicsStepCount));
    }

    private class EnterOnly : Heard
    {
        protected internal override void OnTriggerEnter(Collider other) => Add("enter");
    }

    private class StayOnly : Heard
    {
        protected internal override void OnTriggerStay(Collider other) => Add("stay");
    }

    private sealed class StayInherited : StayOnly { }

    private sealed class ExitOnly : Heard
    {
        protected internal override void OnTriggerExit(Collider other) => Add("exit");
    }

    private sealed class Deaf : Behaviour { }

    [Fact]
    public void Each_behaviour_hears_the_phases_its_type_overrides_and_no_other()
    {
        Heard[] heard = [];
        var host = Host(w =>
        {
            var zone = Box(w, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            var o = zone.SceneObject;
            o.AddComponent<Deaf>();
            heard = [o.AddComponent<EnterOnly>(), o.AddComponent<StayOnly>(), o.AddComponent<StayInherited>(), o.AddComponent<ExitOnly>()];
            o.AddComponent<Deaf>();
            var walker = Controller(w, "walker", new Vector3(-2.05f, -1, 0));
            walker.SceneObject.AddComponent<ConstantMover>().perStep = new Vector3(0.1f, 0, 0);
        });
        host.Step(50); // the capsule overlaps the box while -1.5 < x < 1.5: steps 6 to 35
        Assert.Equal([("enter", 6L)], heard[0].Calls);
        var stays = Enumerable.Range(7, 29).Select(s => ("stay", (long)s)).ToList();
        Assert.Equal(stays, heard[1].Calls);
        Assert.Equal(stays, heard[2].Calls);
        Assert.Equal([("exit", 36L)], heard[3].Calls);
    }
}
