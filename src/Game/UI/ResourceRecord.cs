namespace Game.UI;

/// <summary>A screen's picture files: a folder pattern in which {0} stands for a file name, and one file name per picture.</summary>
public abstract class ResourceRecord
{
    public string Path = "{0}";

    /// <summary>The packaged asset of <paramref name="fileName"/>: the pattern filled in, without ".png".</summary>
    public string Asset(string fileName) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Path, fileName).Replace(".png", "", StringComparison.Ordinal);

    /// <summary>The picture fields and their file names.</summary>
    public IEnumerable<(string Field, string File)> Pictures() =>
        GetType().GetFields().Where(f => f.FieldType == typeof(string) && f.Name != nameof(Path)).Select(f => (f.Name, (string)f.GetValue(this)!));
}
