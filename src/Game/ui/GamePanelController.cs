/*
 * Runs the in-game display: it turns game events into banners, a portal button and a settings
 * window. Banner requests arrive through the static ShowInfoAction, and ShowInfo starts
 * InfoRoutine for one at a time; infoCoroutine is both the handle of that routine and the sign
 * that a banner is up. SwitchBattleButton remembers the scene the hero stands in, and PressPortal
 * uses it to choose between starting and finishing a level. The settings switches and the player
 * record are kept equal by GetSettings and SetSettings. Construct must come before the panel is
 * enabled, or scene loading is not followed.
 */
using System.Collections;
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace CodeBase.UserInterface;

/// <summary>
/// The in-game display shown while the hero walks about: resource counters, the dungeon's progress,
/// the booster countdown, the settings window, the "move" hint, the portal button and the banner for
/// short messages. The portal button also answers Enter, Space and the pad's lower face button while
/// no window has the keys; the settings window has its own focus group, and Escape or the pad's back
/// button closes it.
/// </summary>
public sealed class GamePanelController : InterfacePanel
{
    public const float BannerFadeIn = 0.4f;
    public const float BannerFadeOut = 0.5f;
    public const float SettingsTweenTime = 0.3f;
    public const long ClickPulse = 30;

    public PlayerStorage? playerStorageSO;
    public GameObject? interfaceContainer;
    public GameObject? moveTutorial;
    public Button? portalButton;
    public Text? portalButtonText;
    public Image? portalButtonImage;
    public Color battleColor = new(0.85f, 0.33f, 0.31f, 1f);
    public Color baseColor = new(0.24f, 0.62f, 0.37f, 1f);
    public Button? settingsButton;
    public Button? closeSettingsButton;
    public Toggle? musicTogle;
    public Toggle? soundTogle;
    public Toggle? vibrationTogle;
    public GameObject? settingsPanel;
    public FocusGroup? settingsFocus;
    public Transform? settingsContainer;
    public Image? backgroundImage;
    public GameObject? infoContainer;
    /// <summary>
    /// Seconds from the start of the fade-in to the end of the fade-out; InfoRoutine subtracts the
    /// fade-out, so keep it above 0.5.
    /// </summary>
    public float timeToShowInfo = 3f;
    public Image? backGround;
    public Text? infoText;
    public Image? infoIcon;
    public Sprite? newLevelSprite;
    public Sprite? newWaveSprite;
    public string captureFlagMessage = "Capture the flag";
    public string newLevelMessage = "New level";
    public string levelPrefix = "Level ";
    public string homeMessage = "Back at the base";
    public string newWaveMessage = "Enemies have been reinforced";
    public string allFriendsDieMessage = "Your allies have fallen. Gather a new army";
    public string battleMessage = "Press the button to start the battle";
    public string baseMessage = "Press the button to return to the base";
    public string toBaseString = "Base";
    public string toDungeonString = "Dungeon";
    public GameObject? progressSlider;
    public Text? progressText;
    /// <summary>
    /// While false, Show does nothing at all; hiding is not affected.
    /// </summary>
    public bool canShow = true;

    /// <summary>
    /// Running means a banner is up and new requests are dropped. Both ways a banner ends,
    /// InfoRoutine and HideInfo, reset it to None.
    /// </summary>
    private RoutineHandle infoCoroutine;
    /// <summary>
    /// Keeps the kind of the last accepted banner even after it has ended, so read it together with
    /// infoCoroutine.
    /// </summary>
    private InfoType concreteInfotype;
    private SceneLoader? sceneLoader;
    private TutorialSystem? tutorialSystem;
    /// <summary>
    /// True until the first banner has passed through InfoRoutine, which skips the fades and waits
    /// for that one.
    /// </summary>
    private bool inFirstTime = true;
    /// <summary>
    /// The scene the hero is in, not the one the portal leads to.
    /// </summary>
    private SceneType portalScene;
    /// <summary>
    /// The player's level on entering the dungeon, or -1 while no dungeon visit is open.
    /// </summary>
    private int levelAtDungeon = -1;
    /// <summary>
    /// One wait object reused by each banner; its length is overwritten in InfoRoutine before use.
    /// </summary>
    private readonly WaitForSeconds showWait = new(2.5f);
    private readonly WaitForSeconds fadeWait = new(BannerFadeOut);
    private Action? openSettings;
    private Action? closeSettings;
    private Action<bool>? storeSettings;
    private Action? pressPortal;
    private Action? settingsClosed;

