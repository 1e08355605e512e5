/*
 * Gates TimelineDirector: Advance moves only while Playing, Resume works only from Paused.
 */
namespace KilnEngine.Story;

public enum DirectorState
{
    Stopped = 0,
    Playing = 1,
    Paused = 2,
}
