using Ward.Engine.Async;
using Ward.Engine.Scene;
using Ward.Engine.Tweening;
using Ward.Engine.UI;

namespace Ward.Game.Util;

/// <summary>
/// Sends this element, or copies of it, flying to <see cref="targetRect"/>. In single mode one object
/// flies (this one, or a copy) and <see cref="OnComplete"/> is raised when it lands; in multiple mode
/// <see cref="totalObjectCount"/> copies leave <see cref="delayBetweenToMove"/> apart, each is removed on
/// landing, and <see cref="OnComplete"/> is raised once, after the last one had time to land.
/// </summary>
public sealed class UIMover : Behaviour
{
    public float flyDuration = 0.5f;
    public UIRect? targetRect;
    public Ease moveEase = Ease.OutQuad;

    /// <summary>Raised when the flight is over (scene-configured calls).</summary>
    public List<SceneEvent> OnComplete = [];

    public bool isSingleMode = true;
    public bool cloneThisObject;
    public bool destroyCloneAfterComplete;
    public int totalObjectCount = 1;
    public float delayBetweenToMove = 0.1f;

    /// <summary>The wait between two copies, fixed when the scene starts.</summary>
    [NotSceneData] public float delay;

    /// <summary>Raised with <see cref="OnComplete"/>, for code.</summary>
    public event Action? Completed;

    /// <summary>When the scene starts.</summary>
    protected override void OnStart() => delay = delayBetweenToMove;

    /// <summary>Starts the flight and returns at once.</summary>
    public void Fly() => FlyRoutine().Forget();

    private async Task FlyRoutine()
    {
        if (isSingleMode)
        {
            Move(cloneThisObject ? Copy() : SceneObject);
            return;
        }
        destroyCloneAfterComplete = true;
        var wait = delay > 0 ? delay : delayBetweenToMove;
        for (var i = 1; i <= totalObjectCount; i++)
        {
            var copy = Copy();
            copy.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            Move(copy);
            await Wait.Seconds(wait);
        }
        await Wait.Seconds(flyDuration + wait);
        RaiseComplete();
    }

    /// <summary>A copy at this object's place, as its child, without its own mover.</summary>
    private SceneObject Copy()
    {
        // Copied at the root and parented afterwards: copying straight under itself would copy the copy.
        var copy = World.Instantiate(SceneObject, Transform.Position, Transform.Rotation);
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        if (copy.GetComponent<UIMover>() is { } mover) World.Destroy(mover);
        return copy;
    }

    private void Move(SceneObject moved)
    {
        if (!targetRect.Exists()) return;
        Tweens.Kill(moved);
        targetRect.Sync();
        var world = World;
        moved.Transform.TweenMove(targetRect.Transform.Position, flyDuration).SetEase(moveEase).OnComplete(() =>
        {
            if (destroyCloneAfterComplete && moved.Exists()) world.Destroy(moved);
            if (isSingleMode) RaiseComplete();
        });
    }

    private void RaiseComplete()
    {
        foreach (var call in OnComplete) call?.Invoke();
        Completed?.Invoke();
    }
}
