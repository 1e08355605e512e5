using System.Runtime.CompilerServices;

namespace KilnEngine.Tweening;

/// <summary>The tweens of one engine world: those with a life of their own advance after every update.</summary>
internal sealed class TweenState
{
    private static readonly ConditionalWeakTable<World, TweenState> States = new();
    private readonly List<Tween> _tweens = [];

    private TweenState(World world)
    {
        world.Phases.Add(FramePhase.AfterUpdate, Step);
    }

    public static TweenState Current => States.GetValue(Engine.World, static w => new TweenState(w));

    /// <summary>The live tweens not driven by a sequence, oldest first.</summary>
    public IReadOnlyList<Tween> Tweens => _tweens;

    public void Add(Tween tween) => _tweens.Add(tween);

    public void Remove(Tween tween) => _tweens.Remove(tween);

    private void Step()
    {
        float scaled = Time.deltaTime * KilnEngine.Tweening.Tweens.timeScale;
        float unscaled = Time.unscaledDeltaTime * KilnEngine.Tweening.Tweens.timeScale;
        foreach (Tween tween in _tweens.ToArray())
        {
            tween.Update(tween.IgnoreTimeScale ? unscaled : scaled);
        }
    }
}
