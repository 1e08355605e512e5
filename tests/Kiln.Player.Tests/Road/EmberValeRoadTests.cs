namespace KilnPlayer.Tests.Road;

/// <summary>
/// The sample game's main road, headless, from an empty data folder against the player's own remote side
/// (<see cref="ValeRoadPlay"/>), then a second start on the same data folder, which downloads no patch and
/// resumes where the hero stood.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EmberValeRoadTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kiln-vale-road-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void The_road_is_played_from_an_empty_data_folder_and_the_next_start_resumes_it()
    {
        (float X, float Y) kept;
        using (var road = new ValeRoad(_data.FullName))
        {
            var play = new ValeRoadPlay(road);
            play.FirstRun();
            Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], File.ReadAllLines(Path.Combine(_data.FullName, "version.txt")));
            // The remote side's hot-fix script for 1.0.2 replaced the packed update manager among the deployed scripts.
            string updateManager = File.ReadAllText(Path.Combine(_data.FullName, "QN", "engine", "util", "update_mgr.qn"));
            Assert.Contains("hot-fixed for 1.0.2", updateManager, StringComparison.Ordinal);
            kept = (play.Report.GetProperty("hero")[0].GetSingle(), play.Report.GetProperty("hero")[1].GetSingle());
            Assert.DoesNotContain("[Error]", road.Log.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain("[Exception]", road.Log.ToString(), StringComparison.Ordinal);
        }

        using (var road = new ValeRoad(_data.FullName))
        {
            var play = new ValeRoadPlay(road);
            play.SecondStart(kept);
            Assert.DoesNotContain("/patches/", road.Log.ToString(), StringComparison.Ordinal);
        }
    }
}
