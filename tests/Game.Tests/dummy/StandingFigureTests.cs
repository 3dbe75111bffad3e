/*
 * Checks the two standing figures, the villager and the mercenary figure, by building them in a
 * CombatWorld and stepping it frame by frame. One theory shoves either figure and follows it home;
 * the rest look at outfits, pose changes, routine count and the idle pose. Make places a figure at
 * a given spot and yaw, and the tests then read its components directly. Each test owns its world
 * and disposes it, so figures and routines do not carry over.
 */
using System.Numerics;
using CodeBase.DummyCode;
using CodeBase.Mercenaries;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Game.Tests.Combat;
using Delvehold.Game.Tests.Mercenaries;

namespace Delvehold.Game.Tests.Dummy;

public class StandingFigureTests
{
    public static TheoryData<string> Figures => new() { "Villager", "MercenaryFigure" };

    private static GameObject Make(CombatWorld fight, string kind, Vector3 at, float yaw)
    {
        // A kind other than "Villager" falls through to the mercenary figure, so a misspelt name
        // would not fail here.
        var template = kind == "Villager" ? SquadWorld.Squad.Villager : SquadWorld.Squad.MercenaryFigure;
        return fight.Container.Instantiate(template, at, MathUtil.Euler(0f, yaw, 0f));
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void AShovedFigureWalksBackAndSnapsToItsRotationTheFrameItsAgentStops(string kind)
    {
        using var fight = new CombatWorld();
        fight.Floor(20f, 20f);
        var home = new Vector3(1f, 0f, 2f);
        var figure = Make(fight, kind, home, 130f);
        // Read before the first step, so the final comparison is with the rotation the figure was
        // made with.
        var start = figure.Transform.Rotation;
        fight.Step();

        figure.GetComponent<Rigidbody>()!.AddForce(new Vector3(6f, 0f, 3f), ForceMode.Impulse);
        var agent = figure.GetComponent<Delvehold.Engine.Navigation.NavAgent>()!;
        var walked = false;
        var farthest = 0f;
        // Frames before the agent first moves have zero velocity and leave walked false, so they
        // only pass the time. Once it has walked, the first zero velocity breaks the loop, and the
        // asserts see that very frame. A figure that never stops runs out the 600 frames.
        for (var frame = 0; frame < 600; frame++)
        {
            fight.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(figure.Transform.Position, home));
            if (agent.Velocity != Vector3.Zero)
            {
                walked = true;
                continue;
            }
            if (walked)
            {
                break;
            }
        }

        // Without a real shove, the position and rotation checks would also pass for a figure that
        // never moved.
        Assert.True(farthest > 0.4f, $"shoved only {farthest}");
        Assert.True(walked);
        // Exact equality on the stopping frame rules out a turn that is still easing towards the
        // old rotation.
        Assert.Equal(start, figure.Transform.Rotation);
        Assert.InRange(Vector3.Distance(figure.Transform.Position, home), 0f, 0.1f);
    }

    [Fact]
    public void AVillagerWearsExactlyOneOfItsOutfitsAndEveryOutfitComesUp()
    {
        using var fight = new CombatWorld();
        var worn = new HashSet<int>();
        // If the three outfits are equally likely, a given one is missing from 30 draws about five
        // times in a million, so the final check hardly depends on luck.
        for (var i = 0; i < 30; i++)
        {
            var villager = Make(fight, "Villager", new Vector3(i, 0f, 0f), 0f).GetComponent<DummyController>()!;

            Assert.Equal(3, villager.skins.Count);
            Assert.Single(villager.skins, s => s.GameObject.ActiveSelf);
            Assert.True(villager.skins[villager.SkinIndex].GameObject.ActiveSelf);
            worn.Add(villager.SkinIndex);
        }
        Assert.Equal(new[] { 0, 1, 2 }, worn.Order());
    }

    [Fact]
    public void AVillagerChangesPoseOnItsOwnFixedIntervalAndOnlyToTheFourPoses()
    {
        using var fight = new CombatWorld(seed: 5);
        var villagers = new List<DummyController>();
        for (var i = 0; i < 6; i++)
        {
            villagers.Add(Make(fight, "Villager", new Vector3(i * 2f, 0f, 0f), 0f).GetComponent<DummyController>()!);
        }
        var intervals = villagers.ConvertAll(v => v.PoseInterval);
        Assert.All(intervals, s => Assert.InRange(s, SquadWorld.Squad.ChangePoseTime, SquadWorld.Squad.ChangePoseTime + 2f));
        Assert.True(intervals.Distinct().Count() > 1, "figures made together change pose in step");

        var villager = villagers[0];
        var animator = villager.dummyAnimatorController!.dummyAnimator!;
        var keys = new HashSet<float>();
        var changes = 0;
        // NaN differs from every number, so the first reading counts as a change. Twelve intervals
        // therefore allow at most 13 changes: that reading plus one for each interval.
        var last = float.NaN;
        // Watch one figure through many intervals: every new key is a whole pose number.
        for (var frame = 0; frame < (int)(villager.PoseInterval * 12f * 60f); frame++)
        {
            fight.Step();
            var key = animator.GetFloat("Rnd");
            keys.Add(key);
            if (key != last)
            {
                changes++;
                last = key;
            }
        }
        Assert.All(keys, k => Assert.Contains(k, new[] { 0f, 1f, 2f, 3f }));
        Assert.True(keys.Count >= 3, $"poses seen: {string.Join(", ", keys)}");
        // A draw may repeat the last pose, so there are at most as many changes as intervals.
        Assert.InRange(changes, 4, 13);
    }

    [Fact]
    public void SwitchingAVillagerOffAndOnKeepsOnePoseRoutine()
    {
        using var fight = new CombatWorld();
        var villager = Make(fight, "Villager", Vector3.Zero, 0f).GetComponent<DummyController>()!;
        fight.Step();

        // Two off-and-on rounds would leave extra routines if enabling added one without the old
        // one ending. The villager is the only figure made here, so the world's total can be
        // compared with 1.
        villager.Enabled = false;
        villager.Enabled = true;
        villager.Enabled = false;
        villager.Enabled = true;

        Assert.Equal(1, fight.World.Routines.Count);
    }

    [Fact]
    public void ARecruitInTheBaseKeepsTheIdlePose()
    {
        using var fight = new CombatWorld();
        var figure = Make(fight, "MercenaryFigure", Vector3.Zero, 0f);
        fight.StepSeconds(20f);

        var animator = figure.GetComponentInChildren<Animator>()!;
        Assert.Equal(0f, animator.GetFloat("Rnd"));
        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
        Assert.Null(figure.GetComponent<DummyController>());
        Assert.NotNull(figure.GetComponent<MercenaryDummy>());
    }
}
