using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>What a pointer press, release or click on a UI element carries.</summary>
/// <param name="ScreenPosition">Pointer in screen pixels, origin lower left.</param>
/// <param name="CanvasPosition">Pointer in canvas units of the canvas under it (screen pixels when there is none).</param>
/// <param name="Hit">The top-most pointer-target graphic under the pointer; null when none is.</param>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 CanvasPosition, Graphic? Hit);
