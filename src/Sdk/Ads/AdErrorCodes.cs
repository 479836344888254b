namespace Sdk.Ads;

/// <summary>The error codes the desktop services and the test doubles report.</summary>
public static class AdErrorCodes
{
    /// <summary>The network had no ad to give.</summary>
    public const int NoFill = 204;

    /// <summary>The device is offline.</summary>
    public const int NoNetwork = -1009;

    /// <summary>Show was asked for an ad that is not loaded.</summary>
    public const int AdNotReady = -24;

    /// <summary>Another full-screen ad is already up.</summary>
    public const int FullScreenAdAlreadyShowing = -23;
}
