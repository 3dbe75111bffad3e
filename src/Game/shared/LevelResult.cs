namespace CodeBase.CommonCode;

public enum LevelResult
{
    Win = 0,
    Lose = 1,
    /// <summary>Handled like <see cref="Lose"/>; nothing raises it.</summary>
    Skip = 2,
}
