namespace Brassveil.Runtime;

/// <summary>
/// A component that answers the pointer. A press goes to the top-most pointer-target graphic
/// under the pointer, then to the nearest object at or above it that has an enabled component
/// with this interface; every such component on that object is called. The release goes to the
/// same object; a click follows when the release lands on that object again.
/// </summary>
public interface IPointerTarget
{
    void OnPointerDown(in PointerEvent pointer)
    {
    }

    void OnPointerUp(in PointerEvent pointer)
    {
    }

    void OnPointerClick(in PointerEvent pointer)
    {
    }
}
