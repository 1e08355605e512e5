/*
 * Keeps the chosen sorting layer name in a field and writes it to the canvas found at creation, or
 * to nothing when the object has none.
 */
using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the setting keeps the name the scene files use
/// <summary>Puts the canvas on its object on a named sorting layer.</summary>
public class CanvasLayer : Behaviour
{
    Canvas? _canvas;

    public string sortingLayer = "Normal";

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            // Stored even without a canvas, so a name set before OnCreated is applied there.
            sortingLayer = value;
            if (_canvas != null)
            {
                _canvas.sortingLayerName = value;
            }
        }
    }

    void OnCreated()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas != null)
        {
            _canvas.sortingLayerName = sortingLayer;
        }
    }
}
#pragma warning restore IDE1006
