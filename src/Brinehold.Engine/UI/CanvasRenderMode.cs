namespace Brinehold.Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>In front of a camera; laid out, hit and drawn in screen pixels like an overlay (no perspective).</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle placed in the 3D world, seen through <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace = 2,
}
