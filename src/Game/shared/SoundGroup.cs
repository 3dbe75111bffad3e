namespace CodeBase.CommonCode;

/// <summary>The three parts of the mix, each with its own loudness target; music has its own volume slider, the other two share the effects slider.</summary>
public enum SoundGroup
{
    World = 0,
    Interface = 1,
    Music = 2,
}
