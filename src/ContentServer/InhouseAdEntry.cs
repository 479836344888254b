namespace ContentServer;

/// <summary>One ad of "inhouse_ad.json": for which app and function it is shown, and what it promotes.</summary>
internal sealed class InhouseAdEntry
{
    public int? FuncId { get; init; }
    public string? InterstitialRegistrationId { get; init; }

    /// <summary>The promoted app's store address.</summary>
    public string? AppUrl { get; init; }

    /// <summary>The picture: absolute, or a path in the content folder that the server makes absolute.</summary>
    public string? ImageUrl { get; init; }
}
