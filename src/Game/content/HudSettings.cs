using CodeBase.CommonCode;
using Delvehold.Engine.Mathematics;

namespace CodeBase.Content;

/// <summary>The game display's tuning from the interface data file.</summary>
public sealed class HudSettings
{
    /// <summary>The portal button's colour toward a dungeon.</summary>
    public Color BattleColor { get; init; }

    /// <summary>The portal button's colour toward the base.</summary>
    public Color BaseColor { get; init; }

    /// <summary>Seconds a banner stays, fades included.</summary>
    public float TimeToShowInfo { get; init; }

    public static HudSettings Load(DataReader ui) => new()
    {
        BattleColor = HeroSettings.ColorOf(ui, "battleColor"),
        BaseColor = HeroSettings.ColorOf(ui, "baseColor"),
        TimeToShowInfo = ui.Float("timeToShowInfo", 0.5f, 30f),
    };
}
