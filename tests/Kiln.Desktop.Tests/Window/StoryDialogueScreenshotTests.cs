using KilnEngine;
using KilnEngine.Story;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The sample scene "story" in a real window at its first line of dialogue: the map above, and the
/// dialogue window (880x150 at the bottom middle) with the default speaker's name "???" in yellow
/// at its top left and the line in white below it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoryDialogueScreenshotTests
{
    [DisplayFact]
    public void A_line_of_dialogue_shows_over_the_map_with_the_speaker_s_name()
    {
        Display.Require();
        var scene = new InProcessScene("story", "assets_media_samples_tileworld.kiln3d", "assets_media_samples_story.kiln3d");
        var director = GameObject.Find("Story")!.GetComponent<TimelineDirector>()!;
        for (int i = 0; i < 600 && director.state != DirectorState.Paused; i++)
        {
            Engine.Step(1f / 60f);
        }
        Assert.Equal(DirectorState.Paused, director.state);
        scene.Capture();

        // The window's panel, left of its portrait.
        var panel = scene.At(50f, 30f);
        Assert.True(panel.R < 50 && panel.B < 70 && panel.B > panel.R, $"dialogue panel: {panel}");
        // The name: yellow ink in its box at the panel's top left (x 140-440, y 118-154 with y up).
        Assert.InRange(Count(scene, 140, 118, 120, 36, c => c.R > 200 && c.G > 150 && c.B < 150), 40, 2000);
        // The line: white ink in the content box below.
        Assert.InRange(Count(scene, 140, 48, 500, 60, c => c.R > 200 && c.G > 200 && c.B > 200), 200, 12000);
        // The map above the window: floor.
        var floor = scene.At(200f, 300f);
        Assert.True(floor.G > floor.R + 30 && floor.G > floor.B + 30, $"floor above the window: {floor}");
        scene.AssertCleanLog();
    }

    private static int Count(InProcessScene scene, int left, int bottom, int width, int height, Func<(byte R, byte G, byte B), bool> ink)
    {
        int count = 0;
        for (int y = bottom; y < bottom + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                if (ink(scene.At(x, y))) { count++; }
            }
        }
        return count;
    }
}
