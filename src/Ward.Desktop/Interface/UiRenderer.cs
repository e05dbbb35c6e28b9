/*
 * Turns canvas trees into rlgl quads and triangles once the caller has gathered the frame's
 * canvases. Both canvas passes filter and order their roots, call Begin, walk each tree with
 * DrawNode and finish with End, while the joysticks are drawn straight through raylib. DrawNode
 * asks TryQuad where a rectangle lands on screen and hands the result to DrawImage or DrawText.
 * TryQuad depends on shared fields (projector, drawOffset and the screen size), so these must be
 * set before anything is measured or drawn. World canvases get an extra measuring pass over the
 * same trees before the drawing pass.
 */
using System.Numerics;
using Raylib_cs;
using Ward.Desktop.Rendering;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using EngineColor = Ward.Engine.Rendering.Color;
using EngineImage = Ward.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Ward.Desktop.Interface;

/// <summary>
/// Draws the engine's canvases. Overlay canvases go on top of everything in ascending sorting
/// order; world-space canvases are projected through their camera, drawn after the 3D pass from
/// the farthest to the nearest (they are never hidden by geometry), and skipped behind the camera.
/// Upright world canvases that would cover each other on screen are moved apart first (see
/// <see cref="BubbleLayout"/>); canvases lying on the floor stay where they are.
/// Inside a canvas, children draw over parents and later siblings over earlier ones. A button's
/// state tint colours its target graphic, and everything inside a button that is not
/// interactable is dimmed with it; what a scroll view holds is clipped to its viewport. Images draw their sprite (or a plain colour) simple, sliced or
/// filled; text is aligned in its rectangle line by line. The joysticks are drawn while held.
/// </summary>
internal sealed class UiRenderer(FontLibrary fonts, SpriteLibrary sprites)
{
    /// <summary>
    /// Corner size of a sliced image in canvas units, turned into pixels by NineSlice: at 2 pixels
    /// per unit a corner is 44 pixels, unless the image is too small for that.
    /// </summary>
    private const float SliceUnits = 22f;

    private readonly List<Canvas> overlays = [];
    /// <summary>
    /// Stack of the clips in force. Each entry is already cut down to the one below it, so the last
    /// one alone describes what may be drawn.
    /// </summary>
    private readonly List<Rectangle> clips = [];
    private readonly List<(float Depth, Canvas Canvas)> worldCanvases = [];
    private static readonly Comparison<(float Depth, Canvas Canvas)> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly BubbleLayout bubbles = new();
    /// <summary>
    /// Runs parallel to worldCanvases: the index of the canvas in bubbles, or -1 when it is not
    /// moved. It is valid only as long as worldCanvases keeps its order.
    /// </summary>
    private readonly List<int> bubbleOf = [];

    /// <summary>
    /// The camera that TryQuad projects through. Null means the rectangle corners are taken as
    /// screen positions already, as for overlay canvases.
    /// </summary>
    private Camera? projector;
    /// <summary>
    /// Pixels added to each projected corner, in raylib's y-down space. It is non-zero only while a
    /// moved world canvas is being drawn, so overlays and measuring see no shift.
    /// </summary>
    private Vector2 drawOffset;

    /// <summary>Told about every button drawn, once per frame (the window sounds its clicks).</summary>
    public Action<Button>? ButtonSeen { get; set; }
    private float screenWidth, screenHeight;

    public void DrawOverlayCanvases(RenderFrame frame, IReadOnlyList<Canvas> canvases)
    {
        overlays.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are skipped here because DrawNode reaches them through their root;
            // listing them too would draw them twice.
            if (c.IsWorldSpace || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Stable insertion by sorting order: equal orders keep the order they registered in.
            var at = overlays.Count;
            while (at > 0 && overlays[at - 1].sortingOrder > c.sortingOrder) at--;
            // Walking back only past strictly greater orders keeps ties stable: orders 5, 1, 5 end
            // as 1, 5, 5 with the first 5 still ahead of the second.
            overlays.Insert(at, c);
        }
        Begin(frame, null);
        for (var i = 0; i < overlays.Count; i++) DrawNode(overlays[i].Transform, EngineColor.White);
        End();
    }

