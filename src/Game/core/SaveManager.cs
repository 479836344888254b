using System.Text;
using Engine.Json;

namespace Game.Core;

/// <summary>
/// Writes and reads the save file. The file holds one member per participant, in registration order.
/// It is written when the app goes to the background and when it ends; both files get the same text,
/// each written to a temporary file first and then moved over the old one, so a crash mid-write
/// leaves the previous file whole.
/// </summary>
public sealed class SaveManager : SingletonService<SaveManager>
{
    private List<ISaveable>? _saveables;
    private bool _mainFileBroken;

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
            loadedSave = ReadFile(SaveFilePath, logBroken: true);
            if (loadedSave == null && File.Exists(SaveFilePath))
            {
                _mainFileBroken = true;
                // The main file is damaged: the backup holds the same text from the last good write.
                loadedSave = ReadFile(SaveBackupFilePath, logBroken: false);
                if (loadedSave != null) Rt.Log.Warning("save.json が読めないため save_backup.json から復元しました");
            }
            if (loadedSave == null) return null;
        }
        if (loadedSave is IDictionary<string, object?> map && map.TryGetValue(saveId, out var entry)) return entry;
        return null;
    }

    /// <summary>Writes every participant's snapshot to both files.</summary>
    public void Save()
    {
        var root = new Dictionary<string, object?>();
        foreach (var saveable in saveables)
        {
            if (root.ContainsKey(saveable.SaveId))
            {
                Rt.Log.Error("duplicate save id: " + saveable.SaveId);
                continue;
            }
            root[saveable.SaveId] = saveable.Save();
        }
        Rt.Log.Info(SaveFilePath);
        var text = SaveJson.Write(root);
        try
        {
            Directory.CreateDirectory(Rt.DataDir);
            KeepBrokenFileOnce();
            WriteAtomically(SaveFilePath, text);
            WriteAtomically(SaveBackupFilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Rt.Log.Error("save failed: " + e.Message);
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

    private object? ReadFile(string path, bool logBroken)
    {
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Rt.Log.Error($"save file unreadable ({path}): {e.Message}");
            return null;
        }
        if (!JsonTree.TryParse(text, out var parsed, out var error) || parsed is not IDictionary<string, object?>)
        {
            if (logBroken) Rt.Log.Error($"save file broken ({path}): {error ?? "not an object"}");
            return null;
        }
        Rt.Log.Info(text);
        return parsed;
    }

    // A damaged save.json is about to be replaced: keep it once beside the new one, for whoever looks into it.
    private void KeepBrokenFileOnce()
    {
        if (!_mainFileBroken) return;
        _mainFileBroken = false;
        var broken = SaveFilePath + ".broken";
        if (!File.Exists(SaveFilePath)) return;
        File.Copy(SaveFilePath, broken, overwrite: true);
        Rt.Log.Warning("damaged save file kept as " + broken);
    }

    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, path, overwrite: true);
    }
}
