/*
 * Builds the chart frame as a mesh of line quads. OnCreated fixes the radius, and each
 * OnPopulateMesh redraws the spokes and then the rulings from it. DrawAxis has to run before
 * DrawRuling, because it sets the angle step that the rulings read.
 */
using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>The frame of a radar chart: one axis per entry from the centre and concentric rulings, in one line colour and width.</summary>
public sealed class UIRadarGraphManager : MaskableGraphic
{
    [SerializedField] internal UIGraphData[] _datas = [];
    [SerializedField] internal int _rulingCount = 4;
    [SerializedField] internal float _lineWidth = 1f;
    [SerializedField] internal Color _lineColor = new(0.5f, 0.5f, 0.5f, 1f);
    private Vector2[] _vertexs = [];
    private float _radius;
    private float _perRadian;

    /// <summary>The chart's radius, fixed when the component is created.</summary>
    internal float Radius => _radius;

    internal Vector2[] AxisEnds => _vertexs;

    protected override void OnCreated()
    {
        base.OnCreated();
        Vector2 size = rectTransform.sizeDelta;
        Log.Info(size);
        // Half the shorter side keeps the chart inside the rect: a size of 200 by 120 gives 60.
        _radius = 0.5f * Math.Min(size.x, size.y);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_datas is null || _datas.Length < 3)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        DrawAxis(vh);
        DrawRuling(vh);
    }

    private void DrawAxis(VertexHelper vh)
    {
        int n = _datas.Length;
        _perRadian = RadarMesh.TwoPi / n;
        _vertexs = new Vector2[n];
        for (int k = 0; k < n; k++)
        {
            _vertexs[k] = _radius * RadarMesh.Axis(_perRadian, k);
        }
        foreach (Vector2 end in _vertexs)
        {
            RadarMesh.GetQuad(vh, Vector2.zero, end, _lineColor, _lineWidth);
        }
    }

    private void DrawRuling(VertexHelper vh)
    {
        // The centre counts as the first ruling, so 4 rulings at radius 90 give a step of 30 and
        // polygons at 30, 60 and 90; a count of 1 would divide by zero.
        if (_rulingCount < 2)
        {
            return;
        }
        int n = _datas.Length;
        float step = _radius / (_rulingCount - 1);
        for (int level = 1; level < _rulingCount; level++)
        {
            for (int k = 0; k < n; k++)
            {
                float r = step * level;
                // At the last k, k + 1 equals n, a full turn, which closes the polygon on the
                // first axis.
                RadarMesh.GetQuad(vh, r * RadarMesh.Axis(_perRadian, k), r * RadarMesh.Axis(_perRadian, k + 1), _lineColor, _lineWidth);
            }
        }
    }
}
#pragma warning restore IDE1006
