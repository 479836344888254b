namespace Game.Content;

/// <summary>Why the last content download gave no document; the offline dialog picks its words by it.</summary>
public enum ContentFailure
{
    None,

    /// <summary>No reply: no connection, time-out, bad address.</summary>
    Network,

    /// <summary>The server answered, but not with 2xx.</summary>
    Refused,

    /// <summary>A reply that is not a readable document, or one the game cannot play.</summary>
    Unusable,
}
