namespace Delvehold.Engine.Animation;

/// <summary>
/// The data of an animator: parameters, states with their clips, transitions and the default state. Build it
/// in code or load it with <see cref="AnimatorControllerJson"/>. Several animators may share one controller;
/// it is checked and frozen the first time an animator uses it, so change it only before that.
/// </summary>
public sealed class AnimatorController
{
    private CompiledController? compiled;

    public string Name { get; set; } = "controller";

    public List<AnimatorParameter> Parameters { get; set; } = new();

    public List<AnimatorState> States { get; set; } = new();

    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>The state an animator starts in; null means the first state.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip clip, MotionStyle motion = MotionStyle.None)
    {
        var state = new AnimatorState(name, clip, motion);
        States.Add(state);
        return state;
    }

    public AnimatorTransition AddTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        var transition = new AnimatorTransition(from, to, conditions);
        Transitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }
        return null;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> naming <paramref name="source"/> and the field at fault.</summary>
    public void Validate(string? source = null) => AnimatorControllerValidator.Validate(this, source ?? Name);

    internal CompiledController Compiled => compiled ??= CompiledController.Compile(this);
}