    public void DrawWorldCanvases(RenderFrame frame, IReadOnlyList<Canvas> canvases)
    {
        worldCanvases.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsWorldSpace || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (c.EventCamera is not { } cam) continue;
            var depth = cam.WorldToScreenPoint(c.Transform.Position).Z;
            // Tests the canvas position only. TryQuad repeats the test for the corners of each
            // element, since a large canvas can reach behind the camera while its own position is
            // in front.
            if (depth <= cam.nearClipPlane) continue;
            worldCanvases.Add((depth, c));
        }
        if (worldCanvases.Count == 0) return;
        worldCanvases.Sort(FarthestFirst);
        // Must follow the sort, because bubbleOf is matched to worldCanvases by index, and must
        // precede Begin, because it leaves projector null.
        LayOutBubbles(frame);
        // One batch for them all: a flush per canvas costs a draw call each, and every patient carries one.
        Begin(frame, worldCanvases[0].Canvas.EventCamera);
        for (var i = 0; i < worldCanvases.Count; i++)
        {
            var c = worldCanvases[i].Canvas;
            // Begin set the first canvas's camera; each canvas may have its own, so the projector
            // is switched per canvas without a flush.
            projector = c.EventCamera;
            drawOffset = bubbleOf[i] >= 0 ? bubbles.Offset(bubbleOf[i]) : Vector2.Zero;
            DrawNode(c.Transform, EngineColor.White);
            drawOffset = Vector2.Zero;
        }
        End();
    }

    /// <summary>Measures every upright world canvas on screen and moves overlapping ones apart.</summary>
    private void LayOutBubbles(RenderFrame frame)
    {
        bubbles.Clear();
        bubbleOf.Clear();
        screenWidth = frame.Width;
        screenHeight = frame.Height;
        for (var i = 0; i < worldCanvases.Count; i++)
        {
            var c = worldCanvases[i].Canvas;
            projector = c.EventCamera;
            // A forward axis within about 14 degrees of straight up or down counts as lying on the
            // floor.
            var lying = MathF.Abs(c.Transform.Forward.Y) > 0.97f;
            // Every canvas adds exactly one entry, -1 included, or the indexes would drift from
            // worldCanvases.
            bubbleOf.Add(!lying && Measure(c.Transform, out var rect) ? bubbles.Add(rect) : -1);
        }
        projector = null;
        bubbles.Place();
    }

    /// <summary>The screen rectangle around everything visible the node and its children draw.</summary>
    private bool Measure(Ward.Engine.Scene.Transform node, out Rectangle rect)
    {
        // The box starts inside out, so if Extend finds nothing visible max stays below min and
        // the result is false; rect is meaningless then.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Extend(node, ref min, ref max);
        rect = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return max.X > min.X && max.Y > min.Y;
    }

    /// <summary>
    /// Grows the box by the node's graphics, then by its children, pruning the same inactive
    /// branches as DrawNode. A graphic counts by its own alpha, before any button tint.
    /// </summary>
    private void Extend(Ward.Engine.Scene.Transform node, ref Vector2 min, ref Vector2 max)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() is { Enabled: false }) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g || g.color.a <= 0.004f) continue;
            if (!TryQuad(g.Rect, out var q, out _)) continue;
            // All four corners are compared because a turned or mirrored quad can have any of them
            // as its extreme.
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.BottomLeft, q.TopLeft), Vector2.Min(q.TopRight, q.BottomRight)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.BottomLeft, q.TopLeft), Vector2.Max(q.TopRight, q.BottomRight)));
        }
        for (var i = 0; i < node.ChildCount; i++) Extend(node.GetChild(i), ref min, ref max);
    }

    /// <summary>Draws each joystick that should show: a soft base under the finger and the knob.</summary>
    public void DrawJoysticks(RenderFrame frame, IReadOnlyList<Joystick> joysticks)
    {
        // This pass does not go through Begin, and ToRaylib needs the current height to flip y.
        screenHeight = frame.Height;
        for (var i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (!j.IsActiveAndEnabled || !j.IsVisible) continue;
            var radius = j.RadiusPixels;
            if (radius <= 0) continue;
            var origin = ToRaylib(j.Origin);
            var knob = ToRaylib(j.HandlePosition);
            Raylib.DrawCircleV(origin, radius, new RColor(255, 255, 255, 55));
            Raylib.DrawRing(origin, radius - 4f, radius, 0, 360, 48, new RColor(255, 255, 255, 150));
            // The knob is 42% of the base: a radius of 100 gives a knob of 42 pixels, with its rim
            // from 39 to 42.
            Raylib.DrawCircleV(knob, radius * 0.42f, new RColor(255, 255, 255, 215));
            Raylib.DrawRing(knob, radius * 0.42f - 3f, radius * 0.42f, 0, 360, 32, new RColor(60, 80, 110, 120));
        }
    }

    /// <summary>
    /// Sets what TryQuad reads, then flushes, so that geometry queued earlier is drawn with culling
    /// as it was. Pair each call with End.
    /// </summary>
    private void Begin(RenderFrame frame, Camera? camera)
    {
        projector = camera;
        screenWidth = frame.Width;
        screenHeight = frame.Height;
        // Turned or mirrored elements must not vanish to face culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Flushes while culling is still off; restoring it first would drop the mirrored elements
    /// still waiting in the batch.
    /// </summary>
    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the node's graphics, then its children. An inactive object or disabled canvas ends the
    /// whole branch. The tint is multiplied on the way down, so nested disabled buttons dim their
    /// content twice.
    /// </summary>
    private void DrawNode(Ward.Engine.Scene.Transform node, EngineColor tint)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Canvas>() is { Enabled: false }) return;

        var button = obj.GetComponent<Button>();
        // Raised before any quad is tested, so buttons that are off screen or not interactable are
        // reported too.
        if (button is not null) ButtonSeen?.Invoke(button);
        var childTint = tint;
        if (button is { IsActiveAndEnabled: true, interactable: false }) childTint = Multiply(tint, button.disabledColor);

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
            // The target graphic takes the button's state tint in place of childTint, so the two
            // are never multiplied together.
            var own = button is { IsActiveAndEnabled: true } && ReferenceEquals(button.targetGraphic, g) ? Multiply(tint, button.Tint) : childTint;
            // Skips only this graphic; children are still visited, as they may lie outside their
            // parent's rectangle.
            if (!TryQuad(g.Rect, out var quad, out var pixelsPerUnit)) continue;
            if (g is EngineImage image) DrawImage(image, quad, pixelsPerUnit, Multiply(image.color, own));
            else if (g is Text text) DrawText(text, quad, pixelsPerUnit, Multiply(text.color, own));
        }
        // The clip starts after the node's own graphics, so it affects only children. A false
        // result means nothing was pushed, and EndClip must not run.
        var clipped = obj.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll && BeginClip(scroll);
        for (var i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), childTint);
        if (clipped) EndClip();
    }

    /// <summary>Clips what a scroll view holds to its viewport (inside any clip already in force).</summary>
    private bool BeginClip(ScrollRect scroll)
    {
        var view = scroll.viewport.Exists() ? scroll.viewport : scroll.GetComponent<UIRect>();
        if (view is null || !TryQuad(view, out var q, out _)) return false;
        // A scissor is always upright, so a turned viewport clips to the box around its corners.
        var min = Vector2.Min(Vector2.Min(q.BottomLeft, q.TopLeft), Vector2.Min(q.TopRight, q.BottomRight));
        var max = Vector2.Max(Vector2.Max(q.BottomLeft, q.TopLeft), Vector2.Max(q.TopRight, q.BottomRight));
        var clip = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        var outer = clips.Count > 0 ? clips[^1] : new Rectangle(0, 0, screenWidth, screenHeight);
        // Intersecting with the outer clip keeps an inner view from drawing outside it: 50 to 150
        // within 0 to 100 becomes 50 to 100. Without overlap the result is empty and nothing
        // shows.
        clip = Raylib.GetCollisionRec(clip, outer);
        clips.Add(clip);
        ApplyClip(clip);
        return true;
    }

    private void EndClip()
    {
        clips.RemoveAt(clips.Count - 1);
        // raylib holds one scissor, not a stack, so the outer one has to be set again.
        if (clips.Count > 0) ApplyClip(clips[^1]);
        else
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    private static void ApplyClip(Rectangle r)
    {
        // Sends what was queued under the previous clip before the scissor changes.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>
    /// Projects a rectangle to the screen and finds its scale. False means there is nothing to
    /// draw: a corner is not in front of the near plane, or the quad is off screen or tiny.
    /// </summary>
    private bool TryQuad(UIRect rect, out ScreenQuad quad, out float pixelsPerUnit)
    {
        quad = default;
        pixelsPerUnit = 0;
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        if (projector is { } cam)
        {
            for (var i = 0; i < 4; i++)
            {
                c[i] = cam.WorldToScreenPoint(c[i]);
                // One bad corner rejects the whole quad, since a point behind the camera projects
                // to a misleading place. The negated comparison also catches a NaN depth.
                if (!(c[i].Z > cam.nearClipPlane) || float.IsNaN(c[i].X)) return false;
            }
        }
        var o = drawOffset;
        quad = new ScreenQuad(ToRaylib(c[0]) + o, ToRaylib(c[1]) + o, ToRaylib(c[2]) + o, ToRaylib(c[3]) + o);
        var r = rect.Rect;
        // Scale comes from the height, or the width for a flat rectangle: 50 units shown 100
        // pixels high give 2. It is 0 when both are flat.
        pixelsPerUnit = r.height > 1e-4f ? quad.Height / r.height : r.width > 1e-4f ? quad.Width / r.width : 0f;
        return !quad.IsOffScreen(screenWidth, screenHeight) && quad.Width + quad.Height > 0.5f;
    }

    /// <summary>
    /// The engine measures y up from the bottom, raylib down from the top: at height 720, y 100
    /// becomes 620.
    /// </summary>
    private Vector2 ToRaylib(Vector3 p) => new(p.X, screenHeight - p.Y);

    private Vector2 ToRaylib(Vector2 p) => new(p.X, screenHeight - p.Y);

    private void DrawImage(EngineImage image, in ScreenQuad q, float pixelsPerUnit, EngineColor color)
    {
        if (color.a <= 0.004f) return;
        var texture = image.picture is { } picture ? sprites.Get(picture) : sprites.Get(image.sprite);
        // A simple image is sliced as well when its sprite is a panel and no picture overrides it.
        var sliced = image.type == ImageType.Sliced || (image.type == ImageType.Simple && image.picture is null && sprites.IsPanel(image.sprite));
        if (sliced && texture is null) texture = sprites.Get("rounded");
        // rlgl's default texture is a single white pixel, so an image without a sprite shows as
        // plain colour.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        var c = ToBytes(color);

        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (image.preserveAspect && texture is { } t && t.Height > 0 && q.Height > 0 && q.Width > 0)
        {
            var spriteAspect = t.Width / (float)t.Height;
            var quadAspect = q.Width / q.Height;
            // Narrows the drawn area, not the texture: a square sprite in a 200 by 100 quad gets w
            // = 0.5 and covers u from 0.25 to 0.75, centred.
            if (quadAspect > spriteAspect) { var w = spriteAspect / quadAspect; u0 = 0.5f - w / 2; u1 = 0.5f + w / 2; }
            else { var h = quadAspect / spriteAspect; v0 = 0.5f - h / 2; v1 = 0.5f + h / 2; }
        }

        if (image.type == ImageType.Filled)
        {
            var fill = image.VisibleFill;
            if (fill <= 0f) return;
            switch (image.fillMethod)
            {
                case FillMethod.Horizontal:
                    // Origin 1 fills from the far side: a fill of 0.3 draws the part from 0.7 to
                    // 1. The texture is uncovered, not squeezed.
                    if (image.fillOrigin == 1) Patch(q, u0, v0, u1, v1, 1 - fill, 0, 1, 1, c);
                    else Patch(q, u0, v0, u1, v1, 0, 0, fill, 1, c);
                    break;
                case FillMethod.Vertical:
                    if (image.fillOrigin == 1) Patch(q, u0, v0, u1, v1, 0, 1 - fill, 1, 1, c);
                    else Patch(q, u0, v0, u1, v1, 0, 0, 1, fill, c);
                    break;
                default:
                    Radial(q, u0, v0, u1, v1, fill, image.fillOrigin, image.fillClockwise, c);
                    break;
            }
            return;
        }
        if (sliced)
        {
            NineSlice(q, pixelsPerUnit, c);
            return;
        }
        Patch(q, u0, v0, u1, v1, 0, 0, 1, 1, c);
    }

    /// <summary>The part (a0..a1, b0..b1) of the area (u0..u1, v0..v1) of the quad, with the same part of the texture.</summary>
    private static void Patch(in ScreenQuad q, float u0, float v0, float u1, float v1, float a0, float b0, float a1, float b1, RColor c)
    {
        var x0 = u0 + (u1 - u0) * a0;
        var x1 = u0 + (u1 - u0) * a1;
        var y0 = v0 + (v1 - v0) * b0;
        var y1 = v0 + (v1 - v0) * b1;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // v runs upward while texture rows run downward, hence 1 - b.
        Vertex(q.At(x0, y1), a0, 1 - b1);
        Vertex(q.At(x0, y0), a0, 1 - b0);
        Vertex(q.At(x1, y0), a1, 1 - b0);
        Vertex(q.At(x1, y1), a1, 1 - b1);
        Rlgl.End();
    }

    /// <summary>Corners of the texture kept at a fixed size on screen, edges and middle stretched.</summary>
    private static void NineSlice(in ScreenQuad q, float pixelsPerUnit, RColor c)
    {
        var width = q.Width;
        var height = q.Height;
        if (width <= 0 || height <= 0) return;
        // Capped at half the shorter side so opposite corners cannot overlap: 44 pixels on a quad
        // 60 high becomes 30, leaving no middle row.
        var border = MathF.Min(SliceUnits * pixelsPerUnit, 0.5f * MathF.Min(width, height));
        Span<float> us = [0, border / width, 1 - border / width, 1];
        Span<float> vs = [0, border / height, 1 - border / height, 1];
        // Each corner takes a quarter of the texture per axis, whatever its size on screen.
        ReadOnlySpan<float> ts = [0, 0.25f, 0.75f, 1];
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                Vertex(q.At(us[i], vs[j + 1]), ts[i], 1 - ts[j + 1]);
                Vertex(q.At(us[i], vs[j]), ts[i], 1 - ts[j]);
                Vertex(q.At(us[i + 1], vs[j]), ts[i + 1], 1 - ts[j]);
                Vertex(q.At(us[i + 1], vs[j + 1]), ts[i + 1], 1 - ts[j + 1]);
            }
        Rlgl.End();
    }

    /// <summary>A pie of <paramref name="fill"/> of a turn from the origin's edge (0 bottom, 1 right, 2 top, 3 left).</summary>
    private static void Radial(in ScreenQuad q, float u0, float v0, float u1, float v1, float fill, int origin, bool clockwise, RColor c)
    {
        var start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        // Angles grow anticlockwise because v points up, so clockwise is negative. Winding flips
        // with it, which is harmless while culling is off.
        var sweep = fill * MathF.PI * 2f * (clockwise ? -1f : 1f);
        // A full turn uses 64 slices and a quarter 16, but never fewer than 2.
        var steps = Math.Max(2, (int)MathF.Ceiling(64 * fill));
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var previous = Edge(start);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            RadialVertex(q, u0, v0, u1, v1, new Vector2(0.5f, 0.5f));
            RadialVertex(q, u0, v0, u1, v1, previous);
            RadialVertex(q, u0, v0, u1, v1, next);
            previous = next;
        }
        Rlgl.End();

        static Vector2 Edge(float angle)
        {
            var (s, co) = MathF.SinCos(angle);
            // Stretches the direction until it meets the square's edge: 0 degrees gives (1, 0.5)
            // and 45 degrees the corner (1, 1).
            var scale = 0.5f / MathF.Max(MathF.Abs(co), MathF.Abs(s));
            return new Vector2(0.5f + co * scale, 0.5f + s * scale);
        }
    }

    private static void RadialVertex(in ScreenQuad q, float u0, float v0, float u1, float v1, Vector2 a) =>
        Vertex(q.At(u0 + (u1 - u0) * a.X, v0 + (v1 - v0) * a.Y), a.X, 1 - a.Y);

    private static void Vertex(Vector2 p, float s, float t)
    {
        // The coordinate must come first, as rlgl attaches the current one to the next vertex.
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text label, in ScreenQuad q, float pixelsPerUnit, EngineColor color)
    {
        var value = label.text;
        if (string.IsNullOrEmpty(value) || color.a <= 0.004f) return;
        var size = label.fontSize * pixelsPerUnit;
        if (size < 2f) return;
        var c = ToBytes(color);
        var width = q.Width;
        var height = q.Height;
        // Unit vectors along the quad's edges make the lines follow a turned label; the fallbacks
        // avoid dividing by zero.
        var right = width > 1e-3f ? (q.BottomRight - q.BottomLeft) / width : Vector2.UnitX;
        var down = height > 1e-3f ? (q.BottomLeft - q.TopLeft) / height : Vector2.UnitY;
        var degrees = q.Degrees;
        var lineHeight = size * Text.LineHeight;

        var lines = 1;
        foreach (var ch in value) if (ch == '\n') lines++;
        // The last line adds only its size, not a full line step: three lines of size 20 with a
        // step of 24 make 68.
        var block = size + (lines - 1) * lineHeight;
        var align = label.alignment.Fraction();
        // A Y fraction of 1 means top and 0 bottom. With height 100 and block 68, 0.5 starts 16
        // pixels down; a block taller than its box goes negative and overflows.
        var top = (1f - align.Y) * (height - block);

        var span = value.AsSpan();
        for (var line = 0; line < lines; line++)
        {
            var end = span.IndexOf('\n');
            var part = end < 0 ? span : span[..end];
            // Drops the carriage return of a Windows line ending so it is neither measured nor
            // drawn.
            if (part.Length > 0 && part[^1] == '\r') part = part[..^1];
            var w = fonts.Measure(part, size, label.bold).X;
            var left = align.X * (width - w);
            var at = q.TopLeft + right * left + down * (top + line * lineHeight);
            fonts.Draw(part, at, size, degrees, c, label.bold);
            if (end < 0) break;
            span = span[(end + 1)..];
        }
        Rlgl.SetTexture(0);
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Adding 0.5 rounds to the nearest byte (0.5 becomes 128), and clamping keeps values above 1
    /// from leaving the byte range.
    /// </summary>
    private static RColor ToBytes(EngineColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
}
