using Engine.Core;

namespace Game.Services;

/// <summary>Opens a store or web page from settings or content; anything but http(s) is refused with a log line.</summary>
internal static class AddressOpener
{
    public static void Open(GameRuntime rt, string? address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            rt.UrlOpener.Open(uri);
        else
            rt.Log.Warning("address not opened: " + address);
    }
}
