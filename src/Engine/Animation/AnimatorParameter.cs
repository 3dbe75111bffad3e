namespace Delvehold.Engine.Animation;

/// <summary>A named parameter of an <see cref="AnimatorController"/> and the value it starts with.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter()
    {
    }

    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; set; } = "";

    public AnimatorParameterType Type { get; set; }

    /// <summary>The start value: the float itself, the int (fraction dropped), or non-zero for a set bool.</summary>
    public float DefaultValue { get; set; }
}
