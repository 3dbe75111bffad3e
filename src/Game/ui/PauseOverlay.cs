using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace CodeBase.UserInterface;

/// <summary>
/// The pause overlay of the desktop game: Esc or the gamepad's Start opens it over play, freezing game
/// time and saving the record; it offers Resume, Settings (music, sound and vibration) and Quit. It works
/// by mouse, by keyboard (arrows or Tab move the highlight, Enter or Space press, Esc closes) and by
/// gamepad (the pad's arrows or stick, the lower face button presses, the right one goes back), through
/// a focus group on each of its two views; on a highlighted volume bar left and right step the volume.
/// </summary>
/// <remarks>
/// It never opens while the loading panel shows or a scene loads: the loader owns the time scale then.
/// A load that begins while it is open (nothing in the game starts one from under a frozen clock, but a
/// real-time wait could) closes it first, so the loader's own waits are not left frozen.
/// </remarks>
public sealed class PauseOverlay : Component
{
    public const long ClickPulse = 30;

    public PlayerStorage? playerStorage;

    /// <summary>Everything the overlay shows: the dimmer over play and the window; hidden while playing.</summary>
    public GameObject? overlayContainer;
    public GameObject? menuView;
    public GameObject? settingsView;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? quitButton;
    public Button? backButton;
    public Toggle? musicToggle;
    public Toggle? soundToggle;
    public Toggle? vibrationToggle;

    /// <summary>Dragged to set the music's and the effects' volume; kept in the store beside the record.</summary>
    public Slider? musicVolumeSlider;

    public Slider? effectsVolumeSlider;

    /// <summary>The keys and pad over each view; they live on the views, so the shown one has the keys.</summary>
    public FocusGroup? menuFocus;
    public FocusGroup? settingsFocus;

    /// <summary>The highlight drawn round each control of the views when it has the focus, in the groups' order.</summary>
    public readonly List<GameObject> menuHighlights = new();
    public readonly List<GameObject> settingsHighlights = new();

    private SceneLoader? sceneLoader;
    private Action<SceneType>? loadStarted;
    private bool screenOnBeforePause;
    private float timeScaleBeforePause = 1f;
    private bool inSettings;
    // Coming back from the settings puts the highlight back on their button.
    private bool settingsButtonWasLast;
    private Action<Selectable?>? menuFocusMoved;
    private Action<Selectable?>? settingsFocusMoved;
    private Action? backPressed;

    public bool IsOpen => overlayContainer?.ActiveSelf ?? false;

    public bool IsShowingSettings => IsOpen && inSettings;

    /// <summary>The control the keyboard and gamepad act on.</summary>
    public Selectable? Focused => (inSettings ? settingsFocus : menuFocus)?.Focused;

    /// <summary>Only in play: not before the first scene, not while a scene loads.</summary>
    public bool CanOpen => sceneLoader != null && sceneLoader.CurrentScene != SceneType.None && !sceneLoader.IsLoading;

    public void Construct(SceneLoader _sceneLoader) => sceneLoader = _sceneLoader;

    /// <summary>Freezes game time, saves the record and shows the menu with Resume in focus.</summary>
    public void Open()
    {
        if (IsOpen || !CanOpen)
        {
            return;
        }
        timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        // A paused game lets the display sleep by the desktop's settings, as any idle program would.
        screenOnBeforePause = World.Application.KeepScreenOn;
        World.Application.KeepScreenOn = false;
        overlayContainer?.SetActive(true);
        ShowMenu();
        playerStorage?.SavePlayer();
    }

