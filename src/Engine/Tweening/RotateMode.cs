namespace Delvehold.Engine.Tweening;

/// <summary>How a rotation tween gets from its start to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn between the two orientations; a target of 720 degrees does not move.</summary>
    Shortest,

    /// <summary>Each Euler angle runs from its start to its end value, so 0 to 720 on y really turns twice.</summary>
    Beyond360,
}
