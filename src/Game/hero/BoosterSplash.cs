using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;

namespace CodeBase.PlayerCode;

/// <summary>
/// A burst of the booster's badge over the hero the first time the booster panel is closed after a
/// booster started, so the purchase is felt where the player is looking. Once per hero: the next scene's
/// hero may show it again.
/// </summary>
public sealed class BoosterSplash : Component
{
    public const string BaseMap = Material.BaseMapProperty;

    public ParticleSystem? boosterEffect;

    /// <summary>Draws the badges; its material takes the booster's icon.</summary>
    public ParticleSystem? effectRenderer;

    private bool canShow = true;
    private BoosterUnit? currentBooster;
    private BoosterManager? boosterManager;
    private TutorialSystem? tutorialSystem;
    private Action<BoosterUnit>? startBooster;
    private Action<TutorialType, RoomType>? finishRoomStep;

    /// <summary>Whether the effect may still be shown.</summary>
    public bool CanShow => canShow;

    public BoosterUnit? CurrentBooster => currentBooster;

    public void Construct(BoosterManager _boosterManager, TutorialSystem _tutorialSystem)
    {
        boosterManager = _boosterManager;
        tutorialSystem = _tutorialSystem;
    }

    protected override void OnEnable()
    {
        startBooster ??= StartBoosterReaction;
        finishRoomStep ??= FinishTutorialRoomStepReaction;
        if (boosterManager != null)
        {
            boosterManager.StartBoosterAction += startBooster;
        }
        if (tutorialSystem != null)
        {
            tutorialSystem.FinishTutorialRoomStepAction += finishRoomStep;
        }
    }

    protected override void OnDisable()
    {
        if (boosterManager != null)
        {
            boosterManager.StartBoosterAction -= startBooster;
        }
        if (tutorialSystem != null)
        {
            tutorialSystem.FinishTutorialRoomStepAction -= finishRoomStep;
        }
    }

    private void StartBoosterReaction(BoosterUnit _obj) => currentBooster = _obj;

    private void FinishTutorialRoomStepReaction(TutorialType _tutorialType, RoomType _roomType)
    {
        if (_tutorialType == TutorialType.RoomInteractFirst && _roomType == RoomType.BoostersRoom && canShow && currentBooster != null)
        {
            ShowEffect(currentBooster);
        }
    }

    private void ShowEffect(BoosterUnit booster)
    {
        if (!canShow)
        {
            return;
        }
        canShow = false;
        effectRenderer?.Material?.SetTexture(BaseMap, booster.BoosterIcon?.Texture);
        boosterEffect?.Play();
    }
}
