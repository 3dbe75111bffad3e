using System.Collections;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace CodeBase.UserInterface;

/// <summary>
/// The outcome screen, shown over the base when the hero comes home from a dungeon: after a win the haul,
/// the enemies beaten and the new level; after a fall, that the hero fell, what it carried home and that
/// the same dungeon waits. It keeps its own account of the visit from the moment the dungeon starts
/// loading, so nothing of it goes into the saved record. Its one button (or Enter, Space or the pad's
/// lower face button, through its focus group) continues.
/// </summary>
public sealed class ResultPanelController : InterfacePanel
{
    public const string WinTitle = "Dungeon cleared";
    public const string LossTitle = "The hero fell";
    public const string LossNote = "The same dungeon waits for another try";

    public PlayerStorage? playerStorage;
    public Button? playAgainButton;
    public Text? titleText;
    public Text? noteText;
    public Text? coinsText;
    public Text? crystalsText;
    public Text? cylindersText;
    public Text? enemiesText;
    public Color winColor = new(1f, 0.8f, 0.3f, 1f);
    public Color lossColor = new(0.85f, 0.33f, 0.31f, 1f);

    private readonly RunOutcome outcome = new();
    private SceneLoader? sceneLoader;
    private bool inDungeon;
    private bool finished;
    private int coinsAtStart;
    private int crystalsAtStart;
    private int cylindersAtStart;
    private Action<SceneType>? loadingStarted;
    private Action<SceneType>? loadingFinished;
    private Action<LevelResult>? levelFinished;
    private Action<float>? enemyDied;

    public ResultPanelController() => uiPanelType = UIPanelType.LevelResult;

    /// <summary>The visit last shown, or being counted; meaningful once <see cref="HasOutcome"/>.</summary>
    public RunOutcome Outcome => outcome;

    /// <summary>Whether a visit has ended and been shown since the game started.</summary>
    public bool HasOutcome { get; private set; }

    public void Construct(SceneLoader _sceneLoader) => sceneLoader = _sceneLoader;

    public override void Show()
    {
        base.Show();
        ShowPanel();
    }

    /// <summary>A loss is heard as the screen comes up; a win was already heard as the dungeon ended.</summary>
    public void ShowPanel()
    {
        if (!HasOutcome || !outcome.IsWin)
        {
            SoundManager.RaisePlaySomeSoundOnce(SoundType.Defeat);
        }
    }

    public void PrepareButton()
    {
        if (playAgainButton == null)
        {
            return;
        }
        playAgainButton.OnClick.RemoveAllListeners();
        playAgainButton.OnClick.AddListener(PlayAgain);
    }

    protected override void Awake()
    {
        base.Awake();
        PrepareButton();
    }

    protected override void OnEnable()
    {
        loadingStarted ??= LoadingStarted;
        loadingFinished ??= LoadingFinished;
        levelFinished ??= LevelFinished;
        enemyDied ??= EnemyDied;
        if (sceneLoader != null)
        {
            sceneLoader.StartSceneLoadingAction += loadingStarted;
            sceneLoader.FinishSceneLoadingAction += loadingFinished;
        }
        GameManager.LevelFinishAction += levelFinished;
        GameManager.EnemyDieAction += enemyDied;
    }

    protected override void OnDisable()
    {
        if (sceneLoader != null)
        {
            sceneLoader.StartSceneLoadingAction -= loadingStarted;
            sceneLoader.FinishSceneLoadingAction -= loadingFinished;
        }
        GameManager.LevelFinishAction -= levelFinished;
        GameManager.EnemyDieAction -= enemyDied;
    }

    private Player? Player => playerStorage?.ConcretePlayer;

    private void LoadingStarted(SceneType scene)
    {
        if (scene != SceneType.Dungeon || Player is not { } player)
        {
            return;
        }
        inDungeon = true;
        finished = false;
        outcome.EnemiesBeaten = 0;
        coinsAtStart = player.HaveResources(ResourceType.Coin);
        crystalsAtStart = player.HaveResources(ResourceType.Crystal);
        cylindersAtStart = player.HaveResources(ResourceType.Cylinder);
    }

    private void EnemyDied(float _)
    {
        if (inDungeon && !finished)
        {
            outcome.EnemiesBeaten++;
        }
    }

    private void LevelFinished(LevelResult result)
    {
        if (!inDungeon || finished)
        {
            return;
        }
        finished = true;
        outcome.Result = result;
    }

    private void LoadingFinished(SceneType scene)
    {
        if (scene != SceneType.PlayerBase || !inDungeon || !finished || Player is not { } player)
        {
            return;
        }
        inDungeon = false;
        outcome.Coins = Math.Max(0, player.HaveResources(ResourceType.Coin) - coinsAtStart);
        outcome.Crystals = Math.Max(0, player.HaveResources(ResourceType.Crystal) - crystalsAtStart);
        outcome.Cylinders = Math.Max(0, player.HaveResources(ResourceType.Cylinder) - cylindersAtStart);
        outcome.Level = player.CurrentLevel;
        HasOutcome = true;
        Fill();
        // The arrival itself shows the game display alone; the outcome goes over it a frame later.
        StartRoutine(ShowNextFrame());
    }

    private IEnumerator ShowNextFrame()
    {
        yield return null;
        UIController.RaiseShowUIPanelAlong(UIPanelType.LevelResult);
    }

    private void Fill()
    {
        Set(titleText, outcome.IsWin ? WinTitle : LossTitle);
        Set(noteText, outcome.IsWin ? $"Level {NumberText.Of(outcome.Level)} reached" : LossNote);
        Set(coinsText, NumberText.Of(outcome.Coins));
        Set(crystalsText, NumberText.Of(outcome.Crystals));
        Set(cylindersText, NumberText.Of(outcome.Cylinders));
        Set(enemiesText, outcome.IsWin ? $"Enemies beaten: {outcome.EnemiesBeaten}" : $"Enemies beaten before the fall: {outcome.EnemiesBeaten}");
        if (titleText != null)
        {
            titleText.Color = outcome.IsWin ? winColor : lossColor;
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private void PlayAgain()
    {
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        Hide();
    }
}
