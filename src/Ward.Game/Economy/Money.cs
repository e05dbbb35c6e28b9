using System.Numerics;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Game.Presentation;
using Ward.Game.Util;

namespace Ward.Game.Economy;

/// <summary>
/// One money piece of the stack at the cash desk. Once collected it scatters, then flies to the money
/// counter on the screen and only there adds its <see cref="amount"/> to the total and disappears.
/// </summary>
public sealed class Money : Behaviour
{
    private const float ScatterJump = 0.5f;
    private const float ScatterSpread = 1f;
    private const float ScatterRise = 0.5f;
    private const float ScatterTurnTime = 2f;
    private const float ScatterMinTime = 0.2f;
    private const float ScatterMaxTime = 0.6f;
    private const float FlightTime = 0.2f;

    /// <summary>Value of the piece, added to the total when it reaches the money counter.</summary>
    public float amount;

    private bool canGoToTarget;
    private bool isAnimationStarted;

    /// <summary>The collection has begun (it runs once per piece).</summary>
    public bool IsAnimationStarted => isAnimationStarted;

    /// <summary>The scatter has ended and the flight to the counter is due.</summary>
    public bool CanGoToTarget => canGoToTarget;

    /// <summary>Each frame: starts the flight once the scatter has ended.</summary>
    protected override void OnFrame() => FollowTarget();

    /// <summary>
    /// Starts the collection, once per piece: a jump by a random offset, a slow random turn and a short
    /// scatter move, after which the piece is due to fly to the counter.
    /// </summary>
    public void StartAnimation()
    {
        if (isAnimationStarted) return;
        isAnimationStarted = true;

        var t = Transform;
        t.Position += new Vector3(Uniform(-ScatterJump, ScatterJump), Uniform(0, ScatterJump), Uniform(-ScatterJump, ScatterJump));
        t.TweenRotate(new Vector3(Uniform(0, 360), Uniform(0, 360), Uniform(0, 360)), ScatterTurnTime);
        var scatterTo = t.Position + new Vector3(Uniform(-ScatterSpread, ScatterSpread), Uniform(0, ScatterRise), Uniform(-ScatterSpread, ScatterSpread));
        t.TweenMove(scatterTo, Uniform(ScatterMinTime, ScatterMaxTime))
            .SetEase(Ease.OutCirc)
            .OnComplete(() => canGoToTarget = true);
    }

    /// <summary>Once the scatter has ended: flies to the money counter, where the piece is counted and destroyed.</summary>
    public void FollowTarget()
    {
        if (!canGoToTarget) return;
        canGoToTarget = false;
        Transform.TweenMove(UIManager.Instance!.GetMoneyWorldPos(), FlightTime).OnComplete(Arrive);
    }

    private void Arrive()
    {
        MoneyManager.Instance!.SetMoney(amount);
        World.Destroy(SceneObject);
    }

    private static float Uniform(float min, float max) => min + GameRandom.Generator.NextSingle() * (max - min);
}
