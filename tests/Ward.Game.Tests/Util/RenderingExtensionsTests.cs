/*
 * Checks code that ties world positions to what is seen or walked on: renderer visibility for a
 * camera, a UI mask that follows a target, and random waiting points in an information desk's
 * area. Each test builds a small scene in the host's setup callback and compares results with the
 * known layout. Only the mask needs a frame to run first; the other two call their method
 * directly.
 */
using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Physics;
using Ward.Engine.Rendering;
using Ward.Engine.UI;
using Ward.Game.Hospital;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

[Collection("Static state")]
public sealed class RenderingExtensionsTests
{
    [Fact]
    public void A_renderer_is_visible_only_inside_the_view_frustum_and_never_when_missing()
    {
        Camera camera = null!;
        MeshRenderer ahead = null!, behind = null!, aside = null!;
        // The camera keeps its default pose at the origin, looking along +Z, so one renderer is in
        // front, one is behind and one lies far to the side at the same depth as the first.
        HeadlessHost.Create(w =>
        {
            camera = w.CreateObject("camera").AddComponent<Camera>();
            ahead = w.CreateObject("ahead").AddComponent<MeshRenderer>();
            ahead.Transform.Position = new Vector3(0, 0, 10);
            behind = w.CreateObject("behind").AddComponent<MeshRenderer>();
            behind.Transform.Position = new Vector3(0, 0, -10);
            aside = w.CreateObject("aside").AddComponent<MeshRenderer>();
            aside.Transform.Position = new Vector3(100, 0, 10);
        });

        Assert.True(camera.IsRendererVisible(ahead));
        Assert.False(camera.IsRendererVisible(behind));
        Assert.False(camera.IsRendererVisible(aside));
        Assert.False(camera.IsRendererVisible(null));
    }

    [Fact]
    public void The_mask_follows_the_screen_point_of_its_target()
    {
        Camera camera = null!;
        MaskPositioner mask = null!;
        var host = HeadlessHost.Create(w =>
        {
            camera = w.CreateObject("camera").AddComponent<Camera>();
            var canvas = w.CreateObject("canvas").AddComponent<Canvas>();
            canvas.worldCamera = camera;
            var target = w.CreateObject("target").Transform;
            target.Position = new Vector3(1, 2, 10);
            mask = w.CreateObject("mask", canvas.Transform).AddComponent<MaskPositioner>();
            mask.canvas = canvas;
            mask.target = target;
        });
        // The mask is placed while the frame runs, so its position can't be checked before this
        // step.
        host.Step();
        var screen = camera.WorldToScreenPoint(new Vector3(1, 2, 10));
        // The screen point's X and Y are used as the anchored position as they are, and its depth
        // is dropped.
        Assert.Equal(new Vector2(screen.X, screen.Y), mask.maskImage.anchoredPosition);
    }

    [Fact]
    public void Waiting_area_points_lie_on_the_floor_within_the_area()
    {
        InformationDesk desk = null!;
        HeadlessHost.Create(w =>
        {
            var area = w.CreateObject("area");
            area.Transform.Position = new Vector3(5, 1, 5);
            var box = area.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 4);
            box.isTrigger = true;
            desk = area.AddComponent<InformationDesk>();
            desk.waitAreaCollider = box;
        });
        var points = new List<Vector3>();
        for (var i = 0; i < 50; i++)
        {
            var p = desk.GetAIWaitPoint();
            // The area's centre is at Y = 1, yet the points must lie at Y = 0, so the height isn't
            // taken from the collider.
            Assert.Equal(0, p.Y);
            // The box is centred on (5, 5) in X and Z with sizes 2 and 4, so X runs from 4 to 6
            // and Z from 3 to 7.
            Assert.InRange(p.X, 4, 6);
            Assert.InRange(p.Z, 3, 7);
            points.Add(p);
        }
        // Spread over the whole area, not a corner of it.
        Assert.True(points.Max(p => p.X) - points.Min(p => p.X) > 1.6f);
        // The limit 3.2 is 80 per cent of the depth of 4, as 1.6 is of the width of 2; fifty
        // evenly spread draws very rarely cover less.
        Assert.True(points.Max(p => p.Z) - points.Min(p => p.Z) > 3.2f);
    }
}
