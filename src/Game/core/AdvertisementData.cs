using Engine.Core;

namespace Game.Core;

/// <summary>The packaged settings record "AdvertisementData": SDK keys and ad unit ids per platform. Never logged.</summary>
public sealed class AdvertisementData
{
    public const string AssetName = "AdvertisementData";

    public string MAX_SDK_KEY { get; set; } = "";
    public string ATTRIBUTION_KEY { get; set; } = "";
    public AdvertisementPlatform IOS { get; set; } = new();
    public AdvertisementPlatform ANDROID { get; set; } = new();

    /// <summary>The record, or empty ids (with the loader's warning) when it is missing or broken.</summary>
    public static AdvertisementData Load(GameRuntime rt) => rt.Assets.LoadSettings<AdvertisementData>(AssetName) ?? new AdvertisementData();
}
