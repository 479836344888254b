using Engine.Platform;

namespace Game.Core;

/// <summary>
/// Writes and reads the save file. The file holds one member per participant, in registration order.
/// Both files get the same text through <see cref="AtomicFile"/>, so a kill at any moment leaves each one
/// whole. A change of progress is written at the end of the frame it happened in (one write however many
/// changes came); going to the background and quitting write at once. When save.json is missing or cannot
/// be read, save_backup.json is read and save.json made again from it.
/// </summary>
public sealed class SaveManager : SingletonService<SaveManager>
{
    private List<ISaveable>? _saveables;
    private bool _read;
    private bool _mainFileBroken;
    private bool _writePending;
    private bool _collecting;
    private bool _failing;

    /// <summary>The parsed file; once read it stays for the rest of the run.</summary>
    public object? loadedSave;

    public List<ISaveable> saveables => _saveables ??= new List<ISaveable>();

    public string SaveFilePath => Path.Combine(Rt.DataDir, "save.json");
    public string SaveBackupFilePath => Path.Combine(Rt.DataDir, "save_backup.json");

    public void Register(ISaveable saveable) => saveables.Add(saveable);

    public object? LoadSave(ISaveable saveable) => LoadSave(saveable.SaveId);

    public object? LoadSave(string saveId)
    {
        if (loadedSave == null)
        {
            loadedSave = ReadFiles();
            if (loadedSave == null) return null;
        }
        if (loadedSave is IDictionary<string, object?> map && map.TryGetValue(saveId, out var entry)) return entry;
        return null;
    }

    /// <summary>Progress changed: both files are written once this frame's handlers are done.</summary>
    public void RequestSave()
    {
        // A participant's snapshot is being taken for a write already under way.
        if (_collecting || _writePending) return;
        _writePending = true;
        Rt.Scheduler.After(this, 0f, () =>
        {
            if (_writePending) Save();
        });
    }

    /// <summary>Writes every participant's snapshot to both files.</summary>
    public void Save()
    {
        _writePending = false;
        var root = Collect();
        if (root.Count == 0) return;
        Rt.Log.Info(SaveFilePath);
        var text = SaveJson.Write(root);
        try
        {
            Directory.CreateDirectory(Rt.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return;
        }
        KeepBrokenFileOnce();
        // Each file on its own: a folder in save.json's place must not keep the backup from being written.
        var failure = TryWrite(SaveFilePath, text);
        failure = Join(failure, TryWrite(SaveBackupFilePath, text));
        if (failure != null)
        {
            Failed(failure);
        }
        else if (_failing)
        {
            _failing = false;
            Rt.Log.Info("save written again");
        }
    }

    protected override void OnStarted()
    {
        Rt.Log.Info("Save file path: " + SaveFilePath);
        Rt.Log.Info("Save Backup file path: " + SaveBackupFilePath);
    }

    protected override void OnPaused(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnQuitting() => Save();

    private Dictionary<string, object?> Collect()
    {
        var root = new Dictionary<string, object?>();
        _collecting = true;
        try
        {
            foreach (var saveable in saveables)
            {
                if (root.ContainsKey(saveable.SaveId))
                {
                    Rt.Log.Error("duplicate save id: " + saveable.SaveId);
                    continue;
                }
                if (saveable.SaveLoaded) root[saveable.SaveId] = saveable.Save();
                else if (LoadSave(saveable.SaveId) is { } kept) root[saveable.SaveId] = kept;
            }
        }
        finally
        {
            _collecting = false;
        }
        // Entries of participants not registered yet (a quit during start-up) go back as they were read.
        if (loadedSave is IDictionary<string, object?> file)
            foreach (var (id, entry) in file)
                root.TryAdd(id, entry);
        return root;
    }

    private object? ReadFiles()
    {
        if (!_read)
        {
            _read = true;
            // Only this process writes here (the window holds the folder's lock): any temporary file is a killed write's.
            AtomicFile.RemoveLeftovers(SaveFilePath);
            AtomicFile.RemoveLeftovers(SaveBackupFilePath);
        }
        var main = SaveFileRead.From(SaveFilePath, Rt.Log);
        if (main.Root != null) return main.Root;
        _mainFileBroken = main.IsBrokenFile;

        var backup = SaveFileRead.From(SaveBackupFilePath, Rt.Log);
        if (backup.Root == null) return null;
        Rt.Log.Warning(main.Result == SaveFileRead.Outcome.Missing
            ? "save.json がないため save_backup.json から復元しました"
            : "save.json が読めないため save_backup.json から復元しました");
        KeepBrokenFileOnce();
        if (TryWrite(SaveFilePath, backup.Text!) is { } failure) Rt.Log.Error("save.json not restored: " + failure);
        return backup.Root;
    }

    // A damaged save.json is about to be replaced: keep it once beside the new one, for whoever looks into it.
    private void KeepBrokenFileOnce()
    {
        if (!_mainFileBroken) return;
        _mainFileBroken = false;
        var broken = SaveFilePath + ".broken";
        try
        {
            if (!File.Exists(SaveFilePath)) return;
            File.Copy(SaveFilePath, broken, overwrite: true);
            Rt.Log.Warning("damaged save file kept as " + broken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Rt.Log.Warning($"damaged save file not kept as {broken}: {e.Message}");
        }
    }

    private static string? TryWrite(string path, string text)
    {
        try
        {
            AtomicFile.WriteText(path, text);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{Path.GetFileName(path)}: {e.Message}";
        }
    }

    private static string? Join(string? a, string? b) => a == null ? b : b == null ? a : a + "; " + b;

    // Once per run of failures: a full disk would otherwise fill what is left of it with the same line.
    private void Failed(string reason)
    {
        if (_failing) return;
        _failing = true;
        Rt.Log.Error("save failed, the files keep their last good text: " + reason);
    }
}
