using System.Runtime.CompilerServices;

namespace KilnEngine.Animation;

/// <summary>Runs the enabled animators of one world after the update callbacks (so parameters set in
/// update count in the same frame) and the position constraints after late update.</summary>
internal sealed class AnimationUpdater
{
    private static readonly ConditionalWeakTable<World, AnimationUpdater> Updaters = new();

    private AnimationUpdater(World world)
    {
        world.Phases.Add(FramePhase.AfterUpdate, () =>
        {
            foreach (var animator in Animators.ToArray())
            {
                if (animator.isActiveAndEnabled)
                {
                    animator.Update(Time.deltaTime);
                }
            }
        });
        world.Phases.Add(FramePhase.BeforeRender, () =>
        {
            foreach (var constraint in Constraints.ToArray())
            {
                if (constraint.isActiveAndEnabled)
                {
                    constraint.Apply();
                }
            }
        });
    }

    public List<Animator> Animators { get; } = [];
    public List<PositionConstraint> Constraints { get; } = [];

    public static AnimationUpdater Of(World world) => Updaters.GetValue(world, static w => new AnimationUpdater(w));
}
