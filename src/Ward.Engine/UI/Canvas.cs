using System.Numerics;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;

namespace Ward.Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>On top of the 3D view, in screen pixels scaled by the canvas's scale factor.</summary>
    ScreenOverlay,

    /// <summary>A flat panel placed in the world by its transform (one canvas unit = one local unit).</summary>
    WorldSpace,
}

/// <summary>How an overlay canvas turns its reference units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is laid out for <see cref="Canvas.referenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a user interface: the elements (objects with a <see cref="UIRect"/>) below it are laid out in
/// canvas units and drawn by it.
/// <para>A screen-overlay canvas spans the screen: it places its own transform at the screen centre,
/// scaled by <see cref="ScaleFactor"/>, so the world position of any element below it is its pixel position
/// (bottom-left origin). A world-space canvas is placed by its transform; its size is its rectangle's
/// <see cref="UIRect.sizeDelta"/>.</para>
/// <para>Overlay canvases draw after the 3D view in ascending <see cref="sortingOrder"/>, then in scene
/// order; inside a canvas, later siblings draw over earlier ones and children over parents.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenOverlay;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was made for, in pixels (for example 1080 × 1920 portrait).</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 scales with the screen width, 1 with the height; in between blends the two (logarithmically).</summary>
    public float matchWidthOrHeight;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public int sortingOrder;

    /// <summary>The camera a world-space canvas is seen through; the main camera when not set.</summary>
    public Camera? worldCamera;

    /// <summary>Turn a world-space canvas to face its camera every frame (a screen-facing label).</summary>
    public bool faceCamera;

    private UIRect? rect;
    private (int Width, int Height, Vector2 Reference, float Match) scaledFor = (-1, -1, default, 0f);
    private float screenScale = 1f;

    /// <summary>The canvas's own rectangle (added when missing).</summary>
    public UIRect Rect => rect ??= GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    public bool IsWorldSpace => renderMode == CanvasRenderMode.WorldSpace;

    /// <summary>True when no canvas is above this one; nested canvases draw as part of their root.</summary>
    public bool IsRootCanvas => ReferenceEquals(RootCanvas, this);

    /// <summary>
    /// The root canvas this one draws with (itself when it is a root): the topmost live canvas among its ancestors.
    /// Looked up again only after the world's hierarchy changed (a reparent, a canvas that came or went), since the
    /// layout and the hit tests ask for it many times a frame.
    /// </summary>
    public Canvas RootCanvas
    {
        get
        {
            var world = SceneObject.World;
            if (cachedRoot is not null && ReferenceEquals(cachedIn, world) && cachedVersion == world.HierarchyVersion) return cachedRoot;
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) root = c;
            cachedRoot = root;
            cachedIn = world;
            cachedVersion = world.HierarchyVersion;
            return root;
        }
    }

    private Canvas? cachedRoot;
    private World? cachedIn;
    private int cachedVersion;

    /// <summary>Pixels per canvas unit of an overlay canvas (1 for world space, which its transform scales).</summary>
    public float ScaleFactor
    {
        get
        {
            if (IsWorldSpace) return 1f;
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
            // Asked for many times a frame (layout, hit tests); the powers are worked out again only when an input changed.
            var inputs = (Screen.Width, Screen.Height, referenceResolution, matchWidthOrHeight);
            if (inputs != scaledFor)
            {
                scaledFor = inputs;
                screenScale = ScreenScale(inputs.Width, inputs.Height, referenceResolution, matchWidthOrHeight);
            }
            return screenScale;
        }
    }

    /// <summary>
    /// The scale of a layout made for <paramref name="reference"/> on a <paramref name="width"/> ×
    /// <paramref name="height"/> screen: 2 to the power of the blend of log2(width ratio) and log2(height ratio).
    /// </summary>
    public static float ScreenScale(int width, int height, Vector2 reference, float match)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var a = Math.Log2(width / (double)reference.X);
        var b = Math.Log2(height / (double)reference.Y);
        var t = Math.Clamp(match, 0f, 1f);
        return (float)Math.Pow(2, a + (b - a) * t);
    }

    /// <summary>
    /// The rectangle of a root canvas in its own space, as <see cref="UIRect.Rect"/> gives it: its size around its
    /// pivot, or, for an overlay canvas, around its centre.
    /// </summary>
    internal Rect Area
    {
        get
        {
            var size = IsWorldSpace ? Rect.sizeDelta : ScreenSize();
            var p = IsWorldSpace ? Rect.pivot : new Vector2(0.5f, 0.5f);
            return new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 ScreenSize()
    {
        var s = ScaleFactor;
        return new Vector2(Screen.Width / s, Screen.Height / s);
    }

    /// <summary>Size of the canvas in canvas units: the screen over the scale factor, or the rectangle's size in world space.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsWorldSpace || !IsRootCanvas) return Rect.sizeDelta;
            return ScreenSize();
        }
    }

    /// <summary>The camera that sees a world-space canvas: <see cref="worldCamera"/>, else the main camera.</summary>
    public Camera? EventCamera => worldCamera.Exists() ? worldCamera : Camera.Main;

    /// <summary>
    /// Places a root overlay canvas over the screen (centre, scale) and turns a facing world canvas
    /// to its camera. Idempotent; the layout system runs it every frame and rectangles before they measure.
    /// </summary>
    public void Sync()
    {
        if (IsWorldSpace)
        {
            if (faceCamera && EventCamera is { } cam)
            {
                var rotation = cam.Transform.Rotation;
                if (Transform.Rotation != rotation) Transform.Rotation = rotation;
            }
            return;
        }
        if (!IsRootCanvas) return;
        var s = ScaleFactor;
        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        var t = Transform;
        if (t.Parent is not null) return; // an overlay canvas belongs at the root; a parented one keeps its placement
        if (t.LocalPosition != centre) t.LocalPosition = centre;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        var scale = new Vector3(s, s, s);
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    /// <summary>
    /// Appends the graphics of this canvas in drawing order (parents before children, earlier siblings
    /// before later ones), skipping inactive objects, disabled graphics and the subtrees of disabled nested
    /// canvases. Allocates nothing when <paramref name="into"/> has room.
    /// </summary>
    public void GetGraphicsInDrawOrder(List<Graphic> into) => Collect(Transform, into);

    private static void Collect(Transform node, List<Graphic> into)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() is { Enabled: false }) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) into.Add(g);
        for (var i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), into);
    }

    /// <summary>Makes sure the canvas has its rectangle (runs when the object is first active).</summary>
    protected internal override void OnCreated() => _ = Rect;

    /// <summary>Registers with the world's render registry (runs when enabled).</summary>
    protected internal override void OnEnabled()
    {
        World.HierarchyChanged();
        World.GetSystem<RenderRegistry>().Add(this);
        World.GetSystem<LayoutSystem>();
        World.GetSystem<PointerRouter>();
    }

    /// <summary>Leaves the registry (runs when disabled or destroyed).</summary>
    protected internal override void OnDisabled()
    {
        World.HierarchyChanged();
        World.GetSystem<RenderRegistry>().Remove(this);
    }
}
