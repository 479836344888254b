namespace ContentServer;

/// <summary>"inhouse_ad.json": the ads by app, and the one shown to every app without its own.</summary>
internal sealed class InhouseAdCatalog
{
    public InhouseAdEntry? Default { get; init; }
    public List<InhouseAdEntry>? Entries { get; init; }

    public InhouseAdEntry? Find(int funcId, string registrationId) =>
        Entries?.Find(e => e != null && e.FuncId == funcId && e.InterstitialRegistrationId == registrationId) ?? Default;
}
