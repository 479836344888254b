namespace Game.Content;

/// <summary>The content document as downloaded: the cases, the two tuning records and the trap tables.</summary>
public sealed class RemoteData
{
    public EtokiData[]? Data { get; set; }

    /// <summary>An alternative case list; when the document carries it (even empty) it replaces <see cref="Data"/>.</summary>
    public EtokiData[]? Data_a { get; set; }

    /// <summary>Review values are read from here.</summary>
    public Status? Status { get; set; }

    /// <summary>Every other tuning value is read from here.</summary>
    public Status? StatusAndroid { get; set; }

    /// <summary>Item-choice questions, filed under the StageId of the case they belong to.</summary>
    public ItemData[]? ItemData { get; set; }

    public Trap[]? Trap { get; set; }
    public Trap[]? TrapAndroid { get; set; }
}
