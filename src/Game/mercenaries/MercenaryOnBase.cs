using CodeBase.PlayerCode;
using Delvehold.Engine.Core;

namespace CodeBase.Mercenaries;

/// <summary>
/// The recruits standing in the base: as many of its figures show, in order, as the record counts
/// mercenaries, and the display follows every recruitment and every death.
/// </summary>
public sealed class MercenaryOnBase : Component
{
    public PlayerStorage? playerStorage;
    public List<GameObject> mercenaries = new();

    private Action<int>? setCount;

    /// <summary>Shows the first <paramref name="_count"/> figures and hides the rest.</summary>
    public void SetMercenariesCount(int _count)
    {
        for (var i = 0; i < mercenaries.Count; i++)
        {
            mercenaries[i].SetActive(i < _count);
        }
    }

    protected override void OnEnable()
    {
        SetMercenariesCount(playerStorage?.ConcretePlayer.PlayerMercenaries ?? 0);
        Player.SetMercenariesAction += setCount ??= SetMercenariesCount;
    }

    protected override void OnDisable() => Player.SetMercenariesAction -= setCount;
}
