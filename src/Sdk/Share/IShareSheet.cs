namespace Sdk.Share;

/// <summary>The system share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Opens the sheet with a text and, when given, a link; false when the sheet could not be opened.</summary>
    bool Share(string text, string? link = null);
}
