using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.UI;

namespace CodeBase.BoosterCode;

/// <summary>One booster of the catalogue: its class and kind, strength, duration and price.</summary>
public sealed class BoosterUnit
{
    public BoosterClass GetBoosterClass { get; set; }

    public BoosterType GetBoosterType { get; set; }

    public Sprite? BoosterIcon { get; set; }

    /// <summary>Seconds the booster works.</summary>
    public int GetWorkingTime { get; set; } = 60;

    /// <summary>Strength; per minute for regeneration, percent for speed, points for power.</summary>
    public float GetBoosterIndex { get; set; }

    public ResourceUnit GetBoosterCost { get; set; } = new(ResourceType.Coin, 0);

    public string BoosterName { get; set; } = "";

    public string BoosterDescription { get; set; } = "";
}
