using System.Globalization;
using KilnEngine;
using KilnEngine.Animation;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>
/// A story character: faces and walks by how it moved since the last frame, changes poses through
/// its animator, and follows a path by arc length for the story's move track.
/// </summary>
public sealed class NpcActor : Behaviour
{
    public enum State
    {
        IDLE = 0,
        WALK = 1,
        RUN = 2,
        HURT = 3,
        DOWN = 4,
    }

    private const float WalkThreshold = 0.01f;

    private static readonly int StateHash = Animator.StringToHash("State");
    private static readonly int SkillIdHash = Animator.StringToHash("SkillId");
    private static readonly int AttackHash = Animator.StringToHash("Attack");
    private static readonly int ChangeStateHash = Animator.StringToHash("ChangeState");

    public Animator? animator;

    /// <summary>The walking path, in local coordinates.</summary>
    public List<Vector3> pathTargets = [];

    private Vector3 _prevPos;
    private State _curState;

    internal State CurrentState => _curState;

    public void SetState(State state, bool trigger)
    {
        if (state == _curState)
        {
            return;
        }
        _curState = state;
        animator?.SetInteger(StateHash, (int)state);
        if (trigger)
        {
            animator?.SetTrigger(ChangeStateHash);
        }
    }

    public void Attack(int skillId)
    {
        animator?.SetInteger(SkillIdHash, skillId);
        animator?.SetTrigger(AttackHash);
    }

    public void ClearPathTarget() => pathTargets.Clear();

    public void AddTarget(Vector3 target) => pathTargets.Add(target);

    /// <summary>Places the actor on its path at a share of its whole length; past the end, or on a path of no length, it stays.</summary>
    public void RefreshPos(float normalizedTime)
    {
        var path = pathTargets;
        if (path.Count == 0)
        {
            return;
        }
        Span<float> ends = path.Count > 64 ? new float[path.Count - 1] : stackalloc float[Math.Max(path.Count - 1, 0)];
        float total = 0f;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            total += Vector3.Distance(path[i], path[i + 1]);
            ends[i] = total;
        }
        for (int i = 0; i + 1 < path.Count; i++)
        {
            if (ends[i] / total >= normalizedTime)
            {
                float start = i == 0 ? 0f : ends[i - 1];
                float length = ends[i] - start;
                float fraction = Math.Clamp((total * normalizedTime - start) / length, 0f, 1f);
                transform.localPosition = Vector3.Lerp(path[i], path[i + 1], fraction);
                return;
            }
        }
    }

    void OnStart() => _prevPos = transform.localPosition;

    void OnUpdate()
    {
        float dx = transform.localPosition.x - _prevPos.x;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "dir = {0}", dx), this);
        if (dx > WalkThreshold || dx < -WalkThreshold)
        {
            transform.localEulerAngles = new Vector3(0f, dx > 0f ? 180f : 0f, 0f);
            if (_curState != State.WALK)
            {
                SetState(State.WALK, true);
            }
        }
        else if (_curState == State.WALK)
        {
            SetState(State.IDLE, true);
        }
        _prevPos = transform.localPosition;
    }
}
#pragma warning restore IDE1006
