/*
 * Exercises the money manager in a running play scene: laying a stack, collecting it, adding each
 * piece's value to the total, and paying the start bonus. Most tests build a scene through Later,
 * step once so that the managers start, call CreateMoneyStack and then advance frames, because
 * pieces appear one per frame. Collecting empties the moneys list and pieces are destroyed on
 * arrival, so tests that follow them copy the list first and sample positions or totals at the end
 * of each frame.
 */
using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Economy;
using Ward.Game.Tests.Fixtures;

namespace Ward.Game.Tests.Economy;

/// <summary>The money total, the stack at the cash desk and its collection by walking off it.</summary>
[Collection("Static state")]
public sealed class MoneyTests
{
    /// <summary>
    /// Builds a scene that is past its first play. The extra options are applied last, so a test
    /// can override what is set here.
    /// </summary>
    private static PlayScene Later(Action<PlaySceneOptions>? more = null) => PlayScene.Create(o =>
    {
        o.FirstPlay = false;
        more?.Invoke(o);
    });

    [Theory]
    [InlineData(25f, 3)]
    [InlineData(30f, 3)]
    [InlineData(31f, 4)]
    [InlineData(0f, 0)]
    [InlineData(-5f, 0)]
    public void A_stack_has_one_piece_per_piece_value_rounded_up_laid_one_per_frame(float price, int pieces)
    {
        using var scene = Later();
        scene.Driver.Step();
        scene.Money.CreateMoneyStack(price);
        // The first piece is laid within the call itself and the rest follow in later frames. With
        // pieces worth 10, a price of 31 gives 3.1, rounded up to 4: one now and three in the
        // loop. For 0 or less, Min gives 0 and the loop does not run.
        Assert.Equal(Math.Min(pieces, 1), scene.Money.moneys.Count);
        for (var laid = 2; laid <= pieces; laid++)
        {
            scene.Driver.Step();
            Assert.Equal(laid, scene.Money.moneys.Count);
        }
        // Extra frames show that laying stops at the right count.
        scene.Driver.Step(5);
        Assert.Equal(pieces, scene.Money.moneys.Count);
        // Counting in the world as well catches a piece that was created but never entered in the
        // list.
        Assert.Equal(pieces, scene.World.FindAll<Money>().Count);
    }

