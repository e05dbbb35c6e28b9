using Ward.Engine.Physics;

namespace Ward.Engine.Scene;

public sealed partial class World
{
    private const int FrameSlot = 0, PhysicsSlot = 1, LateSlot = 2;

    private readonly BehaviourList frameList = new(FrameSlot);
    private readonly BehaviourList physicsList = new(PhysicsSlot);
    private readonly BehaviourList lateList = new(LateSlot);
    private readonly List<Behaviour> startQueue = [];
    private readonly List<object> destroyQueue = [];
    private readonly List<SceneObject> walkScratch = [];
    private readonly List<SceneObject> destroyBatch = [];
    private IWorldSystem[]? systemSnapshot;
    private bool loading;

    /// <summary>True between <see cref="BeginLoad"/> and <see cref="EndLoad"/>: objects wait for their creation step.</summary>
    public bool IsLoading => loading;

    /// <summary>Objects made from now on wait for <see cref="EndLoad"/> before their creation steps.</summary>
    public void BeginLoad() => loading = true;

    /// <summary>
    /// Runs the creation (and enable) steps of every object made during the load, in the order the
    /// objects were made (file order for a scene file), whatever their place in the hierarchy.
    /// </summary>
    public void EndLoad()
    {
        var previous = current;
        current = this;
        try
        {
            var batch = objects.ToArray();
            // Every object learns whether it is active before anyone's creation step can look.
            foreach (var obj in batch)
                if (obj.Transform.Parent is null) RefreshActivation(obj);
            StructureChanged();
            loading = false;
            foreach (var obj in batch)
            {
                // A creation step may have deactivated or destroyed a later object: check each in turn.
                if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
                var list = obj.Components;
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is Behaviour b) Activate(b);
            }
        }
        finally
        {
            loading = false;
            current = previous ?? this;
        }
    }

    internal void OnComponentAdded(SceneObject obj, Component component)
    {
        if (loading || obj.IsTemplate || component is not Behaviour b) return;
        if (obj.ActiveInHierarchy) Activate(b);
    }

    /// <summary>Re-evaluates activity for an object and its descendants after SetActive or a reparent.</summary>
    internal void RefreshActivation(SceneObject root)
    {
        if (root.IsTemplate || root.IsDestroyed || bulkParenting) return;
        walkScratch.Clear();
        Collect(root.Transform, walkScratch);
        var batch = walkScratch.ToArray();
        foreach (var obj in batch) obj.UpdateActiveInHierarchy();
        StructureChanged();
        if (loading) return;
        foreach (var obj in batch)
        {
            var list = obj.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Behaviour b)
                {
                    if (obj.ActiveInHierarchy) Activate(b);
                    else RefreshLive(b);
                }
        }
    }

    /// <summary>The object and everything under it, parents before children (without recursion: a hierarchy may be deep).</summary>
    private static void Collect(Transform t, List<SceneObject> into)
    {
        var pending = new Stack<Transform>();
        pending.Push(t);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            into.Add(next.SceneObject);
            for (var i = next.ChildCount - 1; i >= 0; i--) pending.Push(next.GetChild(i));
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.Created && !b.IsDestroyed)
        {
            b.Created = true;
            Invoke(b, "Creation", static x => x.OnCreated());
        }
        RefreshLive(b);
    }

    /// <summary>Brings a behaviour's registration in line with its enabled flag and its object's activity.</summary>
    internal void RefreshLive(Behaviour b)
    {
        var shouldLive = b.Created && b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsDestroyed && !IsUnloaded;
        if (shouldLive == b.Live) return;
        b.Live = shouldLive;
        var info = BehaviourTypeInfo.For(b.GetType());
        if (shouldLive)
        {
            if (info.HasFrame) frameList.Add(b);
            if (info.HasPhysicsStep) physicsList.Add(b);
            if (info.HasLateFrame) lateList.Add(b);
            Invoke(b, "Enable", static x => x.OnEnabled());
            if (!b.Started && b.Live) startQueue.Add(b);
        }
        else
        {
            frameList.Remove(b);
            physicsList.Remove(b);
            lateList.Remove(b);
            Invoke(b, "Disable", static x => x.OnDisabled());
        }
    }

    /// <summary>Runs the start step of every live behaviour that has not started yet.</summary>
    public void RunPendingStarts()
    {
        if (startQueue.Count == 0) return;
        MakeCurrent();
        // Starts may create objects whose starts join the queue: walk until it is empty.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.Started || !b.Live) continue;
            b.Started = true;
            Invoke(b, "Start", static x => x.OnStart());
        }
        startQueue.Clear();
    }

    /// <summary>One physics step: behaviours, then systems (trigger detection among them).</summary>
    public void PhysicsStep()
    {
        RunPendingStarts();
        Walk(physicsList, "Physics step", static b => b.OnPhysicsStep());
        var dt = Clock.FixedDeltaTime;
        foreach (var s in Systems())
        {
            if (s is not IPhysicsStepSystem p) continue;
            try { p.PhysicsStep(dt); }
            catch (Exception e) { ReportException(s.GetType().Name, e); }
        }
    }

    /// <summary>The frame phase: early systems, frame steps, routines due, frame systems, late steps, late systems.</summary>
    public void Frame()
    {
        RunPendingStarts();
        var dt = Clock.FrameDeltaTime;
        foreach (var s in Systems())
        {
            if (s is not IEarlyFrameSystem early) continue;
            try { early.EarlyFrame(dt); }
            catch (Exception e) { ReportException(s.GetType().Name, e); }
        }
        Walk(frameList, "Frame", static b => b.OnFrame());
        Scheduler.RunDue();
        foreach (var s in Systems())
        {
            if (s is not IFrameSystem f) continue;
            try { f.Frame(dt); }
            catch (Exception e) { ReportException(s.GetType().Name, e); }
        }
        Walk(lateList, "Late frame", static b => b.OnLateFrame());
        foreach (var s in Systems())
        {
            if (s is not ILateFrameSystem l) continue;
            try { l.LateFrame(dt); }
            catch (Exception e) { ReportException(s.GetType().Name, e); }
        }
    }

    /// <summary>End of frame: end-of-frame routines, then destruction, then end-of-frame systems.</summary>
    public void EndOfFrame()
    {
        MakeCurrent();
        Scheduler.RunEndOfFrame();
        ProcessDestroyQueue();
        foreach (var s in Systems())
        {
            if (s is not IEndOfFrameSystem e) continue;
            try { e.EndOfFrame(); }
            catch (Exception ex) { ReportException(s.GetType().Name, ex); }
        }
    }

    private IWorldSystem[] Systems() => systemSnapshot ??= systemOrder.ToArray();

    private void Walk(BehaviourList list, string phase, Action<Behaviour> call)
    {
        MakeCurrent();
        list.BeginWalk();
        try
        {
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.Started) continue;
                try { call(b); }
                catch (Exception e) { ReportException(phase, b, e); }
            }
        }
        finally { list.EndWalk(); }
    }

    private void Invoke(Behaviour b, string phase, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportException(phase, b, e); }
    }

    /// <summary>Delivers a trigger callback to every created behaviour of an active object.</summary>
    public void SendTrigger(SceneObject target, TriggerPhase phase, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.Created || b.IsDestroyed || !b.HearsTrigger(phase)) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { ReportException($"Trigger {phase}", b, e); }
        }
    }

    /// <summary>Tells every live behaviour that the application paused or resumed.</summary>
    public void SendApplicationPause(bool paused) => Broadcast("Application pause", b => b.OnApplicationPause(paused));

    /// <summary>Tells every live behaviour that memory runs low.</summary>
    public void SendLowMemory() => Broadcast("Low memory", static b => b.OnLowMemory());

    private void Broadcast(string phase, Action<Behaviour> call)
    {
        MakeCurrent();
        foreach (var obj in objects.ToArray())
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components.ToArray())
                if (c is Behaviour { Live: true } b) Invoke(b, phase, call);
        }
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyQueued) return;
        if (obj.IsTemplate) throw new InvalidOperationException($"Template {obj} cannot be destroyed.");
        obj.IsDestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform) { Destroy(component.SceneObject); return; }
        if (component.IsDestroyed) return;
        destroyQueue.Add(component);
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        MakeCurrent();
        // OnDestroyed may destroy more: keep going until the queue stays empty.
        var destroyedBefore = ObjectsDestroyed;
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject obj: DestroyNow(obj); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
        // One sweep for everything destroyed in this frame (every reader skips destroyed objects meanwhile).
        if (ObjectsDestroyed != destroyedBefore) objects.RemoveAll(IsDestroyedObject);
    }

    private static readonly Predicate<SceneObject> IsDestroyedObject = static o => o.IsDestroyed;

    private void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        // Destroy steps only queue further destruction, so the one batch list is never in use twice.
        var batch = destroyBatch;
        batch.Clear();
        Collect(root.Transform, batch);
        // Index loops: a disable or destroy step may add a component to an object of the batch.
        foreach (var obj in batch)
        {
            var list = obj.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Behaviour { Live: true } b) { b.Live = false; frameList.Remove(b); physicsList.Remove(b); lateList.Remove(b); Invoke(b, "Disable", static x => x.OnDisabled()); }
        }
        foreach (var obj in batch)
        {
            var list = obj.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Behaviour { Created: true } b && !b.IsDestroyed) Invoke(b, "Destroy", static x => x.OnDestroyed());
        }
        foreach (var obj in batch)
        {
            var list = obj.Components;
            for (var i = 0; i < list.Count; i++) list[i].IsDestroyed = true;
            obj.IsDestroyed = true;
        }
        root.Transform.DetachForDestroy();
        roots.Remove(root);
        ObjectsDestroyed += batch.Count;
        batch.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Live)
            {
                b.Live = false;
                frameList.Remove(b); physicsList.Remove(b); lateList.Remove(b);
                Invoke(b, "Disable", static x => x.OnDisabled());
            }
            if (b.Created) Invoke(b, "Destroy", static x => x.OnDestroyed());
        }
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentInternal(c);
    }

    /// <summary>
    /// Ends the scene: every live behaviour is disabled, then every created one destroyed, then the
    /// routines are dropped. Objects marked <see cref="SceneObject.KeepAcrossLoads"/> are handed back.
    /// </summary>
    public List<SceneObject> Unload()
    {
        MakeCurrent();
        var kept = roots.Where(r => r.KeepAcrossLoads && !r.IsDestroyed).ToList();
        foreach (var root in roots.ToArray())
            if (!kept.Contains(root)) { root.IsDestroyQueued = true; destroyQueue.Add(root); }
        ProcessDestroyQueue();
        foreach (var k in kept)
        {
            roots.Remove(k);
            var sub = new List<SceneObject>();
            Collect(k.Transform, sub);
            foreach (var o in sub)
            {
                objects.Remove(o);
                // Out of this world's lists, so that the next world can take them into its own.
                foreach (var c in o.Components)
                    if (c is Behaviour b) { frameList.Remove(b); physicsList.Remove(b); lateList.Remove(b); }
            }
        }
        IsUnloaded = true;
        Scheduler.Clear();
        return kept;
    }

    /// <summary>Takes in objects kept from the previous scene.</summary>
    public void Adopt(IEnumerable<SceneObject> kept)
    {
        foreach (var root in kept)
        {
            var sub = new List<SceneObject>();
            Collect(root.Transform, sub);
            foreach (var o in sub)
            {
                o.World = this;
                objects.Add(o);
                StructureChanged();
                foreach (var c in o.Components)
                    if (c is Behaviour b && b.Live)
                    {
                        // Re-register with this world's lists without repeating the callbacks.
                        var info = BehaviourTypeInfo.For(b.GetType());
                        if (info.HasFrame) frameList.Add(b);
                        if (info.HasPhysicsStep) physicsList.Add(b);
                        if (info.HasLateFrame) lateList.Add(b);
                        // Its start was queued in the old world, which will never run it.
                        if (!b.Started) startQueue.Add(b);
                    }
            }
            roots.Add(root);
        }
    }
}

/// <summary>Which trigger callback to deliver.</summary>
public enum TriggerPhase { Enter, Stay, Exit }