    /// <summary>Hides the overlay and gives game time back its pace.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        overlayContainer?.SetActive(false);
        Time.TimeScale = timeScaleBeforePause;
        World.Application.KeepScreenOn = screenOnBeforePause;
    }

    public void ShowMenu()
    {
        inSettings = false;
        menuView?.SetActive(true);
        settingsView?.SetActive(false);
        if (settingsButtonWasLast)
        {
            menuFocus?.Focus(settingsButton);
        }
        else
        {
            menuFocus?.FocusFirst();
        }
        settingsButtonWasLast = false;
    }

    public void ShowSettings()
    {
        var player = playerStorage?.ConcretePlayer;
        if (player != null)
        {
            musicToggle?.SetIsOnWithoutNotify(player.IsMusicOn);
            soundToggle?.SetIsOnWithoutNotify(player.IsSoundOn);
            vibrationToggle?.SetIsOnWithoutNotify(player.IsVibrationOn);
        }
        if (playerStorage != null)
        {
            musicVolumeSlider?.SetValueWithoutNotify(playerStorage.MusicVolume);
            effectsVolumeSlider?.SetValueWithoutNotify(playerStorage.EffectsVolume);
        }
        inSettings = true;
        menuView?.SetActive(false);
        settingsView?.SetActive(true);
        settingsFocus?.FocusFirst();
    }

    /// <summary>Saves and asks the application to end (which saves once more on the way out).</summary>
    public void QuitGame()
    {
        playerStorage?.SavePlayer();
        World.Application.Quit();
    }

    protected override void Awake()
    {
        loadStarted = LoadStarted;
        Wire(resumeButton, ResumePressed);
        Wire(settingsButton, SettingsPressed);
        Wire(quitButton, QuitPressed);
        Wire(backButton, BackPressed);
        Wire(musicToggle, MusicChanged);
        Wire(soundToggle, SoundChanged);
        Wire(vibrationToggle, VibrationChanged);
        musicVolumeSlider?.OnValueChanged.AddListener(MusicVolumeChanged);
        effectsVolumeSlider?.OnValueChanged.AddListener(EffectsVolumeChanged);
        menuFocusMoved = MenuFocusMoved;
        settingsFocusMoved = SettingsFocusMoved;
        backPressed = BackPressed;
        WireFocus(menuFocus, menuFocusMoved);
        WireFocus(settingsFocus, settingsFocusMoved);
        overlayContainer?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (sceneLoader != null)
        {
            sceneLoader.StartSceneLoadingAction += loadStarted;
        }
    }

    protected override void OnDisable()
    {
        if (sceneLoader != null)
        {
            sceneLoader.StartSceneLoadingAction -= loadStarted;
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        // Escape that a shop or a window took this frame (closing it) must not also pause; the overlay's
        // own views leave Escape to it, so it closes the overlay from either of them.
        var taken = World.GetSystem<UiSystem>().KeysTakenBy;
        var escapeForUs = input.WasKeyPressed(Key.Escape) && (taken == null || taken == menuFocus || taken == settingsFocus);
        if (escapeForUs || input.WasGamepadButtonPressed(GamepadButton.Start))
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        }
    }

    protected override void OnDestroy()
    {
        // Leaving the game while paused must not leave the next world's clock stopped.
        if (IsOpen)
        {
            Time.TimeScale = timeScaleBeforePause;
            World.Application.KeepScreenOn = screenOnBeforePause;
        }
    }

    private void MenuFocusMoved(Selectable? focused) => ShowHighlight(menuFocus, menuHighlights, focused);

    private void SettingsFocusMoved(Selectable? focused) => ShowHighlight(settingsFocus, settingsHighlights, focused);

    private static void ShowHighlight(FocusGroup? group, List<GameObject> highlights, Selectable? focused)
    {
        if (group == null)
        {
            return;
        }
        for (var i = 0; i < highlights.Count; i++)
        {
            highlights[i].SetActive(i < group.Items.Count && group.Items[i] == focused);
        }
    }

    private void WireFocus(FocusGroup? group, Action<Selectable?> moved)
    {
        if (group == null)
        {
            return;
        }
        // The overlay draws its own plates, and Escape is its open-and-close key, not "back".
        group.ShowsRing = false;
        group.EscapeCancels = false;
        group.OnFocusChanged.AddListener(moved);
        group.OnCancel.AddListener(backPressed!);
    }

    private void LoadStarted(SceneType _scene) => Close();

    private void ResumePressed()
    {
        Feedback();
        Close();
    }

    private void SettingsPressed()
    {
        Feedback();
        ShowSettings();
    }

    private void QuitPressed()
    {
        Feedback();
        QuitGame();
    }

    private void BackPressed()
    {
        Feedback();
        if (inSettings)
        {
            settingsButtonWasLast = true;
            ShowMenu();
        }
        else
        {
            Close();
        }
    }

    private void MusicChanged(bool on)
    {
        var player = playerStorage?.ConcretePlayer;
        if (player == null)
        {
            return;
        }
        player.IsMusicOn = on;
        ApplySettings();
        if (on)
        {
            SoundManager.RaiseResumeMusic();
        }
    }

    private void SoundChanged(bool on)
    {
        if (playerStorage?.ConcretePlayer is { } player)
        {
            player.IsSoundOn = on;
            ApplySettings();
        }
    }

    private void MusicVolumeChanged(float volume)
    {
        if (playerStorage != null)
        {
            playerStorage.MusicVolume = volume;
            SoundManager.MusicVolume = volume;
        }
    }

    private void EffectsVolumeChanged(float volume)
    {
        if (playerStorage != null)
        {
            playerStorage.EffectsVolume = volume;
            SoundManager.EffectsVolume = volume;
        }
    }

    private void VibrationChanged(bool on)
    {
        if (playerStorage?.ConcretePlayer is { } player)
        {
            player.IsVibrationOn = on;
            ApplySettings();
        }
    }

    private void ApplySettings()
    {
        Feedback();
        playerStorage!.ApplyPlayerSettings();
    }

    private static bool AlwaysPlay() => true;

    private void Feedback()
    {
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        VibrationController.Vibrate(World, ClickPulse);
    }

    private static void Wire(Button? button, Action action) => button?.OnClick.AddListener(action);

    private static void Wire(Toggle? toggle, Action<bool> action) => toggle?.OnValueChanged.AddListener(action);
}
