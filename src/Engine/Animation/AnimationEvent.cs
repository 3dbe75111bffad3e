namespace Delvehold.Engine.Animation;

/// <summary>
/// A moment in a clip that calls a method by name on the components of the animator's object. The method
/// takes no parameter or one float, int or string, which receives the matching value below.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string function)
    {
        Time = time;
        Function = function;
    }

    /// <summary>Seconds from the start of the clip, from 0 to the clip's length.</summary>
    public float Time { get; set; }

    public string Function { get; set; } = "";

    /// <summary>Which overload to prefer when the receiver has several; the value is passed to one-parameter methods.</summary>
    public AnimationEventParameterKind ParameterKind { get; set; }

    public float FloatParameter { get; set; }

    public int IntParameter { get; set; }

    public string StringParameter { get; set; } = "";
}
