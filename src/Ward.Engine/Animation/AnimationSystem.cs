using Ward.Engine.Scene;

namespace Ward.Engine.Animation;

/// <summary>
/// Advances the enabled animators of a world once per frame by the frame's game time, after the behaviours'
/// frame step and the routines due, and after the tweens. Animators join when enabled and leave when
/// disabled; one that leaves during the walk (an event that deactivates an object) leaves a hole that is
/// closed afterwards, so nobody is skipped or advanced twice.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> animators = [];
    private bool walking;
    private bool holes;

    public int Order => -50;

    internal void Add(Animator animator)
    {
        if (animator.SystemIndex >= 0) return;
        animator.SystemIndex = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var i = animator.SystemIndex;
        if (i < 0 || i >= animators.Count || !ReferenceEquals(animators[i], animator)) return;
        animators[i] = null;
        animator.SystemIndex = -1;
        holes = true;
        if (!walking) Compact();
    }

    /// <summary>Called by the loop in each frame.</summary>
    public void Frame(float deltaTime)
    {
        walking = true;
        try
        {
            var n = animators.Count;
            for (var i = 0; i < n; i++)
                animators[i]?.Advance(deltaTime);
        }
        finally { walking = false; }
        if (holes) Compact();
    }

    private void Compact()
    {
        holes = false;
        var w = 0;
        for (var r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.SystemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
    }
}