    public GamePanelController() => uiPanelType = UIPanelType.Game;

    /// <summary>Show a banner: its kind and, for plain text, the text.</summary>
    public static event Action<InfoType, string>? ShowInfoAction;

    /// <summary>A banner has finished; nothing in the game listens.</summary>
    public static event Action? HideInfoAction;

    /// <summary>
    /// The events are static and outlive any panel, so this stays true as long as one subscription
    /// to either of them is left.
    /// </summary>
    public static bool HasListeners => ShowInfoAction != null || HideInfoAction != null;

    /// <summary>Whether a banner is being shown (a new request is then dropped).</summary>
    public bool IsShowingInfo => infoCoroutine.IsRunning;

    public bool IsPortalButtonShown => portalButton?.GameObject.ActiveSelf ?? false;

    /// <summary>
    /// Stays true during the closing animation, because the window is deactivated only when the
    /// shrink has ended.
    /// </summary>
    public bool IsSettingsOpen => settingsPanel?.ActiveSelf ?? false;

    public InfoType ConcreteInfoType => concreteInfotype;

    /// <summary>
    /// Reaches the panel only while it is enabled; without a subscriber the request is lost, not
    /// queued.
    /// </summary>
    public static void RaiseShowInfo(InfoType type, string info) => ShowInfoAction?.Invoke(type, info);

    public void Construct(SceneLoader _sceneLoader, TutorialSystem _tutorialSystem)
    {
        sceneLoader = _sceneLoader;
        tutorialSystem = _tutorialSystem;
    }

    public override void Show()
    {
        if (!canShow)
        {
            return;
        }
        panelContainer?.SetActive(true);
        var player = playerStorageSO?.ConcretePlayer;
        // Decided anew on each showing, so the hint comes back until the player has completed it;
        // without a player it stays hidden.
        moveTutorial?.SetActive(player != null && !player.MoveTutorialCompleted);
    }

    /// <summary>Opens (true) or closes (false) the settings window with a scale pop.</summary>
    public void SettingsDisplayStatus(bool _active)
    {
        if (settingsContainer != null)
        {
            // Opening during a closing shrink must stop that shrink first, or its completion would
            // switch off the window that was just reopened.
            settingsContainer.KillTweens();
        }
        if (_active)
        {
            // Grows from whatever scale the container has now, which is zero after a full close
            // and something between after an interrupted one.
            settingsContainer?.TweenScale(Vector3.One, SettingsTweenTime).SetEase(Ease.OutBack);
            settingsPanel?.SetActive(true);
            backgroundImage?.GameObject.SetActive(true);
            GetSettings();
            return;
        }
        settingsClosed ??= SettingsClosed;
        if (settingsContainer == null)
        {
            // With no container there is no tween to carry the callback, so the window is closed
            // at once.
            SettingsClosed();
            return;
        }
        settingsContainer.TweenScale(Vector3.Zero, SettingsTweenTime).SetEase(Ease.InBack).OnComplete(settingsClosed);
    }

    /// <summary>Loads the three switches from the player record, without counting as a change.</summary>
    public void GetSettings()
    {
        var player = playerStorageSO?.ConcretePlayer;
        if (player == null)
        {
            return;
        }
        // A notifying setter would call StoreSettings, which leads through SetSettings back here,
        // with a click sound for each switch.
        musicTogle?.SetIsOnWithoutNotify(player.IsMusicOn);
        soundTogle?.SetIsOnWithoutNotify(player.IsSoundOn);
        vibrationTogle?.SetIsOnWithoutNotify(player.IsVibrationOn);
    }

