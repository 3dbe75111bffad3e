using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace CodeBase.PlayerCode;

/// <summary>
/// The arrow at the hero's feet that points to the tutorial's current target while the tutorial runs.
/// It hides when there is no target or the hero is already close, and slides outward the farther away
/// the target is. It sits on the hero, so its own position is the hero's.
/// </summary>
public sealed class PointerController : Component
{
    public TutorialStorage? tutorialStorage;
    public PlayerStorage? playerStorage;

    /// <summary>The arrow model; slides along its parent's forward axis.</summary>
    public Transform? arrowContainer;

    /// <summary>The arrow's pivot; turned toward the target, shown and hidden.</summary>
    public Transform? pointerContainer;

    /// <summary>Radians per second.</summary>
    public float pointerRotationSpeed = 3f;

    /// <summary>Units per second.</summary>
    public float pointerMoveSpeed = 9f;

    /// <summary>Closest offset of the arrow from the pivot; the arrow also hides within four times this of the target.</summary>
    public float minimumPointerDistance = 1.5f;

    public float maximumPointerDistance = 4f;

    private TutorialSystem? tutorialSystem;
    private Transform? currentTarget;
    private bool inTutorial;
    private Vector3 newLocalPosition = new(0f, 1f, 0f);
    private Vector3 rotatePointerVector;
    private Action? levelStart;
    private Action? tutorialComplete;

    /// <summary>Whether the arrow is armed: from a level start with the tutorial unfinished to its completion.</summary>
    public bool InTutorial => inTutorial;

    public bool IsShown => pointerContainer?.GameObject.ActiveSelf ?? false;

    public void Construct(TutorialSystem _tutorialSystem) => tutorialSystem = _tutorialSystem;

    protected override void Awake() => pointerContainer?.GameObject.SetActive(false);

    protected override void OnEnable()
    {
        levelStart ??= LevelStartReaction;
        tutorialComplete ??= TutorialCompleteReaction;
        GameManager.LevelStartAction += levelStart;
        if (tutorialSystem != null)
        {
            tutorialSystem.TutorialCompleteAction += tutorialComplete;
        }
    }

    protected override void OnDisable()
    {
        GameManager.LevelStartAction -= levelStart;
        if (tutorialSystem != null)
        {
            tutorialSystem.TutorialCompleteAction -= tutorialComplete;
        }
    }

    protected override void Update()
    {
        if (pointerContainer == null)
        {
            return;
        }
        currentTarget = inTutorial ? tutorialStorage?.TutorialTarget : null;
        if (currentTarget == null)
        {
            pointerContainer.GameObject.SetActive(false);
            return;
        }
        var own = Transform.Position;
        var target = currentTarget.Position;
        var distance = Vector3.Distance(own, target);
        if (distance <= 4f * minimumPointerDistance)
        {
            pointerContainer.GameObject.SetActive(false);
            return;
        }
        pointerContainer.GameObject.SetActive(true);
        if (arrowContainer != null)
        {
            newLocalPosition.Z = Math.Clamp(distance * 0.25f, minimumPointerDistance, maximumPointerDistance);
            arrowContainer.LocalPosition = MathUtil.MoveTowards(arrowContainer.LocalPosition, newLocalPosition, pointerMoveSpeed * Time.DeltaTime);
        }
        rotatePointerVector = new Vector3(target.X - own.X, 0f, target.Z - own.Z);
        if (rotatePointerVector.LengthSquared() > 1e-8f)
        {
            var forward = TurnTowards(pointerContainer.Forward, rotatePointerVector, pointerRotationSpeed * Time.DeltaTime);
            pointerContainer.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        }
    }

    /// <summary>Turns a direction on the floor toward another by at most that many radians.</summary>
    private static Vector3 TurnTowards(Vector3 current, Vector3 goal, float maxRadians)
    {
        var from = MathF.Atan2(current.X, current.Z);
        if (current.X * current.X + current.Z * current.Z < 1e-8f)
        {
            // Looking straight up or down: start from the goal's side rather than an arbitrary one.
            from = MathF.Atan2(goal.X, goal.Z);
        }
        var to = MathF.Atan2(goal.X, goal.Z);
        var delta = MathUtil.DeltaAngle(from * MathUtil.Rad2Deg, to * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
        var angle = from + Math.Clamp(delta, -maxRadians, maxRadians);
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    private void LevelStartReaction() => inTutorial = playerStorage != null && !playerStorage.ConcretePlayer.IsTutorialCompleted;

    private void TutorialCompleteReaction() => inTutorial = false;
}
