/*
 * Holds one bound call in whichever of four delegate shapes fits the method's parameter. The
 * constructor overload chosen by AnimationEventBinder fills a single field and leaves the others
 * null, and Invoke uses the filled one to decide which event value to pass.
 */
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Animation;

/// <summary>A receiver method of one component type, bound once as a delegate so events cost no reflection.</summary>
internal sealed class AnimationEventInvoker
{
    private readonly Action<Component>? withoutParameter;
    private readonly Action<Component, float>? withFloat;
    private readonly Action<Component, int>? withInt;
    private readonly Action<Component, string>? withString;

    public AnimationEventInvoker(Action<Component> call) => withoutParameter = call;

    public AnimationEventInvoker(Action<Component, float> call) => withFloat = call;

    public AnimationEventInvoker(Action<Component, int> call) => withInt = call;

    public AnimationEventInvoker(Action<Component, string> call) => withString = call;

    /// <summary>
    /// The bound method's signature decides the value passed, not the event's ParameterKind: a
    /// float method chosen as a fallback for kind Int receives FloatParameter.
    /// </summary>
    public void Invoke(Component receiver, AnimationEvent animationEvent)
    {
        if (withoutParameter != null)
        {
            withoutParameter(receiver);
        }
        else if (withFloat != null)
        {
            withFloat(receiver, animationEvent.FloatParameter);
        }
        else if (withInt != null)
        {
            withInt(receiver, animationEvent.IntParameter);
        }
        else
        {
            withString!(receiver, animationEvent.StringParameter);
        }
    }
}
