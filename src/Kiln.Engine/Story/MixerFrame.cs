namespace KilnEngine.Story;

/// <summary>One evaluation of a track: its inputs in clip order, the timeline time and the director.</summary>
public sealed class MixerFrame
{
    private readonly MixerInput[] _inputs;

    internal MixerFrame(TimelineDirector director, double time, float deltaTime, MixerInput[] inputs)
    {
        this.director = director;
        this.time = time;
        this.deltaTime = deltaTime;
        _inputs = inputs;
    }

    public TimelineDirector director { get; }
    public double time { get; }
    public float deltaTime { get; }
    public int inputCount => _inputs.Length;

    public MixerInput GetInput(int index) => _inputs[index];

    public float GetInputWeight(int index) => _inputs[index].weight;
}
