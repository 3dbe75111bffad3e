/*
 * Times a visit to the zone with one routine, Process, steered by the inProcess flag. Entering
 * sets the flag and starts the routine, which fills the border, waits, opens the panel and then
 * idles until the flag drops. Leaving only clears the flag, so the routine does its own tidying up
 * and may outlive the visit; OnTriggerEnter has to deal with that leftover.
 */
using System.Collections;
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Tweening;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// A floor zone inside a room that opens a full-screen panel once the hero has stood in it for a second,
/// once per entry; leaving it always asks for the game display again.
/// </summary>
public sealed class MenuActivator : Component, ITriggerListener
{
    public UIPanelType panelType;
    public float activeBorderTime = 1f;
    public float periodTime = 0.2f;
    public Vector3 activeSize = new(1.2f, 1.2f, 1.2f);
    public ZoneBorder? zoneBorder;

    private RoutineHandle processCoroutine;
    private bool inProcess;
    private WaitForSeconds? borderWait;

    public bool InProcess => inProcess;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player || inProcess)
        {
            return;
        }
        // The hero left and came back before the old routine ended. Left running, it would see
        // inProcess true again: out at 0.3 s and in at 0.6 s, the panel would open at 1 s, after
        // only 0.4 s of the new visit.
        if (processCoroutine.IsRunning)
        {
            StopRoutine(processCoroutine);
            ResetBorder();
            Transform.KillTweens();
            Transform.LocalScale = Vector3.One;
        }
        inProcess = true;
        processCoroutine = StartRoutine(Process());
    }

    /// <summary>
    /// Repeated calls during a visit stop at the inProcess check.
    /// </summary>
    public void OnTriggerStay(Collider other) => OnTriggerEnter(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag == Tags.Player)
        {
            inProcess = false;
            UIController.RaiseShowUIPanelAlone(UIPanelType.Game);
        }
    }

    protected override void OnEnable() => ResetBorder();

    protected override void OnDisable()
    {
        // Does the routine's closing steps at once, without the shrinking tween, as a visit may be
        // cut off midway.
        inProcess = false;
        processCoroutine = default;
        ResetBorder();
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDestroy()
    {
        Transform.KillTweens();
        zoneBorder?.KillTweens();
    }

    private IEnumerator Process()
    {
        Transform.TweenScale(activeSize, periodTime);
        zoneBorder?.TweenFill(1f, activeBorderTime);
        borderWait ??= new WaitForSeconds(activeBorderTime);
        // The wait object is reused, so it takes up any change to activeBorderTime here.
        borderWait.Seconds = activeBorderTime;
        yield return borderWait;
        // False when the hero left during the wait; the loop below is then skipped too and the
        // zone just shrinks back.
        if (inProcess)
        {
            UIController.RaiseShowUIPanelAlone(panelType);
        }
        while (inProcess)
        {
            yield return null;
        }
        ResetBorder();
        Transform.TweenScale(1f, periodTime);
        processCoroutine = default;
    }

    private void ResetBorder()
    {
        if (zoneBorder != null)
        {
            // Killed first, or a fill still running would overwrite the zero.
            zoneBorder.KillTweens();
            zoneBorder.FillAmount = 0f;
        }
    }
}
