namespace ContentServer;

/// <summary>{"error": …}: what went wrong with a request.</summary>
internal sealed record ErrorReply(string Error);
