/*
 * Runs the factory as a chain of tween callbacks, not from a timer: Update starts Stage1, and each
 * stage hooks the next one to a one-second tween until Stage11. The inProcess flag is set in
 * Update and cleared in Stage11 alone, so a stage that did not chain on would leave the factory
 * busy for good. Update tests the rack and the grid, Stage2 takes the cylinder and Stage11 reports
 * it finished. Tween targets are fixed poses, so a run ends with the arms away from where Stage1
 * and the later stages put them again.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Effects;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// The crystal factory: whenever it is idle, the rack holds a cylinder and the grid has a free cell, its
/// three arms carry one cylinder through a ten-second run (fetch, press, spin, hand over) and the
/// cylinder opens into crystals. Each stage starts when the first tween of the previous one completes.
/// </summary>
/// <remarks>
/// The cylinder in the machine stays in the record's count until it has opened, so a cylinder in the
/// machine when the game closes is back in the rack at the next start.
/// </remarks>
public sealed class FactoryController : Component
{
    /// <summary>
    /// Stages 1 to 10 each wait on a 1 s tween and Stage11 on none, which gives 10 s. The durations
    /// are literals in the stages, so a change there has to be matched here.
    /// </summary>
    public const float RunTime = 10f;

    public CylindersStorage? cylinderStorage;
    public CrystalStorage? crystalStorage;
    public Transform? firstManipulator;
    public Transform? secondManipulator;
    public Transform? thirdManipulator;
    public Transform? firstCylinder;
    public Transform? firstCrystals;
    public ParticleSystem? makeEffect;
    public WorkingCylinder? workingCylinder;

    private bool inProcess;
    private Vector3 firstCylinderPosition;
    /// <summary>
    /// Keeps 11 after a run has ended; Stage hides that by giving 0 while idle.
    /// </summary>
    private int stage;
    /// <summary>
    /// Made once in Awake, so that a run does not allocate a new delegate for every callback.
    /// </summary>
    private Action? stage2, stage3, stage4, stage5, stage6, stage7, stage8, stage9, stage10, stage11;

    public bool InProcess => inProcess;

    /// <summary>The stage the current run has reached (1 to 11), 0 while idle.</summary>
    public int Stage => inProcess ? stage : 0;

    protected override void Awake()
    {
        if (firstCylinder != null)
        {
            // Read before any run moves the cylinder: Stage2 puts it at the rack and needs this
            // local position to bring it back.
            firstCylinderPosition = firstCylinder.LocalPosition;
            firstCylinder.GameObject.SetActive(false);
        }
        firstCrystals?.GameObject.SetActive(false);
        workingCylinder?.HideCylinder();
        stage2 = Stage2;
        stage3 = Stage3;
        stage4 = Stage4;
        stage5 = Stage5;
        stage6 = Stage6;
        stage7 = Stage7;
        stage8 = Stage8;
        stage9 = Stage9;
        stage10 = Stage10;
        stage11 = Stage11;
    }

    protected override void Update()
    {
        // Both storages are asked only here; Stage2 takes the cylinder a second later without
        // asking again.
        if (inProcess || cylinderStorage == null || crystalStorage == null || !cylinderStorage.CanGet || !crystalStorage.IsFreePlace())
        {
            return;
        }
        // The stages use these four without null checks and rely on this test. The crystals,
        // effect and working cylinder may be missing.
        if (firstManipulator == null || secondManipulator == null || thirdManipulator == null || firstCylinder == null)
        {
            return;
        }
        inProcess = true;
        Stage1();
    }

    protected override void OnDestroy()
    {
        // The stage callbacks hang on these tweens, which must not go on driving a destroyed
        // factory.
        firstManipulator?.KillTweens();
        secondManipulator?.KillTweens();
        thirdManipulator?.KillTweens();
        firstCylinder?.KillTweens();
    }

    private void Stage1()
    {
        stage = 1;
        var third = thirdManipulator!;
        // Undoes Stage8 to Stage10 for the third arm: Z goes from 2 to 0.7 in the first half
        // second, then height and rotation follow in the second half, ending together with the
        // first arm's turn.
        third.TweenLocalMoveZ(0.7f, 0.5f);
        third.TweenLocalMoveY(3f, 0.5f).SetDelay(0.5f);
        third.TweenLocalRotate(Vector3.Zero, 0.5f).SetDelay(0.5f);
        firstManipulator!.TweenLocalRotate(new Vector3(0f, -90f, 0f), 1f).OnComplete(stage2!);
    }

    private void Stage2()
    {
        stage = 2;
        var cylinder = firstCylinder!;
        // The rack position is read before the take, and as a world position, while the tween
        // below works in the cylinder's parent space.
        cylinder.Position = cylinderStorage!.GetLastPosition();
        cylinderStorage.TakeCylinder();
        cylinder.GameObject.SetActive(true);
        cylinder.TweenLocalMove(firstCylinderPosition, 1f).OnComplete(stage3!);
    }

    private void Stage3()
    {
        stage = 3;
        firstManipulator!.TweenLocalMoveX(-4f, 1f).OnComplete(stage4!);
    }

    private void Stage4()
    {
        stage = 4;
        secondManipulator!.TweenLocalMoveY(1f, 1f).OnComplete(stage5!);
        firstManipulator!.TweenLocalMoveY(2.5f, 1f);
    }

    private void Stage5()
    {
        stage = 5;
        makeEffect?.Play();
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.FactoryWork, Transform.Position);
        VibrationController.Vibrate(World, 30);
        // 720 degrees is two full turns in one second; Beyond360 keeps the tween from taking the
        // shortest way, which would be no turn.
        secondManipulator!.TweenLocalRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.Beyond360).OnComplete(stage6!);
    }

    private void Stage6()
    {
        stage = 6;
        firstCrystals?.GameObject.SetActive(true);
        secondManipulator!.TweenLocalMoveY(0f, 1f).OnComplete(stage7!);
        firstManipulator!.TweenLocalMoveY(3.4f, 1f);
    }

    private void Stage7()
    {
        stage = 7;
        // Two full turns look the same as none, so the reset does not show, and the next run's
        // spin starts from zero again.
        secondManipulator!.LocalRotation = Quaternion.Identity;
        firstManipulator!.TweenLocalMoveX(-6.5f, 1f).OnComplete(stage8!);
    }

    private void Stage8()
    {
        stage = 8;
        thirdManipulator!.TweenLocalRotate(new Vector3(-90f, 0f, 0f), 1f).OnComplete(stage9!);
    }

    private void Stage9()
    {
        stage = 9;
        // Swaps the carried cylinder for the working one in the same call, so that the two are not
        // seen together.
        firstCylinder!.GameObject.SetActive(false);
        firstCrystals?.GameObject.SetActive(false);
        workingCylinder?.ShowCylinder();
        firstManipulator!.TweenLocalMoveX(-1.5f, 1f).OnComplete(stage10!);
        thirdManipulator!.TweenLocalMoveY(1.7f, 1f);
    }

    private void Stage10()
    {
        stage = 10;
        firstManipulator!.TweenLocalRotate(new Vector3(0f, -170f, 0f), 1f).OnComplete(stage11!);
        thirdManipulator!.TweenLocalMoveZ(2f, 1f);
    }

    private void Stage11()
    {
        stage = 11;
        workingCylinder?.OpenCylinder();
        // Comes after the opening, so the record counts the cylinder until then; clearing
        // inProcess last lets Update start the next run.
        cylinderStorage?.FinishCylinder();
        inProcess = false;
    }
}
