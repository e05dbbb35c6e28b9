using System.Runtime.InteropServices;

namespace Ward.Desktop.Rendering;

/// <summary>
/// OpenGL's glFinish, looked up in the system's GL library: waits until the renderer has done every command given
/// so far, so that a stopwatch around a part of a frame measures that part (the render benchmark). Raylib exposes
/// no such wait; without the library <see cref="Available"/> is false and nothing waits.
/// </summary>
internal sealed unsafe class GpuFinish
{
    private readonly delegate* unmanaged<void> finish;

    private GpuFinish(delegate* unmanaged<void> finish) => this.finish = finish;

    public bool Available => finish != null;

    public static GpuFinish Load()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var address))
                return new GpuFinish((delegate* unmanaged<void>)address);
        return new GpuFinish(null);
    }

    public void Finish()
    {
        if (finish != null) finish();
    }
}
