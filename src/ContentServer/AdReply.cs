namespace ContentServer;

/// <summary>{"app_url": …, "image_url": …}: the in-house ad to show.</summary>
internal sealed record AdReply(string AppUrl, string ImageUrl);
