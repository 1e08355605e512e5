using System.Runtime.CompilerServices;

namespace KilnEngine.Tweening;

/// <summary>The tweens of one engine world: those with a life of their own advance after every update.</summary>
internal sealed class TweenState
{
    private static readonly ConditionalWeakTable<World, TweenState> States = new();
    private readonly List<Tween> _tweens = [];
    private readonly HashSet<Tween> _leaving = new(ReferenceEqualityComparer.Instance);

    private TweenState(World world)
    {
        world.Phases.Add(FramePhase.AfterUpdate, Step);
    }

    public static TweenState Current => States.GetValue(Engine.World, static w => new TweenState(w));

    /// <summary>The live tweens not driven by a sequence, oldest first.</summary>
    public IReadOnlyList<Tween> Tweens
    {
        get
        {
            Sweep();
            return _tweens;
        }
    }

    public void Add(Tween tween)
    {
        // Taken out but not yet swept: it is still in its place.
        if (tween.InTweenList)
        {
            _leaving.Remove(tween);
            return;
        }
        tween.InTweenList = true;
        _tweens.Add(tween);
    }

    /// <summary>
    /// Takes the tween out. The list is swept once, when next read or stepped: scripts make tweens by the hundred
    /// thousand, and a frame that ends them all must not search the list for each.
    /// </summary>
    public void Remove(Tween tween)
    {
        if (tween.InTweenList)
        {
            _leaving.Add(tween);
        }
    }

    private void Sweep()
    {
        if (_leaving.Count == 0)
        {
            return;
        }
        _tweens.RemoveAll(tween =>
        {
            if (!_leaving.Contains(tween))
            {
                return false;
            }
            tween.InTweenList = false;
            return true;
        });
        _leaving.Clear();
    }

    private void Step()
    {
        Sweep();
        float scaled = Time.deltaTime * KilnEngine.Tweening.Tweens.timeScale;
        float unscaled = Time.unscaledDeltaTime * KilnEngine.Tweening.Tweens.timeScale;
        foreach (Tween tween in _tweens.ToArray())
        {
            tween.Update(tween.IgnoreTimeScale ? unscaled : scaled);
        }
        Sweep();
    }
}
