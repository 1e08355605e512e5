using KilnEngine.Rendering;
namespace KilnEngine.UI;

/// <summary>A component that can refuse a UI ray cast at a screen point for its object and everything under it.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
