namespace Delvehold.Engine.Animation;

/// <summary>Which value, if any, a clip event hands to the method it calls.</summary>
public enum AnimationEventParameterKind
{
    None,
    Float,
    Int,
    String,
}
