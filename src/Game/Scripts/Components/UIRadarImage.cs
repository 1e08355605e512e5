using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the scripts' own names (RefeshRadarGraph, _datas, ...)
/// <summary>
/// The data of a radar chart: per entry a band between its start value and its value on two
/// neighbouring axes, filled at half opacity and outlined, each entry over its own maximum.
/// </summary>
public sealed class UIRadarImage : MaskableGraphic
{
    private const float AreaAlpha = 0.5f;

    public UIGraphData[] _datas = [];
    public float _radius;
    public float _lineWidth;
    public Color _lineColor;
    private float _perRadian;

    public void Init(float radius, float lineWidth, Color lineColor)
    {
        _radius = radius;
        _lineWidth = lineWidth;
        _lineColor = lineColor;
    }

    /// <summary>A text that is no colour gives transparent black.</summary>
    public void Init(float radius, float lineWidth, string lineColor)
    {
        _radius = radius;
        _lineWidth = lineWidth;
        ColorUtility.TryParseHtmlString(lineColor, out _lineColor);
    }

    public void RefeshRadarGraph(int[] values, float maxValue) =>
        Refresh(values.Select(v => new UIGraphData(v, Math.Max(maxValue, v), 0f)).ToArray());

    public void RefeshFreeRadarGraph(int[] values, int[] maxValues)
    {
        if (values.Length != maxValues.Length)
        {
            Log.Error("RefeshFreeRadarGraph ： values.Length != maxValues.Length", this);
            return;
        }
        Refresh(values.Select((v, i) => new UIGraphData(v, Math.Max(maxValues[i], v), 0f)).ToArray());
    }

    /// <summary>Like <see cref="RefeshRadarGraph"/>, then the starts from <paramref name="addValues"/>; a longer list fails before anything changes.</summary>
    public void RefeshHollowRadarGraph(int[] values, int[]? addValues, float maxValue)
    {
        var datas = values.Select(v => new UIGraphData(v, Math.Max(maxValue, v), 0f)).ToArray();
        if (addValues is not null)
        {
            for (int i = 0; i < addValues.Length; i++)
            {
                datas[i].StartValue = addValues[i];
            }
        }
        Refresh(datas);
    }

    private void Refresh(UIGraphData[] datas)
    {
        _datas = datas;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_datas is null || _datas.Length < 3)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        int n = _datas.Length;
        _perRadian = RadarMesh.TwoPi / n;
        for (int i = 0; i < n; i++)
        {
            DrawTriangle(vh, i);
        }
        for (int i = 0; i < n; i++)
        {
            DrawLine(vh, i);
        }
    }

    private void DrawTriangle(VertexHelper vh, int i)
    {
        var (p0, p1, p2, p3) = GetVertex(i);
        Color32 color = new Color(_lineColor.r, _lineColor.g, _lineColor.b, AreaAlpha);
        int b = vh.currentVertCount;
        vh.AddVert(RadarMesh.Vertex(p2, color));
        vh.AddVert(RadarMesh.Vertex(p0, color));
        vh.AddVert(RadarMesh.Vertex(p1, color));
        vh.AddTriangle(b, b + 1, b + 2);
        vh.AddVert(RadarMesh.Vertex(p3, color));
        vh.AddVert(RadarMesh.Vertex(p1, color));
        vh.AddVert(RadarMesh.Vertex(p2, color));
        vh.AddTriangle(b + 3, b + 4, b + 5);
    }

    private void DrawLine(VertexHelper vh, int i)
    {
        var (p0, p1, p2, p3) = GetVertex(i);
        RadarMesh.GetQuad(vh, p0, p1, _lineColor, _lineWidth);
        RadarMesh.GetQuad(vh, p2, p3, _lineColor, _lineWidth);
    }

    /// <summary>The outer and inner points of entry i on its own axis and on the next one.</summary>
    private (Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3) GetVertex(int i)
    {
        int j = i + 1 == _datas.Length ? 0 : i + 1;
        Vector2 axisI = RadarMesh.Axis(_perRadian, i);
        Vector2 axisJ = RadarMesh.Axis(_perRadian, j);
        return (
            _radius * _datas[i].Rate * axisI,
            _radius * _datas[j].Rate * axisJ,
            _radius * _datas[i].StartRate * axisI,
            _radius * _datas[j].StartRate * axisJ);
    }
}
#pragma warning restore IDE1006
