/*
 * Turns the share of living enemies, sent by GameManager.EnemyDieAction while the component is
 * enabled, into a bar that glides and a percentage that jumps at once.
 */
using System.Globalization;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>The dungeon's progress bar: the share of its enemies already beaten, as a bar and a percentage.</summary>
public sealed class LevelProgress : Component
{
    public const float MoveTime = 0.3f;

    public Slider? levelSlider;
    public Text? progressText;

    /// <summary>Takes the share of enemies still alive.</summary>
    public void Progress(float _progress)
    {
        // With a quarter of the enemies alive, 0.25 becomes 0.75 and the text reads "75 %".
        var done = 1f - _progress;
        if (levelSlider != null)
        {
            // Deaths can follow faster than the bar moves, so the old tween gives way to the new
            // target.
            levelSlider.KillTweens();
            levelSlider.TweenValue(done, MoveTime);
        }
        if (progressText != null)
        {
            progressText.Value = done.ToString("P0", CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable()
    {
        if (levelSlider != null)
        {
            // A tween left from before would pull the bar away from zero again.
            levelSlider.KillTweens();
            levelSlider.Value = 0f;
        }
        if (progressText != null)
        {
            progressText.Value = 0f.ToString("P0", CultureInfo.InvariantCulture);
        }
        GameManager.EnemyDieAction += Progress;
    }

    protected override void OnDisable() => GameManager.EnemyDieAction -= Progress;

    protected override void OnDestroy() => levelSlider?.KillTweens();
}
