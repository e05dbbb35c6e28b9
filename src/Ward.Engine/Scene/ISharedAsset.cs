namespace Ward.Engine.Scene;

/// <summary>
/// A resource shared by reference (a clip, a sprite, an animator controller, a font): instantiation
/// keeps the reference instead of copying it.
/// </summary>
public interface ISharedAsset;
