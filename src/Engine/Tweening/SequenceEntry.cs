namespace Delvehold.Engine.Tweening;

/// <summary>One item on a sequence's timeline: a nested tween or a callback, at a time from the sequence's start.</summary>
internal struct SequenceEntry
{
    public float Start;
    public TweenCore? Tween;
    public Action? Callback;
}
