namespace Game.Core;

/// <summary>One platform's block of the "AdvertisementData" settings record: the ad unit ids.</summary>
public sealed class AdvertisementPlatform
{
    public string MAX_BANNER { get; set; } = "";
    public string MAX_INTERSTIAL { get; set; } = "";
    public string MAX_REWARD { get; set; } = "";
    public string ADMOB_RECTANGLE { get; set; } = "";
    public string ADGENE_RECTANGLE { get; set; } = "";
    public string HOUSE { get; set; } = "";
}