    [Fact]
    public void Pieces_fill_the_drop_points_in_order_then_the_next_layer_0_11_higher()
    {
        using var scene = Later();
        scene.Driver.Step();
        // 50 makes five pieces, one more than the four drop points, so the last has to start a
        // second layer.
        scene.Money.CreateMoneyStack(50);
        scene.Driver.Step(6);
        var points = scene.Money.moneyDropPoints;
        var laid = scene.Money.moneys;
        Assert.Equal(5, laid.Count);
        for (var i = 0; i < 4; i++)
            Assert.Equal(points[i].Position, laid[i].Transform.Position);
        // Index 4 wraps round to drop point 0, keeping its X and Z and rising by one layer.
        var fifth = laid[4].Transform.Position;
        var first = points[0].Position;
        Assert.Equal(first.X, fifth.X);
        Assert.Equal(first.Z, fifth.Z);
        Assert.Equal(first.Y + 0.11f, fifth.Y, 5);
        var turn = EulerMath.FromEuler(0, -90, 0);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared: close to 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, laid[4].Transform.Rotation)) > 0.9999f);
        // The fifth piece used point 0 of the new layer, so point 1 is next.
        Assert.Equal(1, scene.Money.SpawnIndex);
    }

    [Fact]
    public void Walking_off_the_stack_sends_every_piece_once_and_each_adds_its_value_only_on_arrival()
    {
        using var scene = Later(o => o.StartMoney = 5);
        scene.Driver.Step();
        scene.Money.CreateMoneyStack(30);
        scene.Driver.Step(4);
        var pieces = new List<Money>(scene.Money.moneys);
        var player = scene.Player.Transform;

        // The player must first step onto the stack, because it is leaving that triggers the
        // collection.
        Assert.True(scene.Driver.WalkTo(player, PlayScene.MoneyStackCorner + new Vector3(0.2f, 0, -0.2f)));
        scene.Driver.Wait(0.2);
        Assert.Equal(3, scene.Money.moneys.Count); // stepping on the stack collects nothing
        Assert.Equal(5f, scene.Money.GetTotalMoney());

        var totals = new List<(double Time, float Total)>();
        // Holds the time of the first frame that ends with an empty list; the delays below are
        // measured from it.
        double? collected = null;
        void Record()
        {
            totals.Add((scene.Host.Clock.Time, scene.Money.GetTotalMoney()));
            if (collected is null && scene.Money.moneys.Count == 0) collected = scene.Host.Clock.Time;
        }
        scene.Host.Loop.FrameEnded += Record;
        Assert.True(scene.Driver.WalkTo(player, PlayScene.MoneyStackCorner + new Vector3(0, 0, 3)));
        scene.Driver.Wait(1.5);
        scene.Host.Loop.FrameEnded -= Record;

        Assert.Empty(scene.Money.moneys);
        Assert.All(pieces, p => Assert.True(p.IsAnimationStarted));
        Assert.All(pieces, p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.Equal(35f, scene.Money.GetTotalMoney()); // each piece once, though the player left three pieces
        Assert.Equal("$35", scene.MoneyText.text);

        // The total rose piece by piece, and not before the scatter and the flight.
        var steps = new List<float>();
        for (var i = 1; i < totals.Count; i++)
            if (totals[i].Total != totals[i - 1].Total) steps.Add(totals[i].Total - totals[i - 1].Total);
        // Totals are sampled once per frame, so two pieces arriving in the same frame would show
        // as one step of 20. Three steps of 10 therefore also prove that they arrive in different
        // frames.
        Assert.Equal([10f, 10f, 10f], steps);
        var firstRise = totals.Find(t => t.Total > 5f).Time;
        var lastRise = totals.Find(t => t.Total >= 35f).Time;
        Assert.NotNull(collected);
        // The small tolerance absorbs rounding in the clock. Both the first and the last arrival
        // have to fall inside this window.
        Assert.InRange(firstRise - collected!.Value, 0.4 - 1e-6, 0.9);
        Assert.InRange(lastRise - collected.Value, 0.4 - 1e-6, 0.9);

        // Nothing is left to send, and the next stack starts at the first drop point again.
        scene.Money.PlayerCollectMoneyStack();
        scene.Driver.Wait(1);
        Assert.Equal(35f, scene.Money.GetTotalMoney());
        Assert.Equal(0, scene.Money.SpawnIndex);
        Assert.Equal(0f, scene.Money.LayerY);
        scene.Money.CreateMoneyStack(10);
        Assert.Equal(scene.Money.moneyDropPoints[0].Position, scene.Money.moneys[0].Transform.Position);
    }

    [Fact]
    public void Collected_pieces_fly_from_the_stack_to_the_money_counter()
    {
        using var scene = Later();
        scene.Driver.Step();
        scene.Money.CreateMoneyStack(20);
        scene.Driver.Wait(1); // the camera has settled: the counter stays at one point of the world
        var counter = scene.UI.GetMoneyWorldPos();
        var pieces = new List<Money>(scene.Money.moneys);
        var last = new Dictionary<Money, Vector3>();
        void Record()
        {
            // Runs on after a piece is destroyed, so the entry ends up as the place where its
            // flight stopped.
            foreach (var p in pieces) last[p] = p.Transform.Position;
        }
        scene.Host.Loop.FrameEnded += Record;
        scene.Money.PlayerCollectMoneyStack();
        scene.Driver.Wait(1.5);
        scene.Host.Loop.FrameEnded -= Record;

        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.All(pieces, p => Assert.InRange(Vector3.Distance(last[p], counter), 0, 0.05f));
        // Guards the check above: with the counter close to the stack, pieces that hardly moved
        // could pass it.
        Assert.True(Vector3.Distance(counter, PlayScene.MoneyStackCorner) > 2, "the counter is away from the stack");
    }

    [Fact]
    public void Collected_pieces_jump_up_and_scatter_every_way_turning_before_they_fly()
    {
        using var scene = Later();
        scene.Driver.Step();
        // 24 pieces, enough for the scatter to show in all four directions. At five steps to a
        // tenth of a second, the one-second wait is 50 frames, more than the 23 needed to lay the
        // rest.
        scene.Money.CreateMoneyStack(240);
        scene.Driver.Wait(1);
        var pieces = new List<Money>(scene.Money.moneys);
        var start = pieces.ConvertAll(p => (p.Transform.Position, p.Transform.Rotation));
        scene.Money.PlayerCollectMoneyStack();
        scene.Driver.Step(5); // a tenth of a second into the scatter, before any flight

        Assert.Equal(24, pieces.Count);
        var moved = pieces.Select((p, i) => p.Transform.Position - start[i].Position).ToList();
        Assert.All(moved, d => Assert.True(d.Y > 0, "a piece jumps up"));
        Assert.Contains(moved, d => d.X > 0.1f);
        Assert.Contains(moved, d => d.X < -0.1f);
        Assert.Contains(moved, d => d.Z > 0.1f);
        Assert.Contains(moved, d => d.Z < -0.1f);
        // A dot product below 1 means that the rotation has changed since the start; the absolute
        // value ignores the sign.
        Assert.All(pieces.Select((p, i) => MathF.Abs(Quaternion.Dot(p.Transform.Rotation, start[i].Rotation))), dot => Assert.True(dot < 0.99999f, "a piece turns"));
    }

    [Fact]
    public void A_piece_that_is_started_twice_counts_once()
    {
        using var scene = Later();
        scene.Driver.Step();
        scene.Money.CreateMoneyStack(10);
        var piece = scene.Money.moneys[0];
        piece.StartAnimation();
        // The second start must be ignored, or the total would reach 20.
        piece.StartAnimation();
        scene.Driver.Wait(2);
        Assert.Equal(10f, scene.Money.GetTotalMoney());
    }

    [Theory]
    [InlineData(500f, 1000f)]
    [InlineData(0f, 0f)]
    [InlineData(-20f, 0f)]
    public void The_start_bonus_is_added_at_every_scene_start_when_above_0(float bonus, float afterTwoStarts)
    {
        using var scene = Later(o => o.AddMoney = bonus);
        scene.Driver.Step();
        // The reload is the second scene start: a bonus of 500 is paid at both, giving 1000, while
        // 0 and -20 are paid at neither.
        scene.World.ReloadScene();
        scene.Driver.Step(2);
        // Read from the preferences, not from the manager, to show that the bonus was stored too.
        Assert.Equal(afterTwoStarts, Prefs.GetFloat(MoneyManager.TotalMoneyKey));
        Assert.Equal("$" + afterTwoStarts, scene.MoneyText.text);
    }
}
