using CodeBase.CommonCode;

namespace CodeBase.PlayerCode;

/// <summary>A technology and the level the player bought.</summary>
public sealed class Technology
{
    public Technology(TechnologyType technologyType, int technologyLevel)
    {
        GetTechnologyType = technologyType;
        TechnologyLevel = technologyLevel;
    }

    public TechnologyType GetTechnologyType { get; set; }

    public int TechnologyLevel { get; set; }
}
