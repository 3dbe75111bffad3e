/*
 * Runs the full game under an AutoPlayer and collects the type of each sound asked for through
 * three SoundManager events. The loop feeds input and steps the world until the listed actions
 * have all been heard or the frame limit is reached. What is still missing is then named in the
 * failure message.
 */
using System.Numerics;
using CodeBase.AutoPlay;
using CodeBase.CommonCode;
using SoundManagerCode;
using Xunit.Abstractions;

namespace Delvehold.Game.Tests.Effects;

/// <summary>The whole game played by the built-in player, listening to what it asks the sound manager to play.</summary>
[Trait("Category", "Slow")]
public sealed class ActionSoundTests(ITestOutputHelper output)
{
    [Fact]
    public void PlayingFromANewRecordRaisesTheSoundOfEveryActionOnTheWay()
    {
        SoundType[] actions =
        [
            SoundType.ShotSubmachineGun, SoundType.BulletHitEnemy, SoundType.HeroHit, SoundType.GloomcapDeath, SoundType.LurcherDeath,
            SoundType.ImpDeath, SoundType.BruteDeath, SoundType.BossWarning, SoundType.BossBlast, SoundType.BossCharge, SoundType.BossLeap,
            SoundType.CoinPickup, SoundType.CrystalPickup, SoundType.CylinderPickup, SoundType.PaymentTick, SoundType.RoomOpen,
            SoundType.ChestOpen, SoundType.PortalOpen, SoundType.PortalEnter, SoundType.StepStone, SoundType.StepGrass, SoundType.Win,
            SoundType.MainMelody, SoundType.DungeonTheme, SoundType.BossTheme, SoundType.ButtonClick, SoundType.Upgrade,
        ];
        var heard = new HashSet<SoundType>();
        void Flat(SoundType type) => heard.Add(type);
        void At(SoundType type, Vector3 _) => heard.Add(type);
        void Music(SoundType type) => heard.Add(type);
        // These events are static and outlive the test, so the handlers are named local functions
        // that the finally block can remove again.
        SoundManager.PlaySomeSoundOnce += Flat;
        SoundManager.PlaySomeSoundOnceAtPosition += At;
        SoundManager.PlayMusicNow += Music;
        try
        {
            using var game = new GameHarness();
            var auto = new AutoPlayer(game.World, game.Content);
            game.Launch();
            // Play until every action has been heard, for at most eight game minutes: a hero the early
            // enemies never reach in one run is reached in a later one.
            for (var frame = 0; frame < 60 * 60 * 8 && !actions.All(heard.Contains); frame++)
            {
                // The order matters: the input frame is opened, the player fills it, and only then
                // does the world step on it.
                game.World.Input.BeginFrame();
                auto.Drive(game.World.Input);
                game.World.Step(GameHarness.FrameTime);
            }
            output.WriteLine($"{auto.DungeonVisits} visits: {string.Join(", ", heard.Order())}");
        }
        finally
        {
            SoundManager.PlaySomeSoundOnce -= Flat;
            SoundManager.PlaySomeSoundOnceAtPosition -= At;
            SoundManager.PlayMusicNow -= Music;
            SoundManager.ResetSettings();
        }
        // Kept in the order of the actions list, so the message reads the same way.
        var missing = actions.Where(a => !heard.Contains(a)).ToList();
        Assert.True(missing.Count == 0, $"never heard: {string.Join(", ", missing)}");
    }
}
