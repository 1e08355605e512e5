using KilnEngine;
using KilnEngine.Story;

namespace Timeline.K27;

/// <summary>The walk track of a story character (bound to an <see cref="NpcActor"/>); clip data: <c>{"path": [{"x": 0, "y": 0, "z": 0}, ...]}</c>.</summary>
public sealed class ActorMoveTrack : TimelineTrack
{
    public override TrackMixer? CreateMixer() => new ActorMoveMixerBehaviour();

    public override object? ReadClipData(string data)
    {
        var clip = StoryClipData.Read<PathData>(data, name);
        return new ActorMovePlayableAsset
        {
            template = new ActorMoveBehaviour { path = [.. clip.path.Select(p => new Vector3(p.x, p.y, p.z))] },
        };
    }

#pragma warning disable IDE1006 // the clip data's own keys
    private sealed class PathData
    {
        public List<PointData> path = [];
    }

    private sealed class PointData
    {
        public float x { get; set; }
        public float y { get; set; }
        public float z { get; set; }
    }
#pragma warning restore IDE1006
}
