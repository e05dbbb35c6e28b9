using System.Numerics;
using Ward.Engine.Input;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>
/// Turns the pointer of <see cref="InputState"/> into events for the user interface, at the start of each frame.
/// <para>A press goes to the topmost graphic that takes hits under the pointer: overlay canvases above
/// world-space ones, then the higher <see cref="Canvas.sortingOrder"/>, then the canvas registered later; inside
/// a canvas the element drawn last (later in hierarchy order). From that element up through its parents, the
/// first object with a handler of an event gets it (every enabled handler component on that object).</para>
/// <para>Down goes out at once; up goes to the object that took the down; a click follows the up when the
/// pointer is released over the same click handler and did not drag. Moving more than
/// <see cref="DragThreshold"/> pixels starts a drag, delivered to the drag handler above the pressed element.
/// A press on no element takes hold of a joystick whose area contains it.</para>
/// </summary>
public sealed class PointerRouter : IEarlyFrameSystem
{
    private readonly List<Joystick> joysticks = [];
    private readonly PointerEventData data = new();
    private World? world;

    private SceneObject? downTarget, clickTarget, dragTarget;
    private Joystick? heldJoystick;
    private bool pressActive;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>After the layout system's early pass.</summary>
    public int Order => 1100;

    /// <summary>The joysticks of the world, in the order they were enabled.</summary>
    public IReadOnlyList<Joystick> Joysticks => joysticks;

    /// <summary>The object the current press went down on (null when none or over no element).</summary>
    public SceneObject? PressedObject => pressActive ? data.pressedObject : null;

    public void Attach(World attached) => world = attached;

    internal void Add(Joystick joystick)
    {
        if (!joysticks.Contains(joystick)) joysticks.Add(joystick);
    }

    internal void Remove(Joystick joystick)
    {
        joysticks.Remove(joystick);
        if (ReferenceEquals(heldJoystick, joystick)) heldJoystick = null;
    }

    public void EarlyFrame(float deltaTime)
    {
        var position = InputState.PointerPosition;
        if (InputState.PointerDown) Press(position);
        else if (pressActive && InputState.PointerHeld) Move(position);
        if (pressActive && !InputState.PointerHeld) Release(position);

        if (InputState.ScrollDelta != 0f) Scroll(position);

        for (var i = 0; i < joysticks.Count; i++) joysticks[i].UpdateKeys();
    }

