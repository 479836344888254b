namespace Game.Core;

/// <summary>A participant of the save file: it gives its entry under <see cref="SaveId"/>.</summary>
public interface ISaveable
{
    string SaveId { get; }

    /// <summary>A snapshot of the participant's state: numbers, booleans, texts, lists and maps of such values.</summary>
    IDictionary<string, object?> Save();

    /// <summary>False while the participant's state is not yet read from the file; its saved entry is then written back as it was.</summary>
    bool SaveLoaded => true;
}