    /// <summary>Copies the switches into the record, applies them, and restarts the melody if music is on.</summary>
    public void SetSettings()
    {
        var player = playerStorageSO?.ConcretePlayer;
        if (player == null)
        {
            return;
        }
        // A switch that is not assigned leaves its stored value untouched.
        if (soundTogle != null)
        {
            player.IsSoundOn = soundTogle.IsOn;
        }
        if (vibrationTogle != null)
        {
            player.IsVibrationOn = vibrationTogle.IsOn;
        }
        if (musicTogle != null)
        {
            player.IsMusicOn = musicTogle.IsOn;
        }
        // The record has to hold the new values before they are applied, and they are applied
        // before the music is asked to resume.
        playerStorageSO!.ApplyPlayerSettings();
        if (player.IsMusicOn)
        {
            SoundManager.RaiseResumeMusic();
        }
        GetSettings();
    }

    /// <summary>Ends the banner at once: everything transparent, the routine stopped.</summary>
    public void HideInfo()
    {
        // Running fades are stopped first, or they would go on writing their own alpha over the
        // zero set next.
        KillBannerFades();
        SetBannerAlpha(0f);
        if (infoCoroutine.IsRunning)
        {
            StopRoutine(infoCoroutine);
        }
        // Clearing the handle lets the next ShowInfo through straight away.
        infoCoroutine = RoutineHandle.None;
    }

    /// <summary>Shows or hides the portal button for the portal the hero stands in.</summary>
    public void SwitchBattleButton(bool _status, SceneType _sceneType)
    {
        if (portalButton == null)
        {
            return;
        }
        portalButton.GameObject.SetActive(_status);
        if (!_status)
        {
            // Leaving the portal also takes away its hint, which would otherwise ask for a button
            // that is gone.
            HidePortalHint();
            return;
        }
        portalScene = _sceneType;
        pressPortal ??= PressPortal;
        // The hero can enter portals many times; without this each visit would add another
        // PressPortal to one click.
        portalButton.OnClick.RemoveAllListeners();
        portalButton.OnClick.AddListener(pressPortal);
        // A portal in the base leads to the dungeon and gets the battle colour and text; a portal
        // in any other scene leads home.
        var toDungeon = _sceneType == SceneType.PlayerBase;
        if (portalButtonImage != null)
        {
            portalButtonImage.Color = toDungeon ? battleColor : baseColor;
            // The tints are factors of the drawn colour, so they are worked out again whenever it
            // changes. For the battle colour, hovering multiplies green by (0.33 + 0.67 * 0.22) /
            // 0.33, about 1.45, and red by only about 1.04.
            portalButton.Colors = ButtonLook.For(portalButtonImage.Color);
        }
        if (portalButtonText != null)
        {
            portalButtonText.Value = toDungeon ? toDungeonString : toBaseString;
        }
        // Dropped like any other request if a banner is already up; the button itself is shown
        // regardless.
        RaiseShowInfo(InfoType.TextInfo, toDungeon ? battleMessage : baseMessage);
    }

    /// <summary>The hint to press the portal's button goes with the button; any other banner runs its course.</summary>
    private void HidePortalHint()
    {
        // TextInfo alone does not identify the hint, as any plain message has that kind, so the
        // shown text is compared with the two portal messages.
        if (!infoCoroutine.IsRunning || concreteInfotype != InfoType.TextInfo || infoText == null
            || (infoText.Value != battleMessage && infoText.Value != baseMessage))
        {
            return;
        }
        HideInfo();
        // HideInfo only stops the routine and makes the banner transparent, so the container is
        // switched off here, as the routine would have done at its end.
        infoContainer?.SetActive(false);
    }

    /// <summary>Shows a banner unless one is showing; only the level and wave banners cover the other controls.</summary>
    public void ShowInfo(InfoType _infoType, string _info)
    {
        // Must come before the kind is stored: the running routine reads concreteInfotype at its
        // end and would otherwise act on the wrong kind.
        if (infoCoroutine.IsRunning)
        {
            return;
        }
        concreteInfotype = _infoType;
        switch (_infoType)
        {
            case InfoType.NewLevel:
                // An empty text stands for the default message; SceneLoadingReaction passes one
                // after a won dungeon. The wave, flag and fallen allies cases ignore the text
                // passed in.
                ShowBigBanner(_info.Length > 0 ? _info : newLevelMessage, newLevelSprite);
                break;
            case InfoType.NewWave:
                ShowBigBanner(newWaveMessage, newWaveSprite);
                break;
            case InfoType.CaptureFlag:
                ShowLine(captureFlagMessage);
                break;
            case InfoType.AllFriendsDie:
                ShowLine(allFriendsDieMessage);
                break;
            case InfoType.TextInfo:
                ShowLine(_info);
                break;
            default:
                ShowLine("");
                break;
        }
        infoCoroutine = StartRoutine(InfoRoutine());
    }

