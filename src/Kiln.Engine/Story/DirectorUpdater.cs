using System.Runtime.CompilerServices;

namespace KilnEngine.Story;

/// <summary>Moves the enabled directors of one world on after the update callbacks, in enable order.</summary>
internal sealed class DirectorUpdater
{
    private static readonly ConditionalWeakTable<World, DirectorUpdater> Updaters = new();

    private DirectorUpdater(World world)
    {
        world.Phases.Add(FramePhase.AfterUpdate, Update);
    }

    public List<TimelineDirector> Directors { get; } = [];

    public static DirectorUpdater Of(World world) => Updaters.GetValue(world, static w => new DirectorUpdater(w));

    private void Update()
    {
        foreach (var director in Directors.ToArray())
        {
            if (!director.isActiveAndEnabled)
            {
                continue;
            }
            // One director's failing listener must not hold the others still.
            try
            {
                director.Advance();
            }
            catch (Exception e)
            {
                Log.Exception(e, director);
            }
        }
    }
}
