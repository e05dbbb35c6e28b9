namespace Ward.Engine.Platform;

/// <summary>Where a monitor lies on the desktop, in pixels (top-left origin, as window managers count).</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
