using System.Numerics;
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
/// gamepad (the pad's arrows, the lower face button presses, the right one goes back).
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

    /// <summary>The menu's controls in focus order, each with the highlight drawn round it when focused.</summary>
    public readonly List<Selectable> menuItems = new();
    public readonly List<GameObject> menuHighlights = new();
    public readonly List<Selectable> settingsItems = new();
    public readonly List<GameObject> settingsHighlights = new();

    private SceneLoader? sceneLoader;
    private Action<SceneType>? loadStarted;
    private float timeScaleBeforePause = 1f;
    private bool inSettings;
    private int focus;
    // Coming back from the settings puts the highlight back on their button.
    private bool settingsButtonWasLast;
    private Vector2 lastPointer;

    public bool IsOpen => overlayContainer?.ActiveSelf ?? false;

    public bool IsShowingSettings => IsOpen && inSettings;

    /// <summary>The control the keyboard and gamepad act on.</summary>
    public Selectable? Focused => Items.Count > 0 ? Items[focus] : null;

    /// <summary>Only in play: not before the first scene, not while a scene loads.</summary>
    public bool CanOpen => sceneLoader != null && sceneLoader.CurrentScene != SceneType.None && !sceneLoader.IsLoading;

    private List<Selectable> Items => inSettings ? settingsItems : menuItems;

    private List<GameObject> Highlights => inSettings ? settingsHighlights : menuHighlights;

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
    }

    public void ShowMenu()
    {
        inSettings = false;
        menuView?.SetActive(true);
        settingsView?.SetActive(false);
        Focus(settingsButtonWasLast ? menuItems.IndexOf(settingsButton!) : 0);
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
        inSettings = true;
        menuView?.SetActive(false);
        settingsView?.SetActive(true);
        Focus(0);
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

    private bool shopWasOpen;

    protected override void LateUpdate() => shopWasOpen = AShopIsOpen();

    private static bool AShopIsOpen()
    {
        var panels = UIController.InterfacePanels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i] is InterfacePanel { IsShown: true } panel &&
                panel.UIPanelType is UIPanelType.Upgrade or UIPanelType.Booster or UIPanelType.Mercenary)
            {
                return true;
            }
        }
        return false;
    }

    protected override void Update()
    {
        var input = World.Input;
        // Escape on an open shop closes the shop; it must not also pause. Whether a shop was up is read
        // as the last frame left it, so it does not matter whether the shop or this overlay updates first.
        var escapeForUs = input.WasKeyPressed(Key.Escape) && !shopWasOpen;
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
            return;
        }
        if (!IsOpen)
        {
            return;
        }
        FollowPointer();
        if (input.WasGamepadButtonPressed(GamepadButton.East))
        {
            BackPressed();
            return;
        }
        var back = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Right) || input.WasGamepadButtonPressed(GamepadButton.DPadDown)
            || input.WasGamepadButtonPressed(GamepadButton.DPadRight) || (input.WasKeyPressed(Key.Tab) && !back))
        {
            Focus(focus + 1);
        }
        else if (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Left) || input.WasGamepadButtonPressed(GamepadButton.DPadUp)
                 || input.WasGamepadButtonPressed(GamepadButton.DPadLeft) || (input.WasKeyPressed(Key.Tab) && back))
        {
            Focus(focus - 1);
        }
        else if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasGamepadButtonPressed(GamepadButton.South))
        {
            Activate(Focused);
        }
    }

    protected override void OnDestroy()
    {
        // Leaving the game while paused must not leave the next world's clock stopped.
        if (IsOpen)
        {
            Time.TimeScale = timeScaleBeforePause;
        }
    }

    /// <summary>
    /// A control the pointer moves onto (or presses) takes the highlight, so mouse and keys never show two;
    /// a pointer resting on one does not pull the highlight back from where the keys moved it.
    /// </summary>
    private void FollowPointer()
    {
        var input = World.Input;
        var moved = input.PointerPosition != lastPointer;
        lastPointer = input.PointerPosition;
        if (!moved && !input.PointerPressed)
        {
            return;
        }
        var items = Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (i != focus && items[i].State is SelectionState.Hover or SelectionState.Pressed)
            {
                Focus(i);
                return;
            }
        }
    }

    private void Focus(int index)
    {
        var items = Items;
        if (items.Count == 0)
        {
            return;
        }
        focus = ((index % items.Count) + items.Count) % items.Count;
        var highlights = Highlights;
        for (var i = 0; i < highlights.Count; i++)
        {
            highlights[i].SetActive(i == focus);
        }
    }

    private static void Activate(Selectable? item)
    {
        switch (item)
        {
            case Button { IsInteractable: true } button:
                button.OnClick.Invoke();
                break;
            case Toggle { IsInteractable: true } toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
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
            SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, AlwaysPlay);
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

    private static void Feedback()
    {
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        VibrationController.Vibrate(ClickPulse);
    }

    private static void Wire(Button? button, Action action) => button?.OnClick.AddListener(action);

    private static void Wire(Toggle? toggle, Action<bool> action) => toggle?.OnValueChanged.AddListener(action);
}