    protected override void Awake()
    {
        // Hidden until PlayerInPortalAction reports that the hero stands in a portal.
        portalButton?.GameObject.SetActive(false);
        SettingsDisplayStatus(false);
        // The base call registers the panel with UIController; without it the panel would not join
        // the list of panels.
        base.Awake();
    }

    protected override void OnEnable()
    {
        openSettings ??= OpenSettings;
        closeSettings ??= CloseSettings;
        storeSettings ??= StoreSettings;
        // Wire clears old listeners first, so enabling the panel again does not double them.
        Wire(settingsButton, openSettings);
        Wire(closeSettingsButton, closeSettings);
        Wire(musicTogle, storeSettings);
        Wire(soundTogle, storeSettings);
        Wire(vibrationTogle, storeSettings);
        if (settingsFocus != null)
        {
            settingsFocus.OnCancel.RemoveAllListeners();
            // Cancelling from the keyboard or pad takes the same path as the close button, with
            // its sound and vibration.
            settingsFocus.OnCancel.AddListener(closeSettings);
        }
        GameManager.FirstMoveAction += HideMoveTutorial;
        GameManager.PlayerInPortalAction += SwitchBattleButton;
        ShowInfoAction += ShowInfo;
        if (sceneLoader != null)
        {
            sceneLoader.StartSceneLoadingAction += SceneLoadingReaction;
        }
    }

    protected override void OnDisable()
    {
        // These events are static and would keep calling, and keep alive, a panel that did not
        // unsubscribe.
        GameManager.FirstMoveAction -= HideMoveTutorial;
        GameManager.PlayerInPortalAction -= SwitchBattleButton;
        ShowInfoAction -= ShowInfo;
        if (sceneLoader != null)
        {
            sceneLoader.StartSceneLoadingAction -= SceneLoadingReaction;
        }
    }

    protected override void Update()
    {
        // ActiveInHierarchy also rules out a button whose parent is switched off, which its own
        // flag would not tell.
        if (portalButton == null || !portalButton.GameObject.ActiveInHierarchy)
        {
            return;
        }
        // A key that a window's focus took this frame (even one that closed it) is not also for the portal.
        if (World.GetSystem<UiSystem>().KeysTakenBy != null)
        {
            return;
        }
        var input = World.Input;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasGamepadButtonPressed(GamepadButton.South))
        {
            // Goes through the click event, so keys and pointer share one path into PressPortal.
            portalButton.OnClick.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        // Stops the closing tween and the banner fades, so that none calls back or writes to a
        // destroyed panel.
        settingsContainer?.KillTweens();
        KillBannerFades();
    }

    private static void Wire(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }
        // Replaces all listeners of the control, including any added elsewhere before the panel
        // was enabled.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static void Wire(Toggle? toggle, Action<bool> action)
    {
        if (toggle == null)
        {
            return;
        }
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(action);
    }

    private void Feedback()
    {
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        VibrationController.Vibrate(World, ClickPulse);
    }

    private void OpenSettings()
    {
        Feedback();
        SettingsDisplayStatus(true);
    }

    private void CloseSettings()
    {
        Feedback();
        SettingsDisplayStatus(false);
    }

    private void StoreSettings(bool _)
    {
        // Feedback is raised before the new values are applied, so the click and pulse for a
        // change are requested under the old settings.
        Feedback();
        SetSettings();
    }

    private void SettingsClosed()
    {
        backgroundImage?.GameObject.SetActive(false);
        settingsPanel?.SetActive(false);
    }

    private void HideMoveTutorial() => moveTutorial?.SetActive(false);

    private void PressPortal()
    {
        // Ends the portal hint first; while it ran, the level banner raised by scene loading would
        // be dropped.
        HideInfo();
        Feedback();
        // In the base a press prepares a level; anywhere else, leaving through the portal finishes
        // the level as a win.
        if (portalScene == SceneType.PlayerBase)
        {
            GameManager.RaiseLevelPrepare();
        }
        else
        {
            GameManager.RaiseLevelFinish(LevelResult.Win);
        }
        tutorialSystem?.RaiseFinishTutorialStep(TutorialType.Portal);
        portalButton?.GameObject.SetActive(false);
    }

