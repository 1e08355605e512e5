/*
 * Collects the data that animators read while running; it holds no playing state itself, so
 * several animators can use one controller. List order matters, because earlier transitions win
 * and lookups return the first match.
 */
namespace KilnEngine.Animation;

/// <summary>The states, parameters and transitions an animator runs; the first state is the default
/// unless <see cref="defaultState"/> names another.</summary>
public sealed class AnimatorController
{
    public string name { get; set; } = "";
    public List<AnimatorParameter> parameters { get; } = [];
    public List<AnimatorState> states { get; } = [];
    public List<AnimatorTransition> transitions { get; } = [];
    public string? defaultState { get; set; }

    /// <summary>
    /// Returns the controller for chaining, unlike the two methods below, which return the new item
    /// so it can be set up further.
    /// </summary>
    public AnimatorController AddParameter(string parameterName, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorParameter { name = parameterName, type = type, defaultValue = defaultValue });
        return this;
    }

    public AnimatorState AddState(string stateName, SpriteClip? clip = null)
    {
        var state = new AnimatorState { name = stateName, clip = clip };
        states.Add(state);
        return state;
    }

    public AnimatorTransition AddTransition(string? from, string to)
    {
        var transition = new AnimatorTransition { from = from, to = to };
        transitions.Add(transition);
        return transition;
    }

    internal AnimatorState? FindState(int hash) => states.Find(s => s.nameHash == hash);

    /// <summary>
    /// A defaultState that matches no state gives null; it does not fall back to the first.
    /// </summary>
    internal AnimatorState? DefaultState =>
        defaultState != null ? states.Find(s => s.name == defaultState) : states.FirstOrDefault();
}
