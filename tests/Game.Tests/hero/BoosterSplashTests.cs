/*
 * Plays the booster splash on the hero through a whole game: a started booster arms it, and the
 * next close of the booster panel fires it and disarms it. CanShow carries that state from one
 * step to the other, so the order of the raised events is the test.
 */
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Game.Tests.Tutorial;

namespace Delvehold.Game.Tests.Hero;

public class BoosterSplashTests
{
    [Fact]
    public void TheFirstCloseOfTheBoosterPanelAfterABoosterStartedBurstsItsBadgeOnceOnly()
    {
        using var game = new GameHarness();
        TutorialPlay.ReachBaseAndSettle(game);
        var splash = Play.Hero(game).GetComponent<BoosterSplash>()!;
        var boosters = game.Find<BoosterPanel>();
        var upgrades = game.Find<UpgradePanel>();
        var badges = splash.effectRenderer!;
        var sparkles = splash.boosterEffect!;

        // No booster has started yet, so this close must neither show anything nor use up the
        // splash.
        boosters.Close();
        game.Step();
        Assert.False(sparkles.IsPlaying);
        Assert.True(splash.CanShow);

        var booster = game.Content.BoosterStorage.GetBooster(BoosterClass.Normal, BoosterType.MoveSpeed)!;
        game.Find<BoosterManager>().RaiseActivateBooster(booster);
        // Another room's panel closing is not the booster room's visit.
        upgrades.Close();
        game.Step();
        Assert.False(sparkles.IsPlaying);

        boosters.Close();
        game.Step();
        Assert.True(sparkles.IsPlaying);
        Assert.True(badges.IsPlaying);
        Assert.Same(booster.BoosterIcon!.Texture, badges.Material!.MainTexture);
        Assert.False(splash.CanShow);

        // Long enough for the first burst to end, so that anything playing after the second close
        // could only be a new one.
        game.StepSeconds(3f);
        Assert.False(badges.IsPlaying);
        boosters.Close();
        game.Step();
        Assert.False(sparkles.IsPlaying);
        Assert.False(badges.IsPlaying);
    }
}
