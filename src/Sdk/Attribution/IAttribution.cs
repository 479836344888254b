namespace Sdk.Attribution;

/// <summary>The install-attribution service: connected at start and on every return, sent named events.</summary>
public interface IAttribution
{
    /// <summary>Takes the service for <paramref name="apiKey"/> (a secret, never logged) and connects it.</summary>
    void Connect(string apiKey);

    void SendEvent(string name);
}
