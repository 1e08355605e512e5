/*
 * Checks that a director described in scene JSON ends up with the right tracks and bindings. The
 * test fills a timeline asset in code, serves it through OneAsset under the path the scene names,
 * builds the scene and inspects the director. Bad entries must not stop the build: they are
 * reported through the log, whose messages the test collects.
 */
using Kiln.Tests.Shared;
using KilnEngine.Rendering;
using KilnEngine.Scenes;
using KilnEngine.Story;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Story;

/// <summary>A director set up in a scene file: its timeline comes from a timeline asset, its tracks bound by name.</summary>
[Collection(WorldCollection.Name)]
public sealed class TimelineDirectorSceneTests
{
    /// <summary>
    /// The four bindings are four cases: a component the target has, no component named, a track
    /// the timeline lacks, and a component the target lacks. playOnStart is off because the set-up
    /// alone is checked.
    /// </summary>
    private const string Scene = """
        { "roots": [ { "name": "Stage",
            "components": [ { "type": "KilnEngine.Story.TimelineDirector", "fields": { "playOnStart": false,
                "playableAsset": { "asset": "Assets/intro.timeline.json" },
                "sceneBindings": [
                  { "track": "lines", "target": { "ref": "Stage/Speaker" }, "component": "KilnEngine.Rendering.SpriteRenderer" },
                  { "track": "mood", "target": { "ref": "Stage/Speaker" } },
                  { "track": "missing", "target": { "ref": "Stage/Speaker" } },
                  { "track": "voice", "target": { "ref": "Stage/Speaker" }, "component": "KilnEngine.Rendering.MeshRenderer" } ] } } ],
            "children": [ { "name": "Speaker", "components": [ { "type": "KilnEngine.Rendering.SpriteRenderer" } ] } ] } ] }
        """;

    [Fact]
    public void Its_tracks_take_their_classes_by_type_name_and_their_bindings_by_track_name()
    {
        FreshProcess.Reset();
        var messages = new List<string>();
        // Subscribed before the scene is built, so that messages raised during the build are
        // caught.
        Log.MessageReceived += (text, _, _) => messages.Add(text);
        var asset = new TimelineAsset { Name = "intro", duration = 4f };
        asset.tracks.Add(new TimelineTrackData { name = "lines", type = typeof(RecordingTrack).FullName! });
        // No class has this name, so the track must fall back to a plain TimelineTrack and leave a
        // message.
        asset.tracks.Add(new TimelineTrackData { name = "mood", type = "No.Such.Track" });
        asset.tracks.Add(new TimelineTrackData { name = "voice", type = typeof(RecordingTrack).FullName! });

        var stage = SceneBuilder.BuildIntoActiveScene(SceneDocument.ParseScene(Scene, "Stage.scene"), new OneAsset("Assets/intro.timeline.json", asset))[0];

        var director = stage.GetComponent<TimelineDirector>()!;
        var speaker = stage.transform.Find("Speaker")!.gameObject;
        var tracks = director.timeline!.tracks;
        // Tracks keep the order of the asset, even the one of unknown type, which lets the checks
        // below go by index. The "missing" binding adds no track.
        Assert.Equal(["lines", "mood", "voice"], tracks.Select(t => t.name));
        Assert.IsType<RecordingTrack>(tracks[0]);
        Assert.Same(speaker.GetComponent<SpriteRenderer>(), director.GetBinding(tracks[0]));
        // A track of an unknown class plays nothing, bound to the object itself when no component is named.
        Assert.Equal(typeof(TimelineTrack), tracks[1].GetType());
        Assert.Same(speaker, director.GetBinding(tracks[1]));
        // A component the target lacks leaves the track unbound.
        Assert.Null(director.GetBinding(tracks[2]));
        Assert.Contains(messages, m => m.Contains("\"No.Such.Track\"", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.Contains("no track \"missing\"", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.Contains("has no KilnEngine.Rendering.MeshRenderer", StringComparison.Ordinal));
    }

    private sealed class OneAsset(string path, object asset) : IAssetSource
    {
        public string Description => "one test asset";

        /// <summary>
        /// Answers for the exact path and for a type the asset fits; anything else gets null.
        /// </summary>
        public object? FindAsset(string wanted, Type type) => wanted == path && type.IsInstanceOfType(asset) ? asset : null;
    }
}
