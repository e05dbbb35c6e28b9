using System.Numerics;
using Ward.Engine.Hosting;
using Ward.Engine.Input;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

/// <summary>A 1280 × 720 screen with an overlay canvas made for that size (one canvas unit = one pixel).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(Action<UiFixture>? build = null, int width = 1280, int height = 720)
    {
        Screen.SetSize(width, height);
        InputState.Reset();
        Host = HeadlessHost.Create(w =>
        {
            World = w;
            Canvas = w.CreateObject("canvas").AddComponent<Canvas>();
            Canvas.referenceResolution = new Vector2(1280, 720);
            build?.Invoke(this);
        });
    }

    public HeadlessHost Host { get; }
    public World World { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public PointerRouter Router => World.GetSystem<PointerRouter>();

    /// <summary>An element under <paramref name="parent"/> (the canvas by default), centred at a pixel of the canvas.</summary>
    public UIRect Element(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        var rect = obj.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = centre;
        rect.sizeDelta = size;
        return rect;
    }

    public T With<T>(UIRect rect) where T : Component, new() => rect.SceneObject.AddComponent<T>();

    /// <summary>One frame with the pointer at <paramref name="position"/>, pressed or not.</summary>
    public void Frame(Vector2 position, bool held)
    {
        InputState.BeginFrame();
        InputState.SetPointer(position, held);
        Host.Step();
    }

    /// <summary>One frame with these keys held (and the pointer released).</summary>
    public void Keys(params Key[] keys)
    {
        InputState.BeginFrame();
        foreach (var k in Enum.GetValues<Key>()) InputState.SetKey(k, keys.Contains(k));
        Host.Step();
    }

    public void Tap(Vector2 position)
    {
        Frame(position, true);
        Frame(position, false);
    }

    public void Dispose()
    {
        InputState.Reset();
        Screen.Reset();
    }
}