    private void SceneLoadingReaction(SceneType _sceneType)
    {
        var level = playerStorageSO?.ConcretePlayer.CurrentLevel ?? 0;
        if (_sceneType == SceneType.Dungeon)
        {
            levelAtDungeon = level;
            // For level 4 the banner reads "Level " followed by NumberText's form of 4.
            RaiseShowInfo(InfoType.NewLevel, levelPrefix + NumberText.Of(level));
            progressSlider?.SetActive(true);
        }
        else
        {
            progressSlider?.SetActive(false);
            // Only a won dungeon raises the level; coming home after a fall says no more than where the hero is.
            var won = levelAtDungeon >= 0 && level > levelAtDungeon;
            // Closes the visit, so a later return without a dungeon in between cannot count as a
            // win. Entering at level 4 and returning at 5 is a win; returning at 4, or with no
            // visit open, shows the home message.
            levelAtDungeon = -1;
            RaiseShowInfo(InfoType.NewLevel, won ? "" : homeMessage);
        }
    }

    private void ShowBigBanner(string message, Sprite? sprite)
    {
        // InfoRoutine switches the controls back on when the banner ends.
        interfaceContainer?.SetActive(false);
        if (backGround != null)
        {
            backGround.Enabled = true;
        }
        if (infoText != null)
        {
            infoText.Value = message;
        }
        if (infoIcon != null)
        {
            infoIcon.Enabled = true;
            infoIcon.Sprite = sprite;
        }
    }

    private void ShowLine(string message)
    {
        if (backGround != null)
        {
            // Background and icon are disabled rather than made transparent, because FadeBanner
            // raises the alpha of all three graphics whatever the kind of banner.
            backGround.Enabled = false;
        }
        if (infoText != null)
        {
            infoText.Value = message;
        }
        if (infoIcon != null)
        {
            infoIcon.Enabled = false;
        }
    }

    private IEnumerator InfoRoutine()
    {
        infoContainer?.SetActive(true);
        // Starts from transparent, so the fade-in never begins with the last banner's leftover
        // alpha.
        SetBannerAlpha(0f);
        if (inFirstTime)
        {
            // The first banner of a run comes while the loading panel is still up: it is never seen.
            inFirstTime = false;
        }
        else
        {
            FadeBanner(1f, BannerFadeIn);
            // The wait includes the fade-in: with 3 seconds it lasts 2.5, of which 0.4 is fading
            // in and 2.1 fully visible, and the 0.5 of fade-out completes the 3.
            showWait.Seconds = timeToShowInfo - 0.5f;
            yield return showWait;
            FadeBanner(0f, BannerFadeOut);
            // As long as the fade-out, so the container is switched off only once the banner is
            // transparent.
            yield return fadeWait;
        }
        infoContainer?.SetActive(false);
        interfaceContainer?.SetActive(true);
        HideInfoAction?.Invoke();
        // Cleared after HideInfoAction but before RaiseHideStartInfo, so listeners of the latter
        // no longer find this banner marked as running.
        infoCoroutine = RoutineHandle.None;
        // Reached for the unseen first banner too, so the start info is hidden even when nothing
        // was shown.
        if (concreteInfotype == InfoType.NewLevel)
        {
            GameManager.RaiseHideStartInfo();
        }
    }

    private void SetBannerAlpha(float alpha)
    {
        SetAlpha(backGround, alpha);
        SetAlpha(infoText, alpha);
        SetAlpha(infoIcon, alpha);
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic != null)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }

    private void FadeBanner(float alpha, float duration)
    {
        // The tweens run on their own; the caller has to wait for their duration itself.
        backGround?.TweenAlpha(alpha, duration);
        infoText?.TweenAlpha(alpha, duration);
        infoIcon?.TweenAlpha(alpha, duration);
    }

    private void KillBannerFades()
    {
        backGround?.KillTweens();
        infoText?.KillTweens();
        infoIcon?.KillTweens();
    }
}
