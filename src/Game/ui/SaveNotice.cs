using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// A strip over every panel that stays while saves fail, saying why, and goes away with the first save
/// that lands again: a player must never play on believing progress is kept when it is not.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Prefix = "Progress is not being saved: ";

    public PlayerStorage? playerStorage;
    public GameObject? noticeContainer;
    public Text? noticeText;

    private Action? statusChanged;

    /// <summary>The sentence on screen, or null while the notice is hidden.</summary>
    public string? Shown => noticeContainer is { ActiveSelf: true } ? noticeText?.Value : null;

    protected override void Awake() => statusChanged = Refresh;

    protected override void OnEnable()
    {
        if (playerStorage != null)
        {
            playerStorage.SaveStatusChanged += statusChanged;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (playerStorage != null)
        {
            playerStorage.SaveStatusChanged -= statusChanged;
        }
    }

    private void Refresh()
    {
        var problem = playerStorage?.SaveProblem;
        if (noticeText != null && problem != null)
        {
            noticeText.Value = Prefix + problem;
        }
        noticeContainer?.SetActive(problem != null);
    }
}
