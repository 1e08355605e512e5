using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Tints every sprite under its object: each frame a sprite's colour is its colour when enabled times <see cref="color"/>; disabling gives the colours back.</summary>
public sealed class SpriteColor : Behaviour
{
    public Color color;

    private SpriteRenderer[]? _renders;
    private readonly List<Color> _colors = [];

    /// <summary>Collects the sprites of the object and its active children and remembers their colours.</summary>
    public void RefreshSpriteRenders()
    {
        _colors.Clear();
        _renders = GetComponentsInChildren<SpriteRenderer>();
        foreach (var render in _renders)
        {
            _colors.Add(render.color);
        }
    }

    public void RecoverSpriteRenders()
    {
        if (_renders is null)
        {
            return;
        }
        for (int i = 0; i < _renders.Length && i < _colors.Count; i++)
        {
            if (EngineObject.IsAlive(_renders[i]))
            {
                _renders[i].color = _colors[i];
            }
        }
    }

    void OnEnabled() => RefreshSpriteRenders();

    void OnDisabled() => RecoverSpriteRenders();

    void OnUpdate()
    {
        if (_renders is null)
        {
            return;
        }
        for (int i = 0; i < _renders.Length && i < _colors.Count; i++)
        {
            if (EngineObject.IsAlive(_renders[i]))
            {
                _renders[i].color = _colors[i] * color;
            }
        }
    }
}
#pragma warning restore IDE1006
