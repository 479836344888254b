namespace Game.UI;

/// <summary>The list types of the case lists.</summary>
public enum DialogType
{
    CaseBackground = 0,
    SiteCondition = 1,
    Suspect = 2,
    Special = 3,
}
