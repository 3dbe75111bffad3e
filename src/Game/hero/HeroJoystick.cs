using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.UI;

namespace CodeBase.PlayerCode;

/// <summary>
/// The on-screen stick as the game uses it: it works only while a level is being played, stops taking
/// presses (and keys) when the hero dies, and starts clean at every level start.
/// </summary>
public sealed class HeroJoystick : FloatingJoystick
{
    private bool canWork;

    /// <summary>A release of the stick while it works; nothing in the game listens.</summary>
    public static event Action? PointerUpAction;

    /// <summary>Whether presses, releases and keys steer the stick.</summary>
    public bool CanWork
    {
        get => canWork;
        set
        {
            canWork = value;
            KeysEnabled = value;
        }
    }

    public static bool HasPointerUpListeners => PointerUpAction != null;

    protected override void OnPointerDown(Vector2 screenPoint)
    {
        if (!canWork)
        {
            return;
        }
        base.OnPointerDown(screenPoint);
    }

    protected override void OnDrag(Vector2 screenPoint)
    {
        if (canWork)
        {
            base.OnDrag(screenPoint);
        }
    }

    protected override void OnPointerUp(Vector2 screenPoint)
    {
        if (canWork)
        {
            PointerUpAction?.Invoke();
            base.OnPointerUp(screenPoint);
            return;
        }
        // A press taken before the stick stopped working is still let go of, so the stick never stays
        // held (and deaf to keys) into the next level.
        if (IsHeld)
        {
            base.OnPointerUp(screenPoint);
        }
    }

    protected override void Awake() => CanWork = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager.LevelStartAction += LevelStartReaction;
        GameManager.PlayerDieAction += PlayerDieReaction;
    }

    protected override void OnDisable()
    {
        GameManager.LevelStartAction -= LevelStartReaction;
        GameManager.PlayerDieAction -= PlayerDieReaction;
        base.OnDisable();
    }

    protected override void Start() => Clear();

    private void LevelStartReaction()
    {
        Clear();
        CanWork = true;
    }

    private void PlayerDieReaction(bool _playerDie)
    {
        if (!_playerDie)
        {
            Clear();
        }
        CanWork = !_playerDie;
    }
}