    /// <summary>The topmost graphic that takes hits at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        if (world is null) return null;
        // Canvases from the topmost down (overlays over world canvases, higher sorting order first, the later
        // registered first among equals): the first canvas with a hit has the answer. Keys are unique, so the
        // sort's order is the same every time.
        var canvases = world.GetSystem<RenderRegistry>().Canvases;
        if (priorityKeys.Length < canvases.Count)
        {
            priorityKeys = new long[canvases.Count * 2];
            byPriority = new Canvas[canvases.Count * 2];
        }
        var n = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            priorityKeys[n] = Priority(canvas, i);
            byPriority[n++] = canvas;
        }
        Array.Sort(priorityKeys, byPriority, 0, n);
        var probe = new Probe { screen = screen };
        for (var i = n - 1; i >= 0; i--)
            if (RaycastCanvas(byPriority[i], ref probe) is { } hit) return hit;
        return null;
    }

    private long[] priorityKeys = new long[16];
    private Canvas[] byPriority = new Canvas[16];

    private static long Priority(Canvas canvas, int registered) =>
        ((canvas.IsWorldSpace ? 0L : 1L) << 62) + (((long)canvas.sortingOrder - int.MinValue) << 24) + registered;

    /// <summary>
    /// The last graphic in hierarchy order of one root canvas that takes hits at the probe's point. Each rectangle
    /// on the way is synced and measured against the one its parent got, as the layout system does; world-space canvases are hit along one ray from their camera, worked out when a graphic first needs it.
    /// Same result as asking each graphic's <see cref="UIRect.ContainsScreenPoint"/>, without each asking its whole
    /// chain of parents again and unprojecting the point again.
    /// </summary>
    private static Graphic? RaycastCanvas(Canvas canvas, ref Probe probe)
    {
        probe.worldSpace = canvas.IsWorldSpace;
        if (probe.worldSpace)
        {
            var cam = canvas.EventCamera;
            if (cam is null) return null;
            if (!ReferenceEquals(cam, probe.camera)) probe.hasRay = false;
            probe.camera = cam;
        }
        canvas.Sync();
        return Walk(canvas.Transform, canvas.Area, true, isRoot: true, ref probe);
    }

    private struct Probe
    {
        public Vector2 screen;
        public bool worldSpace;
        public Camera? camera;
        public bool hasRay;
        public Ray ray;

        public Ray Ray
        {
            get
            {
                if (!hasRay)
                {
                    ray = camera!.ScreenPointToRay(screen);
                    hasRay = true;
                }
                return ray;
            }
        }
    }

    /// <summary>
    /// The hit in one element and below it, or null: the graphic drawn last there (later in hierarchy order) that
    /// contains the point. <paramref name="area"/> is the parent's rectangle (or, at the root, the canvas's own).
    /// </summary>
    private static Graphic? Walk(Transform node, Rect area, bool hasParent, bool isRoot, ref Probe probe)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        UIRect? rect = null;
        Graphic? target = null;
        var targets = 0;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is UIRect r) rect ??= r;
            else if (c is Canvas { Enabled: false }) return null;
            else if (c is Graphic { raycastTarget: true, IsActiveAndEnabled: true } g && targets++ == 0) target = g;
        }
        var own = area;
        if (!isRoot && rect is not null) own = rect.SyncUnder(area, hasParent);
        // Children first, the last one first: what is drawn later is hit first, so the first hit is the answer.
        var childArea = rect is not null ? own : default;
        for (var i = node.ChildCount - 1; i >= 0; i--)
            if (Walk(node.GetChild(i), childArea, rect is not null, isRoot: false, ref probe) is { } below) return below;
        if (target is null) return null;
        if (targets == 1) return Hits(target, node, rect, own, ref probe) ? target : null;
        // Several graphics on one object: the first that contains the point, in component order.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { raycastTarget: true, IsActiveAndEnabled: true } g && Hits(g, node, rect, own, ref probe)) return g;
        return null;
    }

    private static bool Hits(Graphic g, Transform node, UIRect? rect, Rect own, ref Probe probe) =>
        rect is not null && ReferenceEquals(g.Rect, rect) ? Contains(node, own, ref probe) : g.Rect.ContainsScreenPoint(probe.screen);

    /// <summary>Whether the probe falls on the rectangle <paramref name="own"/> of <paramref name="node"/>, rotation and scale included.</summary>
    private static bool Contains(Transform node, Rect own, ref Probe probe)
    {
        Vector3 local;
        if (probe.worldSpace)
        {
            var ray = probe.Ray;
            var normal = node.Forward;
            var denominator = Vector3.Dot(normal, ray.direction);
            if (MathF.Abs(denominator) < 1e-6f) return false;
            var distance = Vector3.Dot(node.Position - ray.origin, normal) / denominator;
            if (distance < 0f) return false;
            local = node.InverseTransformPoint(ray.GetPoint(distance));
        }
        else
        {
            local = node.InverseTransformPoint(new Vector3(probe.screen, node.Position.Z));
        }
        return own.Contains(new Vector2(local.X, local.Y));
    }

    private void Press(Vector2 position)
    {
        if (pressActive) Release(position);
        data.Clear();
        data.position = data.pressPosition = position;
        data.pointerId = InputState.PointerId;
        var hit = Raycast(position)?.SceneObject;
        data.pressedObject = data.hoveredObject = hit;
        pressActive = true;

        downTarget = Deliver<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);

        heldJoystick = null;
        if (hit is null)
        {
            for (var i = joysticks.Count - 1; i >= 0; i--)
            {
                var j = joysticks[i];
                if (!j.IsActiveAndEnabled || !j.AreaContains(position)) continue;
                heldJoystick = j;
                j.Press(position, data.pointerId);
                break;
            }
        }
    }

    private void Move(Vector2 position)
    {
        data.delta = position - data.position;
        data.position = position;
        if (heldJoystick is not null)
        {
            if (heldJoystick.IsActiveAndEnabled) heldJoystick.Drag(position);
            else heldJoystick = null;
        }
        if (dragTarget is null || data.delta == Vector2.Zero && !data.dragging) return;
        if (!data.dragging)
        {
            if (Vector2.Distance(position, data.pressPosition) < DragThreshold) return;
            data.dragging = true;
            Execute<IBeginDragHandler>(dragTarget, static (h, d) => h.OnBeginDrag(d));
        }
        if (data.delta != Vector2.Zero) Execute<IDragHandler>(dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(Vector2 position)
    {
        data.delta = position - data.position;
        data.position = position;
        pressActive = false;
        var hover = Raycast(position)?.SceneObject;
        data.hoveredObject = hover;

        var upTarget = downTarget ?? clickTarget;
        if (upTarget is not null) Execute<IPointerUpHandler>(upTarget, static (h, d) => h.OnPointerUp(d));
        if (!data.dragging && clickTarget is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hover), clickTarget))
            Execute<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
        if (data.dragging && dragTarget is not null) Execute<IEndDragHandler>(dragTarget, static (h, d) => h.OnEndDrag(d));

        if (heldJoystick is not null) heldJoystick.Release();
        heldJoystick = null;
        downTarget = clickTarget = dragTarget = null;
        data.dragging = false;
    }

    private void Scroll(Vector2 position)
    {
        var hit = Raycast(position)?.SceneObject;
        var saved = data.scrollDelta;
        data.scrollDelta = InputState.ScrollDelta;
        if (!pressActive) data.position = position;
        Deliver<IScrollHandler>(hit, static (h, d) => h.OnScroll(d));
        data.scrollDelta = saved;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with an enabled handler of T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i] is Behaviour { IsActiveAndEnabled: true }) return t.SceneObject;
        }
        return null;
    }

    private SceneObject? Deliver<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed || world is null) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try { call(handler, data); }
            catch (Exception e) { world.ReportException($"Pointer event {typeof(T).Name}", b, e); }
        }
    }
}
