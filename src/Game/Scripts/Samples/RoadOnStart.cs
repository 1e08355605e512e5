using KilnEngine;
using PRYM.Graphics.Splines;

namespace Client.Samples;

/// <summary>Builds the road mesh of the <see cref="SplineRoad"/> on its object when the scene starts (the level editor's job).</summary>
public sealed class RoadOnStart : Behaviour
{
    private void OnStart() => GetComponent<SplineRoad>()?.Generate();
}
